using Dockside.Engine;
using Dockside.Vendor.Firebase;
using Vell.Utils;

namespace Dockside;

/// <summary>
/// The game's gate to Firebase Analytics. When it wakes it has the SDK check (and fix) the
/// device's dependencies; the answer arrives on a worker thread and raises the ready flag only
/// for <see cref="DependencyStatus.Available"/>. Until then, and for the rest of the run after a
/// failed check, every tracking call here returns without sending: events are never queued or
/// retried. The level and watched-ad milestones do not come through here: they go to the SDK
/// directly, whatever the flag says.
/// </summary>
public class FirebaseAnalyticController : Singleton<FirebaseAnalyticController>
{
    // Written by the check's worker thread, read on the main thread and the ad SDK's thread.
    private static int ready;

    // The check's completion, made on first use and reused by any later check.
    private static Action<Task<DependencyStatus>>? onCheckFinished;

    /// <summary>The latest check's completion (tests wait for it by pumping frames).</summary>
    internal Task? dependencyCheck;

    /// <summary>True once a dependency check answered available; false again after any other answer.</summary>
    public static bool isReady
    {
        get => Volatile.Read(ref ready) == 1;
        private set => Volatile.Write(ref ready, value ? 1 : 0);
    }

    protected override void CustomAwake()
    {
        if (!isReady) CheckDependencies();
    }

    /// <summary>Starts the SDK's check; returns at once. The answer is handled on the check's worker thread.</summary>
    public void CheckDependencies()
    {
        onCheckFinished ??= OnCheckFinished;
        dependencyCheck = FirebaseApp.CheckAndFixDependenciesAsync()
            .ContinueWith(onCheckFinished, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static void OnCheckFinished(Task<DependencyStatus> check)
    {
        // A check that failed without a status changes nothing and logs nothing.
        if (check.Status != TaskStatus.RanToCompletion)
        {
            _ = check.Exception;
            return;
        }
        OnDependencyCheckDone(check.Result);
    }

    /// <summary>The check's answer (worker thread): only available raises the flag.</summary>
    public static void OnDependencyCheckDone(DependencyStatus status)
    {
        if (status == DependencyStatus.Available)
        {
            isReady = true;
            return;
        }
        Debug.Log("can not fix dependency with status: " + status);
        isReady = false;
    }

    public static void TrackingLevelStart(string level, string levelMode)
    {
        if (!isReady) return;
        FirebaseAnalytics.LogEvent(FirebaseAnalytics.EventLevelStart,
            new Parameter(FirebaseAnalytics.ParameterLevel, level),
            new Parameter("level_mode", levelMode));
    }

    public static void TrackingLevelEnd(string level, string levelMode, string success)
    {
        Debug.Log("Firebase start iap");
        if (!isReady) return;
        var parameters = new[]
        {
            new Parameter(FirebaseAnalytics.ParameterLevel, level),
            new Parameter("level_mode", levelMode),
            new Parameter(FirebaseAnalytics.ParameterSuccess, success),
        };
        Debug.Log("Firebase iap");
        FirebaseAnalytics.LogEvent(FirebaseAnalytics.EventLevelEnd, parameters);
    }

    /// <summary>One paid ad impression; <paramref name="revenuePrecision"/> and <paramref name="placement"/> are not sent.</summary>
    public static void TrackingAdRevenue(double revenue, string adUnitId, string adFormat, string revenuePrecision, string networkName, string placement)
    {
        if (!isReady) return;
        Debug.Log("Firebase Tracking ads done");
        FirebaseAnalytics.LogEvent("ad_impression",
            new Parameter("ad_platform", "AppLovin"),
            new Parameter("ad_source", networkName),
            new Parameter("ad_unit_name", adUnitId),
            new Parameter("ad_format", adFormat),
            new Parameter("value", revenue),
            new Parameter("currency", "USD"));
    }

    public static void TrackingIAP(string productId, string price, string currency)
    {
        if (!isReady) return;
        FirebaseAnalytics.LogEvent("iap_sdk",
            new Parameter("product_id", productId),
            new Parameter("price", price),
            new Parameter("currency", currency));
    }

    /// <summary>Back to the state at process start (no check has answered).</summary>
    internal static void ResetForTests() => isReady = false;
}
