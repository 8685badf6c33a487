using Dockside.Engine;
using Dockside.Game.Tests.Analytics;
using Dockside.Vendor.AppLovin;
using Dockside.Vendor.Firebase;
using Dockside.Vendor.GameAnalytics;
using Dockside.Vendor.Ump;
using Vell.Ad;

namespace Dockside.Game.Tests.Ads;

/// <summary>
/// A headless engine with a scene of the ad side as the Loading scene holds it: the ad network's
/// and the consent platform's objects, the wrapper with its scene data, and (unless left out) the
/// Amplitude module. The services' stand-ins record into this test's events file; GameAnalytics is
/// initialised and Firebase ready. The network answers without latency and its ads close only
/// through their close button, tapped through the pointer path.
/// </summary>
public abstract class AdTestBase : AnalyticsTestBase
{
    /// <summary>A key of the right form (86 URL-safe Base64 characters); it opens nothing real.</summary>
    public static readonly string TestSdkKey = string.Concat(Enumerable.Repeat("DocksideTest-Key_", 6)).Substring(0, 86);

    protected AppLovinSettings network = new() { SdkKey = TestSdkKey, Latency = 0, Countdown = 0, RewardedCountdown = 1 };
    protected UmpSettings consentPlatform = new() { Latency = 0 };
    protected AdSettings adSettings = AdSettings.Defaults;
    protected bool withAmplitude = true;
    /// <summary>Changes to the wrapper's scene data before it wakes.</summary>
    protected Action<ApplovinMaxController>? configure;

    protected ApplovinMaxController wrapper = null!;
    protected MaxSdk sdk = null!;
    protected int mainThread;

    protected AdTestBase() : base("dockside-ads-")
    {
        FirebaseAnalyticController.OnDependencyCheckDone(DependencyStatus.Available);
        GameAnalytics.Initialize();
        AdScene.RegisterResources(engine.Resources);
        mainThread = Environment.CurrentManagedThreadId;
    }

    protected int Count(string message) => Messages.Count(m => m == message);

    /// <summary>Builds and loads the scene, then runs its first frame.</summary>
    protected void Start()
    {
        engine.Scenes.Register("Ads", scene =>
        {
            scene.Add(AppLovinNetwork.Create(network));
            scene.Add(UmpPlatform.Create(consentPlatform));
            wrapper = AdScene.AddWrapper(scene, adSettings, network);
            configure?.Invoke(wrapper);
            if (withAmplitude) AmplitudeScene.Add(scene, new RemoteConfigSettings(null, null, "test-api-key"), events);
        });
        engine.Scenes.LoadNow("Ads");
        sdk = MaxSdk.Of(engine);
        host.Frame();
    }

    /// <summary>Starts and runs frames until the consent flow has answered and the formats are set up.</summary>
    protected void StartSetUp()
    {
        Start();
        RunUntil(() => ApplovinMaxController.IsInitialized, "the formats are set up");
        host.Frame();
    }

    protected void RunUntil(Func<bool> condition, string what, int maxFrames = 60 * 60)
    {
        Assert.True(host.RunUntil(condition, maxFrames), "never happened: " + what);
    }

    protected void RunUntilReady(MaxAdFormat format)
    {
        RunUntil(() => sdk.StateOf(format, UnitOf(format)) == MaxAdState.Ready, format + " ad ready");
    }

    /// <summary>The ad unit's state as the network knows it ("NotLoaded", "Loading", "Ready", "Showing").</summary>
    protected string StateText(MaxAdFormat format) => sdk.StateOf(format, UnitOf(format)).ToString();

    protected string UnitOf(MaxAdFormat format) => format switch
    {
        MaxAdFormat.AppOpen => wrapper.openAdUnitId,
        MaxAdFormat.Interstitial => wrapper.interstitialAdUnitId,
        MaxAdFormat.Rewarded => wrapper.rewardAdUnitId,
        MaxAdFormat.Banner => wrapper.bannerAdUnitId,
        _ => wrapper.mrecAdUnitId,
    };

    /// <summary>The full-screen ad's close button, once it is on screen and may be closed.</summary>
    protected Button? CloseButton()
    {
        var fullscreen = engine.Find(AppLovinNetwork.ObjectName)?.transform.Find("Fullscreen");
        if (fullscreen is null || !fullscreen.gameObject.activeInHierarchy) return null;
        var close = fullscreen.Find("CloseButton");
        return close is not null && close.gameObject.activeInHierarchy ? close.gameObject.GetComponent<Button>() : null;
    }

    protected bool AdOnScreen => engine.Find(AppLovinNetwork.ObjectName)?.transform.Find("Fullscreen")?.gameObject.activeInHierarchy == true;

    /// <summary>Taps the full-screen ad's close button where the player would.</summary>
    protected void TapClose()
    {
        RunUntil(() => CloseButton() is not null, "the ad offers its close button");
        host.Tap(UILayout.GetScreenCenter(CloseButton()!));
        host.Frame();
    }

    /// <summary>Taps the full-screen ad's body (a click on the ad).</summary>
    protected void TapAdBody()
    {
        RunUntil(() => AdOnScreen, "the ad is on screen");
        var body = engine.Find(AppLovinNetwork.ObjectName)!.transform.Find("Fullscreen")!.Find("AdBody")!;
        host.Tap(UILayout.GetScreenCenter(body.gameObject));
        host.Frame();
    }

    /// <summary>Runs frames of <paramref name="step"/> real seconds until <paramref name="seconds"/> have passed.</summary>
    protected void RunRealSeconds(double seconds, double step = 1.0 / 64)
    {
        double end = host.Clock.CurrentTime + seconds - 1e-9;
        while (host.Clock.CurrentTime < end) host.Frame(Math.Min(step, end + 1e-9 - host.Clock.CurrentTime));
    }

    protected void Focus(bool hasFocus) => engine.SetApplicationFocus(hasFocus);

    /// <summary>Loses and regains focus, as a return to the app does.</summary>
    protected void ReturnToApp()
    {
        Focus(false);
        host.Frame();
        Focus(true);
        host.Frame();
    }
}
