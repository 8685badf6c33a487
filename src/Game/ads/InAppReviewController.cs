using System.Collections;
using Dockside.Vendor.Review;
using Vell.Utils;

namespace Dockside;

/// <summary>
/// Asks the store to show its rating dialog inside the game. Each request runs on its own, with a
/// review manager of its own; nothing limits or counts them. Any error ends a request silently.
/// In this game the win popup's rating button calls <see cref="ReviewRequest"/>.
/// </summary>
public class InAppReviewController : Singleton<InAppReviewController>
{
    /// <summary>Starts a request and returns at once.</summary>
    public void ReviewRequest()
    {
        StartCoroutine(RequestReviewRoutine());
    }

    private IEnumerator RequestReviewRoutine()
    {
        yield return null;

        var reviewManager = new ReviewManager(RequireEngine);
        var requestFlowOperation = reviewManager.RequestReviewFlow();
        yield return requestFlowOperation;
        if (requestFlowOperation.Error != ReviewErrorCode.NoError) yield break;

        var launchFlowOperation = reviewManager.LaunchReviewFlow(requestFlowOperation.GetResult()!);
        yield return launchFlowOperation;
    }
}
