using System.Collections;
using Dockside.Engine;
using Vell.Ad;
using Vell.Utils;

namespace Dockside;

/// <summary>
/// The game's ad policy: the game asks here, never the mediation wrapper directly.
/// <list type="bullet">
/// <item>An interstitial request (end of level, home, pause) passes when its counter has reached
/// its remote threshold, the stored level is past the remote start level, and neither the
/// cooldown after the last interstitial answer nor the hold after a rewarded payout is running
/// (game time). The counter goes up on every request and back to 0 only on a pass; the level is
/// checked on every request, the time only once the level check passed. A request that does not
/// pass answers <see cref="AdShowResult.Unknown"/> at once and leaves the cooldown alone; every
/// answer of the wrapper, refusals included, starts the cooldown before it reaches the caller.</item>
/// <item>A rewarded request goes straight to the wrapper (no gate of its own), reports its outcome
/// to Amplitude and, when it pays out, holds interstitials for the remote number of seconds.</item>
/// <item>Each level start waits for the remote configuration, then (ads switched on) sets the
/// app-open-on-resume permission and shows or hides the banner and its backdrop by level.</item>
/// </list>
/// Remote values are read through their properties (each read may report an exposure); the
/// readiness flag is read plainly. Nothing is persisted: the counters and times live as long as
/// this object (the Loading scene keeps it for the whole run).
/// </summary>
public class AdsController : Singleton<AdsController>
{
    /// <summary>End-of-level opportunities since the last one that passed.</summary>
    public int interEndCount;
    /// <summary>Home opportunities since the last one that passed.</summary>
    public int interHomeCount;
    /// <summary>Pause opportunities since the last one that passed.</summary>
    public int interPauseCount;
    /// <summary>No interstitial before this game time (seconds); set after every interstitial answer.</summary>
    public float nextInterTime;
    /// <summary>No interstitial before this game time (seconds); set when a rewarded ad pays out.</summary>
    public float rewardSkipInterUntil;

    /// <summary>Game time in seconds, as read at the current frame.</summary>
    private float Now => Time.time;

    private static AmplitudeRemote Remote => AmplitudeController.Instance.remote;

    protected override void Start()
    {
        RunTickLoop().Forget(this);
    }

    // ------------------------------------------------------------------ interstitials

    /// <summary>Asks for an end-of-level interstitial; <paramref name="onComplete"/> gets the answer (once).</summary>
    public void ShowInterEnd(Action<AdShowResult>? onComplete) => ShowInterIf(CanShowInterEnd, onComplete);

    /// <summary>Asks for a home interstitial. Nothing in the game calls it.</summary>
    public void ShowInterHome(Action<AdShowResult>? onComplete) => ShowInterIf(CanShowInterHome, onComplete);

    /// <summary>Asks for a pause interstitial. Nothing in the game calls it.</summary>
    public void ShowInterPause(Action<AdShowResult>? onComplete) => ShowInterIf(CanShowInterPause, onComplete);

    private void ShowInterIf(Func<AmplitudeRemote, bool> predicate, Action<AdShowResult>? onComplete)
    {
        if (predicate(Remote))
        {
            ApplovinMaxController.Instance.ShowInterstitial(result => OnInterResult(result, onComplete), null);
            return;
        }
        onComplete?.Invoke(AdShowResult.Unknown);
    }

    /// <summary>Whatever the wrapper answers: the cooldown starts now, then the caller hears the answer unchanged.</summary>
    private void OnInterResult(AdShowResult result, Action<AdShowResult>? onComplete)
    {
        nextInterTime = Now + Remote.InterCd;
        onComplete?.Invoke(result);
    }

    private bool CanShowInterEnd(AmplitudeRemote remote) => CanShowInter(ref interEndCount, remote.GameplayToShowInterAd, remote);

    private bool CanShowInterHome(AmplitudeRemote remote) => CanShowInter(ref interHomeCount, remote.InterHome, remote);

    private bool CanShowInterPause(AmplitudeRemote remote) => CanShowInter(ref interPauseCount, remote.NumShowInterAtPause, remote);

    /// <summary>The one interstitial rule, on one counter with its threshold <paramref name="n"/> (already read).</summary>
    private bool CanShowInter(ref int counter, int n, AmplitudeRemote remote)
    {
        counter++;
        bool countPasses = counter >= n && n > 0;
        // Checked on every opportunity, so its remote value is read (and reported) even when the count fails.
        bool levelPasses = IsPastInterStartLevel(remote);
        bool timePasses = levelPasses && Now >= nextInterTime && Now >= rewardSkipInterUntil;
        if (!(countPasses && levelPasses && timePasses)) return false;
        counter = 0;
        return true;
    }

    /// <summary>True when the stored level is past the remote first level of interstitials.</summary>
    private bool IsPastInterStartLevel(AmplitudeRemote remote) =>
        remote.LevelStartAd.interLvl < (long)Storage.Db.storage.UserInfo.level;

    // ------------------------------------------------------------------ rewarded

    /// <summary>
    /// Asks for a rewarded ad at <paramref name="rewardAdsPos"/>. <paramref name="onComplete"/> runs when it
    /// pays out, <paramref name="onNotEarn"/> when it closes without reward or fails to display,
    /// <paramref name="onAdNotReady"/> at once when none can show.
    /// </summary>
    public void ShowRewardAds(RewardAdPosition rewardAdsPos, Action? onComplete, Action? onNotEarn, Action? onAdNotReady, string? placement = null)
    {
        ApplovinMaxController.Instance.ShowRewardedAd(
            () =>
            {
                AmplitudeController.Instance.tracking.TrackingRewardAdComplete(rewardAdsPos);
                rewardSkipInterUntil = Now + Remote.RwSkipInter;
                onComplete?.Invoke();
            },
            onNotEarn,
            () =>
            {
                AmplitudeController.Instance.tracking.TrackingRewardAdFailed(rewardAdsPos);
                onAdNotReady?.Invoke();
            },
            placement);
    }

    // ------------------------------------------------------------------ level start

    /// <summary>
    /// The ad decisions of a level start, as a routine the caller runs: once the remote
    /// configuration is ready, and only with ads switched on, the app-open permission and the
    /// banner with its backdrop follow the remote start levels. Ads switched off leave all three
    /// as they were.
    /// </summary>
    public IEnumerator StartAdByLevel(long level)
    {
        var remote = AmplitudeController.Instance.remote;
        // The plain readiness flag: no exposure.
        while (!AmplitudeController.Instance.remote.IsReadyRemote) yield return null;

        if (!remote.IsAdOn) yield break;
        var wrapper = ApplovinMaxController.Instance;
        long focusLvl = remote.LevelStartAd.focusLvl;
        wrapper.SetFocusAd(focusLvl < level && focusLvl >= 0);

        long bannerLvl = remote.LevelStartAd.bannerLvl;
        if (bannerLvl < level && bannerLvl >= 0)
        {
            Debug.Log("ShowBanner");
            wrapper.ShowBanner();
            wrapper.EnableCoverBanner(true);
        }
        else
        {
            wrapper.HideBanner();
            wrapper.EnableCoverBanner(false);
        }
    }

    // ------------------------------------------------------------------ tick

    /// <summary>An endless wait of one second after another; nothing depends on it.</summary>
    private async Task RunTickLoop()
    {
        while (true) await WaitOneSecond();
    }

    /// <summary>1000 ms of game time, stepped with the frame update.</summary>
    private Awaitable WaitOneSecond() => Delay(1000);
}
