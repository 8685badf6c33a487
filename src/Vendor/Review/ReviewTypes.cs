using Dockside.Engine;

namespace Dockside.Vendor.Review;

/// <summary>How a request of the review service ended.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    ErrorRequestingFlow = 1,
    ErrorLaunchingFlow = 2,
    PlayStoreNotFound = 3,
}

/// <summary>What the store hands back for a review: opaque, only passed on to the launch.</summary>
public sealed class PlayReviewInfo
{
    internal PlayReviewInfo(ReviewService service) => Service = service;

    internal ReviewService Service { get; }
}

/// <summary>
/// A pending operation of the review service. A routine yields it and is resumed once it is
/// done; the service learns of each frame's wait through <see cref="keepWaiting"/>, polled once
/// per frame.
/// </summary>
public class PlayAsyncOperation<TResult> : CustomYieldInstruction where TResult : class
{
    private readonly Action<PlayAsyncOperation<TResult>>? poll;
    private TResult? result;

    /// <param name="poll">Run at each poll while the operation is pending (it may finish it).</param>
    internal PlayAsyncOperation(Action<PlayAsyncOperation<TResult>>? poll = null) => this.poll = poll;

    public bool IsDone { get; private set; }

    /// <summary>How the operation ended; <see cref="ReviewErrorCode.NoError"/> until then.</summary>
    public ReviewErrorCode Error { get; private set; }

    /// <summary>The operation's result; null unless it ended without error.</summary>
    public TResult? GetResult() => result;

    public override bool keepWaiting
    {
        get
        {
            if (!IsDone) poll?.Invoke(this);
            return !IsDone;
        }
    }

    internal void Finish(ReviewErrorCode error, TResult? value)
    {
        if (IsDone) return;
        Error = error;
        result = error == ReviewErrorCode.NoError ? value : null;
        IsDone = true;
    }
}

/// <summary>The result of a launch: nothing (the game never learns what the player did).</summary>
public sealed class VoidResult
{
    internal static readonly VoidResult Instance = new();
    private VoidResult() { }
}
