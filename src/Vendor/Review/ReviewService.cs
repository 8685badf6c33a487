using Dockside.Engine;

namespace Dockside.Vendor.Review;

/// <summary>
/// The store's in-app review on this device. A request for the review information is answered
/// at its first poll with the error code of the settings (and, without error, the information).
/// A launch opens the store's rating dialog over the game: five stars and "Not now"; the launch
/// ends when the player has tapped one of them. With an answer given in the settings the dialog
/// answers itself at once and never shows (headless runs). The game learns nothing of the answer.
/// The scene builder makes it with <see cref="Create"/> (ReviewWiring.cs).
/// </summary>
public sealed partial class ReviewService : MonoBehaviour
{
    /// <summary>Above every screen of the game: the store's dialog is the platform's, not the game's.</summary>
    internal const int DialogSortingOrder = 3000;

    internal const string Title = "Enjoying Dockside?";
    internal const string Line = "Tap a star to rate it on the store.";
    internal const string NotNowLabel = "Not now";

    /// <summary>The error code every request ends with.</summary>
    internal ReviewErrorCode requestError;

    /// <summary>Null: the player answers the dialog. Otherwise the dialog answers itself: 0 "not now", 1 to 5 stars.</summary>
    internal int? autoAnswer;

    /// <summary>The rating dialog, hidden until a launch.</summary>
    internal GameObject dialog = null!;
    internal List<Button> stars = new();
    internal Button notNow = null!;

    private readonly List<PlayAsyncOperation<VoidResult>> launches = new();
    private readonly List<int> answers = new();

    /// <summary>Requests for the review information so far.</summary>
    internal int Requests { get; private set; }

    /// <summary>Launches of the review dialog so far.</summary>
    internal int Launches { get; private set; }

    /// <summary>Each answer of the dialog: 0 for "not now", else the stars given.</summary>
    internal IReadOnlyList<int> Answers => answers;

    /// <summary>Whether the rating dialog is on screen.</summary>
    internal bool IsDialogOpen => dialog.activeSelf;

    protected override void Awake() => dialog.SetActive(false);

    internal PlayAsyncOperation<PlayReviewInfo> Request()
    {
        Requests++;
        var info = new PlayReviewInfo(this);
        return new PlayAsyncOperation<PlayReviewInfo>(op => op.Finish(requestError, info));
    }

    internal PlayAsyncOperation<VoidResult> Launch()
    {
        Launches++;
        var launch = new PlayAsyncOperation<VoidResult>();
        launches.Add(launch);
        // One dialog at a time: a launch while it is open waits for the same answer.
        if (autoAnswer is int answer) Answer(answer);
        else dialog.SetActive(true);
        return launch;
    }

    /// <summary>The player's answer (0 for "not now"): closes the dialog and ends every launch waiting on it.</summary>
    internal void Answer(int starsGiven)
    {
        if (launches.Count == 0) return;
        answers.Add(starsGiven);
        dialog.SetActive(false);
        foreach (var launch in launches) launch.Finish(ReviewErrorCode.NoError, VoidResult.Instance);
        launches.Clear();
    }
}
