using System.Collections;
using Dockside;
using Dockside.Engine;
using Dockside.Vendor.AppLovin;
using Dockside.Vendor.GameAnalytics;
using Dockside.Vendor.Ump;
using Vell.Ad.Utils;
using Vell.Utils;

namespace Vell.Ad;

/// <summary>
/// The only component that talks to the ad mediation SDK. When it wakes it configures and starts
/// the SDK; once the SDK is ready it hands over the user id and runs the consent flow; the consent
/// answer sets up every format that has an ad unit id. From then on it answers show requests.
/// This file holds the fields, the start-up, the gates and the requests; the SDK's per-ad
/// notifications, the reloads and the app-open ad on regaining focus are in
/// <c>ApplovinMaxController.Events.cs</c>.
/// </summary>
/// <remarks>
/// <para>Every full-screen request is answered exactly once through its callback: at once on a
/// refusal (the OR of every refusal flag that applies) or when no ad is ready, later when the
/// shown ad has closed or has failed to display.</para>
/// <para>One full-screen ad at a time: a request made while one is on screen (or while the cover
/// overlay is busy for one) is answered at once as not available, and the waiting callback of
/// the ad on screen is kept.</para>
/// <para>A caller's callback that throws is logged; the rest of the handler still runs.</para>
/// <para>Threads: requests, the wake-up, the first frame, the routines and the SDK's notifications
/// run on the main thread. The consent answer, and with it the set-up of every format and
/// <see cref="IsInitialized"/>, runs on the consent platform's worker thread, where nothing
/// here touches an engine object.</para>
/// <para>Scene data (set by the scene builder, the "editor"): the fields marked so below; the SDK
/// key and the ad unit ids come from settings.</para>
/// </remarks>
public partial class ApplovinMaxController : Singleton<ApplovinMaxController>
{
    /// <summary>The GameAnalytics SDK name of every ad event.</summary>
    public const string GameAnalyticsSdkName = "applovin max";

    // ---- scene data --------------------------------------------------------------------
    /// <summary>The mediation SDK key: a setting with no built-in value, never logged or shown.</summary>
    internal string apiKey = "";
    internal string bannerAdUnitId = "";
    internal string interstitialAdUnitId = "";
    internal string rewardAdUnitId = "";
    internal string openAdUnitId = "";
    internal string mrecAdUnitId = "";
    internal bool useBannerAdaptive;
    internal MaxBannerPosition bannerPosition = MaxBannerPosition.BottomCenter;
    /// <summary>Read by nothing: the banner's background is always set fully transparent.</summary>
    internal Color bannerBackgroundColor = new(0f, 0f, 0f, 1f);
    internal MaxAdViewPosition mrecPosition = MaxAdViewPosition.Centered;
    internal string bannerPlacement = "";
    internal string mrecPlacement = "";
    /// <summary>Read by nothing.</summary>
    internal bool isAgeRestrictedUser;
    internal bool doNotSell;
    /// <summary>Ads start switched off and wait for the remote configuration to switch them on.</summary>
    internal bool asyncWithRemote = true;
    internal List<string> lstDeviceTest = new();
    internal DebugGeography debugGeography = DebugGeography.Disabled;
    internal bool underAgeOfConsent;

    // ---- run-time state ----------------------------------------------------------------
    private int interstitialRetryAttempt;
    private int rewardedRetryAttempt;
    private Action<AdShowResult>? onInterstitialScreenTextCompleted;
    private bool isRewardAdCompleted;
    private bool exceptFocusAd;
    private bool enableFocusAd;
    private bool isNoAd;
    private bool isTurnOnAd;
    private bool isMrecReady;

    /// <summary>Raised once when the formats are set up (on the consent platform's worker thread). Nothing subscribes.</summary>
    public static event Action? OnInitializedEvent;

    private static volatile bool isInitialized;

    /// <summary>The formats are set up; false until the consent flow has answered, then true for the run.</summary>
    public static bool IsInitialized { get => isInitialized; private set => isInitialized = value; }

