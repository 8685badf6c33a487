using System.Numerics;
using System.Text.Json;
using Dockside.Engine;
using Dockside.Game.Tests.Analytics;
using Dockside.Vendor;
using Dockside.Vendor.AppLovin;
using Dockside.Vendor.Firebase;
using Dockside.Vendor.GameAnalytics;
using Dockside.Vendor.Singular;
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
public abstract class AdTestBase : IDisposable
{
    /// <summary>A key of the right form (86 URL-safe Base64 characters); it opens nothing real.</summary>
    public static readonly string TestSdkKey = string.Concat(Enumerable.Repeat("DocksideTest-Key_", 6)).Substring(0, 86);

    protected readonly string dataDir = Path.Combine(Path.GetTempPath(), "dockside-ads-" + Guid.NewGuid().ToString("N"));
    protected readonly HeadlessHost host;
    protected readonly MemoryLogSink log = new();
    protected readonly EventsFile events;

    protected AppLovinSettings network = new() { SdkKey = TestSdkKey, Latency = 0, Countdown = 0, RewardedCountdown = 1 };
    protected UmpSettings consentPlatform = new() { Latency = 0 };
    protected AdSettings adSettings = AdSettings.Defaults;
    protected bool withAmplitude = true;
    /// <summary>Changes to the wrapper's scene data before it wakes.</summary>
    protected Action<ApplovinMaxController>? configure;

    protected ApplovinMaxController wrapper = null!;
    protected MaxSdk sdk = null!;
    protected int mainThread;

    protected AdTestBase()
    {
        GameStatics.Reset();
        Directory.CreateDirectory(dataDir);
        host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir, Errors = ErrorPolicy.Rethrow });
        engine.Prefs = new PlayerPrefs();
        events = EventsFile.InFolder(dataDir);
        FirebaseApp.Device = new FirebaseDevice(events, DependencyStatus.Available);
        FirebaseAnalyticController.OnDependencyCheckDone(DependencyStatus.Available);
        GameAnalytics.Device = new GameAnalyticsDevice(events);
        GameAnalytics.Initialize();
        SingularSDK.Events = events;
        AdScene.RegisterResources(engine.Resources);
        Debug.logEnabled = true;
        Debug.AddSink(log);
        mainThread = Environment.CurrentManagedThreadId;
    }

    protected GameEngine engine => host.Engine;
    protected IEnumerable<string> Messages => log.Messages;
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

    // ------------------------------------------------------------------ events file

    protected List<ServiceEvent> Events()
    {
        var path = Path.Combine(dataDir, EventsFile.FileName);
        if (!File.Exists(path)) return new List<ServiceEvent>();
        return File.ReadAllLines(path).Select(Parse).ToList();
    }

    protected List<string> Names(params string[] services) =>
        Events().Where(e => services.Length == 0 || services.Contains(e.Service)).Select(e => e.Service + " " + e.Name).ToList();

    private static ServiceEvent Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        return new ServiceEvent(root.GetProperty("service").GetString()!, root.GetProperty("event").GetString()!, root.GetProperty("properties").Clone());
    }

    public virtual void Dispose()
    {
        Debug.RemoveSink(log);
        GameStatics.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
