using Dockside.Engine;

namespace Dockside.Vendor.Review;

/// <summary>
/// The game's handle on the store's in-app review: request the review information, then launch
/// the review dialog with it. Each manager is made for one request; it talks to the store of the
/// engine it is made in (the <see cref="ReviewService"/> of the running scenes). Without one the
/// device has no store, and every request ends with <see cref="ReviewErrorCode.PlayStoreNotFound"/>.
/// </summary>
public sealed class ReviewManager
{
    private readonly ReviewService? service;

    public ReviewManager(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        service = engine.FindObjectOfType<ReviewService>();
    }

    /// <summary>Asks the store for the review information; it answers at the operation's first poll.</summary>
    public PlayAsyncOperation<PlayReviewInfo> RequestReviewFlow()
    {
        if (service is null)
            return new PlayAsyncOperation<PlayReviewInfo>(op => op.Finish(ReviewErrorCode.PlayStoreNotFound, null));
        return service.Request();
    }

    /// <summary>Opens the store's rating dialog; the operation ends when the dialog has closed.</summary>
    public PlayAsyncOperation<VoidResult> LaunchReviewFlow(PlayReviewInfo reviewInfo)
    {
        ArgumentNullException.ThrowIfNull(reviewInfo);
        return reviewInfo.Service.Launch();
    }
}