    private Action? OnRewardAdCompleted;
    private Action? OnRewardedAdNotEarn;
    private Action<AdShowResult>? OnOpenAdShowComplete;
    private Action<AdShowResult>? OnInterAdCompleted;
    private AdStore db = null!;
    private Inform inform = null!;
    /// <summary>Real seconds since start-up when the current interstitial or rewarded ad was shown (double: exact after days of uptime).</summary>
    private double _spentWatchAdTime;
    private ConsentFlow? _consentDialog;

    // Our own: the engine's SDK and the one-at-a-time guard.
    private MaxSdk sdk = null!;
    /// <summary>From the SDK show call until that ad's closing notification (hidden or display failed).</summary>
    private bool fullscreenOnScreen;
    /// <summary>From the wrapper's Inform.Open until its CloseInform has answered.</summary>
    private bool overlayInUse;

    // ------------------------------------------------------------------ start-up

    protected override void CustomAwake()
    {
        IsInitialized = false;
        var engine = RequireEngine;
        engine.Prefs ??= new PlayerPrefs();
        db = new AdStore(engine.Prefs);
        sdk = MaxSdk.Of(engine);
        sdk.OnSdkInitializedEvent += OnSdkInitialized;
        sdk.SetDoNotSell(doNotSell);
        sdk.SetSdkKey(apiKey);
        sdk.InitializeSdk();
        LoadInform();
        isTurnOnAd = !asyncWithRemote;
    }

    protected override void Start()
    {
        GameAnalytics.SubscribeMaxImpressions(sdk);
    }

    private void LoadInform()
    {
        var template = RequireEngine.Resources.Load(InformCanvas.ResourceName)
            ?? throw new InvalidOperationException($"The object template \"{InformCanvas.ResourceName}\" is not among the engine's resources.");
        var go = RequireEngine.Instantiate(template);
        go.name = "[InformMax]";
        inform = go.GetComponent<Inform>()
            ?? throw new InvalidOperationException($"The object template \"{InformCanvas.ResourceName}\" has no Inform component.");
    }

    private void OnSdkInitialized(MaxSdkConfiguration configuration)
    {
        Debug.Log("MAX SDK Initialized");
        sdk.SetUserId(db.Uuid);
        Debug.Log("===================> uuid: " + db.Uuid);
        _consentDialog = new ConsentFlow(ConsentInformation.Of(RequireEngine), underAgeOfConsent, OnInitSdk, lstDeviceTest, debugGeography);
    }

