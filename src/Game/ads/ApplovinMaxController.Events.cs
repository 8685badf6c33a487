using System.Collections;
using Dockside;
using Dockside.Engine;
using Dockside.Vendor.AppLovin;
using Dockside.Vendor.GameAnalytics;

namespace Vell.Ad;

/// <summary>
/// The SDK's notifications about single ads, the reloads with their back-off, and the app-open
/// ad shown behind the cover overlay when the application regains focus.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>Answers: an interstitial gets <see cref="AdShowResult.Completed"/> when it closes (the
/// callback is kept until the next shown interstitial replaces it) and
/// <see cref="AdShowResult.AdNotAvailable"/> when it fails to display (then cleared); an app-open
/// ad likewise, its callback cleared in both cases; a rewarded ad answers its reward callback at
/// the reward, its no-reward callback at a close without reward or at a display failure (then
/// cleared).</item>
/// <item>Reloads: a failed interstitial or rewarded load raises the format's count n, then loads
/// again after 2^min(6, n) seconds of game time (held while the time scale is 0); a successful
/// load resets n. App-open ads have no retry, banners and medium rectangles are never reloaded. A
/// display failure reloads at once; a close reloads.</item>
/// <item>Watch time: whole seconds of real time since the show, rounded up.</item>
/// <item>The lifetime count of watched ads grows by one per displayed interstitial and per granted
/// reward, and goes to the milestones.</item>
/// </list>
/// </remarks>
public partial class ApplovinMaxController
{
    /// <summary>Seconds of game time before the next load after the n-th failure in a row.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(6, failures));

    private void LoadInterstitial() => sdk.LoadInterstitial(interstitialAdUnitId);

    private void LoadRewardedAd() => sdk.LoadRewardedAd(rewardAdUnitId);

    private int WatchSeconds() => (int)Math.Ceiling(RealNow - _spentWatchAdTime);

    private static void AdEvent(GAAdAction action, GAAdType type, string adUnitId) =>
        GameAnalytics.NewAdEvent(action, type, GameAnalyticsSdkName, adUnitId);

    private static void TrackAdRevenue(MaxAdInfo info) =>
        AdRevenueReporter.TrackAdRevenue(info.Revenue, info.AdUnitIdentifier, info.AdFormat, info.RevenuePrecision, info.NetworkName, info.Placement);

    private void CountWatchedAd()
    {
        db.WatchAdNumAllGameLife = db.WatchAdNumAllGameLife + 1;
        AdRevenueReporter.TrackWatchAdCount(db.WatchAdNumAllGameLife);
    }

    // ------------------------------------------------------------------ app-open

    private void OnOpenAdLoadedEvent(string adUnitId, MaxAdInfo adInfo) => Debug.Log("open ad loaded event.");

    private void OnOpenAdLoadFailedEvent(string adUnitId, MaxErrorInfo errorInfo) =>
        Debug.LogFormat("open ad load failed event with code {0}: {1}", errorInfo.Code, errorInfo.Message);

    private void OnOpenAdDisplayedEvent(string adUnitId, MaxAdInfo adInfo) => Debug.Log("open ad displayed event.");

    private void OnOpenAdDisplayFailedEvent(string adUnitId, MaxErrorInfo errorInfo, MaxAdInfo adInfo)
    {
        Debug.Log("open ad display failed event.");
        fullscreenOnScreen = false;
        var waiting = OnOpenAdShowComplete;
        OnOpenAdShowComplete = null;
        Answer(waiting, AdShowResult.AdNotAvailable);
    }