    /// <summary>The consent answer (the consent platform's worker thread): every format is set up, whatever the answer.</summary>
    private void OnInitSdk(bool hasConsent)
    {
        if (IsInitialized) return;
        sdk.SetHasUserConsent(hasConsent);
        InitAdsBeforeSdkInit();
        IsInitialized = true;
        var raised = OnInitializedEvent;
        if (raised is not null)
        {
            try { raised(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void InitAdsBeforeSdkInit()
    {
        InitializeOpenAd();
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
        InitializeMRecAds();
    }

    private void InitializeOpenAd()
    {
        if (openAdUnitId == "") return;
        var e = sdk.AppOpen;
        e.OnAdLoadedEvent += OnOpenAdLoadedEvent;
        e.OnAdLoadFailedEvent += OnOpenAdLoadFailedEvent;
        e.OnAdDisplayedEvent += OnOpenAdDisplayedEvent;
        e.OnAdDisplayFailedEvent += OnOpenAdDisplayFailedEvent;
        e.OnAdClickedEvent += OnOpenAdClickedEvent;
        e.OnAdHiddenEvent += OnOpenAdCloseEvent;
        e.OnAdRevenuePaidEvent += OnOpenAdRevenuePaidEvent;
        sdk.LoadAppOpenAd(openAdUnitId);
    }

    private void InitializeInterstitialAds()
    {
        if (interstitialAdUnitId == "") return;
        var e = sdk.Interstitial;
        e.OnAdLoadedEvent += OnInterstitialLoadedEvent;
        e.OnAdLoadFailedEvent += OnInterstitialFailedEvent;
        e.OnAdDisplayedEvent += OnInterstitialDisplayedEvent;
        e.OnAdDisplayFailedEvent += InterstitialFailedToDisplayEvent;
        e.OnAdClickedEvent += OnInterstitialClickedEvent;
        e.OnAdHiddenEvent += OnInterstitialDismissedEvent;
        e.OnAdRevenuePaidEvent += OnInterstitialRevenuePaidEvent;
        LoadInterstitial();
    }

    private void InitializeRewardedAds()
    {
        if (rewardAdUnitId == "") return;
        var e = sdk.Rewarded;
        e.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
        e.OnAdLoadFailedEvent += OnRewardedAdFailedEvent;
        e.OnAdDisplayedEvent += OnRewardedAdDisplayedEvent;
        e.OnAdDisplayFailedEvent += OnRewardedAdFailedToDisplayEvent;
        e.OnAdClickedEvent += OnRewardedAdClickedEvent;
        e.OnAdHiddenEvent += OnRewardedAdDismissedEvent;
        e.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        e.OnAdRevenuePaidEvent += OnRewardedAdRevenuePaidEvent;
        LoadRewardedAd();
    }

    private void InitializeBannerAds()
    {
        if (bannerAdUnitId == "") return;
        var e = sdk.Banner;
        e.OnAdLoadedEvent += OnBannerAdLoadedEvent;
        e.OnAdLoadFailedEvent += OnBannerAdLoadFailedEvent;
        e.OnAdClickedEvent += OnBannerAdClickedEvent;
        e.OnAdRevenuePaidEvent += OnBannerAdRevenuePaidEvent;
        sdk.CreateBanner(bannerAdUnitId, bannerPosition);
        if (bannerPlacement != "") sdk.SetBannerPlacement(bannerAdUnitId, bannerPlacement);
        if (useBannerAdaptive) sdk.SetBannerExtraParameter(bannerAdUnitId, "adaptive_banner", "true");
        sdk.SetBannerBackgroundColor(bannerAdUnitId, new Color(0f, 0f, 0f, 0f));
    }

    private void InitializeMRecAds()
    {
        if (mrecAdUnitId == "") return;
        var e = sdk.MRec;
        e.OnAdLoadedEvent += OnMrecAdLoadedEvent;
        e.OnAdLoadFailedEvent += OnMrecAdLoadFailedEvent;
        e.OnAdClickedEvent += OnMrecAdClickedEvent;
        e.OnAdRevenuePaidEvent += OnMrecAdRevenuePaidEvent;
        sdk.CreateMRec(mrecAdUnitId, mrecPosition);
        if (mrecPlacement != "") sdk.SetMRecPlacement(mrecAdUnitId, mrecPlacement);
    }

    // ------------------------------------------------------------------ gates

    /// <summary>The ads-allowed test: no-ads off, ads switched on, formats set up.</summary>
    private bool AdsAllowed => !isNoAd && isTurnOnAd && IsInitialized;

    /// <summary>Every refusal flag that applies now (0 when ads are allowed).</summary>
    private AdShowResult Refusal()
    {
        var r = AdShowResult.Unknown;
        if (isNoAd) r |= AdShowResult.BuyNoAd;
        if (!isTurnOnAd) r |= AdShowResult.SetTurnOnAdFalse;
        if (!IsInitialized) r |= AdShowResult.NotInitialized;
        return r;
    }

    private double RealNow => RequireEngine.Time.realtimeSinceStartupAsDouble;

    // ------------------------------------------------------------------ full-screen requests

    /// <summary>
    /// An interstitial. <paramref name="result"/> gets the refusal flags or
    /// <see cref="AdShowResult.AdNotAvailable"/> at once, or later <see cref="AdShowResult.Completed"/>
    /// when the ad closes (<see cref="AdShowResult.AdNotAvailable"/> when it fails to display).
    /// Starts no load.
    /// </summary>
    public void ShowInterstitial(Action<AdShowResult>? result, string? placement = null)
    {
        var refusal = Refusal();
        if (refusal != AdShowResult.Unknown)
        {
            Answer(result, refusal);
            return;
        }
        if (fullscreenOnScreen || !sdk.IsInterstitialReady(interstitialAdUnitId))
        {
            Answer(result, AdShowResult.AdNotAvailable);
            return;
        }
        OnInterAdCompleted = result;
        exceptFocusAd = true;
        _spentWatchAdTime = RealNow;
        fullscreenOnScreen = true;
        sdk.ShowInterstitial(interstitialAdUnitId, placement);
    }

    /// <summary>
    /// The same request with the cover overlay around the ad: the overlay opens, the interstitial
    /// request is made anew once it has opened, and the answer comes after the overlay has closed.
    /// </summary>
    public void ShowInterstitialWithScreenText(Action<AdShowResult>? result, string? placement = null)
    {
        var refusal = Refusal();
        if (refusal != AdShowResult.Unknown)
        {
            Answer(result, refusal);
            return;
        }
        if (fullscreenOnScreen || overlayInUse || !sdk.IsInterstitialReady(interstitialAdUnitId))
        {
            Answer(result, AdShowResult.AdNotAvailable);
            return;
        }
        onInterstitialScreenTextCompleted = result;
        exceptFocusAd = true;
        overlayInUse = true;
        inform.Open(() => StartCoroutine(WaitToShowInterAd(placement)));
    }

    /// <summary>
    /// Out of the overlay's open callback first (a request made from inside it would lose its
    /// answer), then the request again with all its tests; its answer closes the overlay.
    /// </summary>
    private IEnumerator WaitToShowInterAd(string? placement)
    {
        yield return new WaitForSecondsRealtime(0f);
        ShowInterstitial(CloseInform, placement);
    }

    /// <summary>
    /// A rewarded ad. The only gate: the formats are set up and a rewarded ad is ready (ads
    /// switched off or the no-ads state do not stop it). Otherwise <paramref name="onAdNotReady"/>
    /// runs at once. <paramref name="onReward"/> runs when the reward is granted,
    /// <paramref name="onNotReward"/> when the ad closes without it or fails to display.
    /// </summary>
    public void ShowRewardedAd(Action? onReward, Action? onNotReward, Action? onAdNotReady, string? placement = null)
    {
        if (!IsInitialized || fullscreenOnScreen || !sdk.IsRewardedAdReady(rewardAdUnitId))
        {
            Call(onAdNotReady);
            return;
        }
        exceptFocusAd = true;
        OnRewardAdCompleted = onReward;
        OnRewardedAdNotEarn = onNotReward;
        _spentWatchAdTime = RealNow;
        fullscreenOnScreen = true;
        sdk.ShowRewardedAd(rewardAdUnitId, placement);
        Tracking?.TrackingStartRewardAds(true, "", rewardAdUnitId, placement);
    }

    /// <summary>
    /// An app-open ad: <see cref="AdShowResult.Unknown"/> at once when ads are not allowed;
    /// <see cref="AdShowResult.AdNotAvailable"/> at once when none is ready (an app-open load then
    /// starts); else the answer comes when it closes or fails to display.
    /// </summary>
    public void ShowOpenAdIfAvailable(Action<AdShowResult>? result, string? placement = null)
    {
        if (!AdsAllowed)
        {
            Answer(result, AdShowResult.Unknown);
            return;
        }
        if (fullscreenOnScreen)
        {
            Answer(result, AdShowResult.AdNotAvailable);
            return;
        }
        if (sdk.IsAppOpenAdReady(openAdUnitId))
        {
            OnOpenAdShowComplete = result;
            fullscreenOnScreen = true;
            sdk.ShowAppOpenAd(openAdUnitId, placement);
            return;
        }
        Answer(result, AdShowResult.AdNotAvailable);
        sdk.LoadAppOpenAd(openAdUnitId);
    }

    /// <summary>
    /// Closes the overlay; once it has closed, answers the screen-text request (if one waits) with
    /// <paramref name="result"/>. Before the overlay was ever opened there is nothing to close: the answer comes at once.
    /// </summary>
    /// <remarks>
    /// The answer runs inside the overlay's own closing callback, so the overlay counts as busy until
    /// it returns: a screen-text request made from the answer is refused at once, as not available,
    /// instead of opening the overlay from inside its callback (whose clearing would drop the new
    /// opening's callback and leave the cover up with the request never answered).
    /// </remarks>
    public void CloseInform(AdShowResult result)
    {
        inform.Close(() =>
        {
            var waiting = onInterstitialScreenTextCompleted;
            onInterstitialScreenTextCompleted = null;
            Answer(waiting, result);
            overlayInUse = false;
        });
    }

    // ------------------------------------------------------------------ banner, medium rectangle, switches

    public void ShowBanner()
    {
        if (AdsAllowed) sdk.ShowBanner(bannerAdUnitId);
    }

    public void HideBanner()
    {
        if (!IsInitialized) return;
        EnableCoverBanner(false);
        sdk.HideBanner(bannerAdUnitId);
    }

    /// <summary>The overlay's banner backdrop on or off, whatever the gates.</summary>
    public void EnableCoverBanner(bool enable)
    {
        if (inform.IsAlive()) inform.gobjBanner.SetActive(enable);
    }

    /// <summary>Only writes the switch: a banner on screen stays, and switching on shows nothing by itself.</summary>
    public void SetTurnOnAd(bool isTurnOnAd) => this.isTurnOnAd = isTurnOnAd;

    /// <summary>Allows or forbids the app-open ad when the application regains focus.</summary>
    public void SetFocusAd(bool isEnable) => enableFocusAd = isEnable;

    public void SetIsNoAd(bool isNoAd)
    {
        this.isNoAd = isNoAd;
        if (isNoAd)
        {
            HideBanner();
            HideMREC();
        }
        else ShowBanner();
        EnableCoverBanner(!isNoAd);
    }

    public void EnableExceptFocusAd() => exceptFocusAd = true;

    public void ShowMREC(string? placement = null)
    {
        if (!AdsAllowed) return;
        if (placement is not null) sdk.SetMRecPlacement(mrecAdUnitId, placement);
        sdk.ShowMRec(mrecAdUnitId);
    }

    public void HideMREC()
    {
        if (IsInitialized) sdk.HideMRec(mrecAdUnitId);
    }

    public void SetBannerPlacement(string? placement) => sdk.SetBannerPlacement(bannerAdUnitId, placement);

    public void DestroyBanner() => sdk.DestroyBanner(bannerAdUnitId);

    /// <summary>The banner's rectangle on the screen, in pixels.</summary>
    public ScreenRect LayoutOfBanner() => sdk.GetBannerLayout(bannerAdUnitId);

    /// <summary>The medium rectangle's rectangle on the screen, in pixels.</summary>
    public ScreenRect LayoutOfMrec() => sdk.GetMRecLayout(mrecAdUnitId);

    public bool IsInterstitialAvailable() => IsInitialized && sdk.IsInterstitialReady(interstitialAdUnitId);

    public bool IsRewardAdAvailable() => IsInitialized && sdk.IsRewardedAdReady(rewardAdUnitId);

    public bool IsOpenAdAvailable() => IsInitialized && sdk.IsAppOpenAdReady(openAdUnitId);

    public bool IsMrecAvailable() => IsInitialized && isMrecReady;

    /// <summary>Opens the mediation debugger once the formats are set up.</summary>
    public static void ShowTestSuit()
    {
        var wrapper = Instance;
        if (IsInitialized && wrapper.IsAlive()) wrapper.sdk.ShowMediationDebugger();
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>The Amplitude events, or null when the Amplitude module is not in the run.</summary>
    private static AmplitudeTracking? Tracking
    {
        get
        {
            var amplitude = AmplitudeController.Instance;
            return amplitude.IsAlive() && amplitude.tracking.IsAlive() ? amplitude.tracking : null;
        }
    }

    private void Answer(Action<AdShowResult>? callback, AdShowResult result)
    {
        if (callback is null) return;
        try { callback(result); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    private void Call(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    /// <summary>Back to the state at process start (tests).</summary>
    internal static void ResetForTests()
    {
        IsInitialized = false;
        OnInitializedEvent = null;
    }
}