    private void OnOpenAdClickedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Debug.Log("open ad click event.");
        Tracking?.TrackingAdClicked();
    }

    private void OnOpenAdCloseEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Debug.Log("open ad close event.");
        fullscreenOnScreen = false;
        var waiting = OnOpenAdShowComplete;
        OnOpenAdShowComplete = null;
        Answer(waiting, AdShowResult.Completed);
        sdk.LoadAppOpenAd(openAdUnitId);
    }

    private void OnOpenAdRevenuePaidEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Debug.Log("open ad revenue paid event.");
        TrackAdRevenue(adInfo);
    }

    // ------------------------------------------------------------------ interstitial

    private void OnInterstitialLoadedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Debug.Log("Interstitial loaded");
        AdEvent(GAAdAction.Loaded, GAAdType.Interstitial, adUnitId);
        interstitialRetryAttempt = 0;
    }

    private void OnInterstitialFailedEvent(string adUnitId, MaxErrorInfo errorInfo)
    {
        interstitialRetryAttempt++;
        float retryDelay = RetryDelay(interstitialRetryAttempt);
        Debug.Log("Interstitial failed to load with error code: " + errorInfo.Code);
        AdEvent(GAAdAction.FailedShow, GAAdType.Interstitial, adUnitId);
        Invoke(nameof(LoadInterstitial), retryDelay);
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        AdEvent(GAAdAction.Show, GAAdType.Interstitial, adUnitId);
        CountWatchedAd();
    }

    private void InterstitialFailedToDisplayEvent(string adUnitId, MaxErrorInfo errorInfo, MaxAdInfo adInfo)
    {
        Debug.Log("Interstitial failed to display with error code: " + errorInfo.Code);
        AdEvent(GAAdAction.FailedShow, GAAdType.Interstitial, adUnitId);
        fullscreenOnScreen = false;
        var waiting = OnInterAdCompleted;
        OnInterAdCompleted = null;
        Answer(waiting, AdShowResult.AdNotAvailable);
        LoadInterstitial();
    }

    private void OnInterstitialClickedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Debug.Log("inter clicked event.");
        Tracking?.TrackingAdClicked();
        AdEvent(GAAdAction.Clicked, GAAdType.Interstitial, adUnitId);
    }

    private void OnInterstitialDismissedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Debug.Log("Interstitial dismissed");
        fullscreenOnScreen = false;
        // Before the answer: a caller that asks for another ad from it sets a new show time.
        int watched = WatchSeconds();
        Answer(OnInterAdCompleted, AdShowResult.Completed);
        AdRevenueReporter.TrackWatchAdSpentTime(adInfo, watched);
        LoadInterstitial();
    }

    private void OnInterstitialRevenuePaidEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Debug.Log("inter revenue paid event.");
        TrackAdRevenue(adInfo);
    }

    // ------------------------------------------------------------------ rewarded

    private void OnRewardedAdLoadedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Debug.Log("Rewarded ad loaded");
        AdEvent(GAAdAction.Loaded, GAAdType.RewardedVideo, adUnitId);
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedAdFailedEvent(string adUnitId, MaxErrorInfo errorInfo)
    {
        Tracking?.TrackingStartRewardAds(false, "", adUnitId, "");
        rewardedRetryAttempt++;
        float retryDelay = RetryDelay(rewardedRetryAttempt);
        Debug.Log("Rewarded ad failed to load with error code: " + errorInfo.Code);
        AdEvent(GAAdAction.FailedShow, GAAdType.RewardedVideo, adUnitId);
        Invoke(nameof(LoadRewardedAd), retryDelay);
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Debug.Log("Rewarded ad displayed");
        AdEvent(GAAdAction.Show, GAAdType.RewardedVideo, adUnitId);
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, MaxErrorInfo errorInfo, MaxAdInfo adInfo)
    {
        Debug.Log("Rewarded ad failed to display with error code: " + errorInfo.Code);
        AdEvent(GAAdAction.FailedShow, GAAdType.RewardedVideo, adUnitId);
        fullscreenOnScreen = false;
        var waiting = OnRewardedAdNotEarn;
        OnRewardedAdNotEarn = null;
        Call(waiting);
        LoadRewardedAd();
    }

    private void OnRewardedAdClickedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Debug.Log("Rewarded ad clicked");
        Tracking?.TrackingAdClicked();
        AdEvent(GAAdAction.Clicked, GAAdType.RewardedVideo, adUnitId);
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, MaxReward reward, MaxAdInfo adInfo)
    {
        isRewardAdCompleted = true;
        Debug.Log("Rewarded ad received reward");
        Call(OnRewardAdCompleted);
        AdEvent(GAAdAction.RewardReceived, GAAdType.RewardedVideo, adUnitId);
        CountWatchedAd();
    }

    private void OnRewardedAdDismissedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Debug.Log("Rewarded ad dismissed");
        fullscreenOnScreen = false;
        // Before the answer: a caller that asks for another ad from it sets a new show time.
        int watched = WatchSeconds();
        LoadRewardedAd();
        if (!isRewardAdCompleted) Call(OnRewardedAdNotEarn);
        AdRevenueReporter.TrackWatchAdSpentTime(adInfo, watched);
        isRewardAdCompleted = false;
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Debug.Log("reward revenue paid event");
        TrackAdRevenue(adInfo);
    }

    // ------------------------------------------------------------------ banner

    private void OnBannerAdLoadedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Debug.Log("banner loaded event");
        AdEvent(GAAdAction.Loaded, GAAdType.Banner, adUnitId);
    }

    private void OnBannerAdLoadFailedEvent(string adUnitId, MaxErrorInfo errorInfo)
    {
        Debug.Log("banner load failed");
        AdEvent(GAAdAction.FailedShow, GAAdType.Banner, adUnitId);
    }

    private void OnBannerAdClickedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Debug.Log("banner clicked event");
        Tracking?.TrackingAdClicked();
        AdEvent(GAAdAction.Clicked, GAAdType.Banner, adUnitId);
    }

    private void OnBannerAdRevenuePaidEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Debug.Log("banner revenue paid event");
        TrackAdRevenue(adInfo);
    }

    // ------------------------------------------------------------------ medium rectangle

    private void OnMrecAdLoadedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Debug.Log("mrec loaded event");
        isMrecReady = true;
    }

    private void OnMrecAdLoadFailedEvent(string adUnitId, MaxErrorInfo errorInfo)
    {
        Debug.Log("mrec load failed event");
        isMrecReady = false;
    }

    private void OnMrecAdClickedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Debug.Log("mrec clicked event");
        Tracking?.TrackingAdClicked();
    }

    private void OnMrecAdRevenuePaidEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Debug.Log("mrec revenue paid event");
        TrackAdRevenue(adInfo);
    }

    // ------------------------------------------------------------------ app-open on regaining focus

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        if (exceptFocusAd)
        {
            // This regain of focus follows a full-screen ad the wrapper showed itself.
            exceptFocusAd = false;
            return;
        }
        // overlayInUse: the overlay is already busy for a request; opening it again would drop that request's answer.
        if (enableFocusAd && !isNoAd && isTurnOnAd && IsOpenAdAvailable() && !overlayInUse)
        {
            overlayInUse = true;
            inform.Open(() => StartCoroutine(WaitToShowAppOpenAd()));
        }
    }

    /// <summary>Out of the overlay's open callback, then the app-open request with all its tests; its answer closes the overlay.</summary>
    private IEnumerator WaitToShowAppOpenAd()
    {
        yield return new WaitForSecondsRealtime(0f);
        ShowOpenAdIfAvailable(CloseInform, null);
    }
}
