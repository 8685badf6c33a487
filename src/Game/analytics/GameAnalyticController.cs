using System.Globalization;
using Dockside.Engine;
using Dockside.Vendor.GameAnalytics;
using Vell.Utils;

namespace Vell.Analytic;

/// <summary>
/// Starts GameAnalytics at its first frame, with the SDK handling sessions itself. On iPhone the
/// SDK first asks for the platform's tracking authorisation and starts from the answer, whatever
/// it is. Half a second of game time after the start it sends the start-up events: whether this
/// is the installation's first run, and the screen resolution. Owns the first-open store.
/// </summary>
public class GameAnalyticController : Singleton<GameAnalyticController>, IGameAnalyticsATTListener
{
    /// <summary>The engine's name of the iPhone platform.</summary>
    public const string IPhonePlatform = "IPhonePlayer";

    /// <summary>Seconds of game time from the SDK's start to the start-up events.</summary>
    public const float StartupEventsDelay = 0.5f;

    public FirstOpenStore firstOpenStore = null!;

    protected override void Start()
    {
        var engine = RequireEngine;
        firstOpenStore = new FirstOpenStore(engine.Prefs ??= new PlayerPrefs());
        GameAnalytics.SetEnabledManualSessionHandling(false);
        InitGameAnalytics();
    }

    private void InitGameAnalytics()
    {
        if (RequireEngine.Application.platform == IPhonePlatform)
        {
            GameAnalytics.RequestTrackingAuthorization(this);
            return;
        }
        StartSdk();
    }

    private void StartSdk()
    {
        GameAnalytics.Initialize();
        Invoke(nameof(SendStartupEvents), StartupEventsDelay);
    }

    public void GameAnalyticsATTListenerNotDetermined() => StartSdk();

    public void GameAnalyticsATTListenerRestricted() => StartSdk();

    public void GameAnalyticsATTListenerDenied() => StartSdk();

    public void GameAnalyticsATTListenerAuthorized() => StartSdk();

    private void SendStartupEvents()
    {
        bool first = firstOpenStore.IsFirstOpen;
        GameAnalytics.NewDesignEvent("is_first_open", new Dictionary<string, object> { ["is_first_open"] = first ? "true" : "false" }, false);
        firstOpenStore.IsFirstOpen = false;
        var screen = RequireEngine.Screen;
        string resolution = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", screen.width, screen.height);
        GameAnalytics.NewDesignEvent("device_resolution", new Dictionary<string, object> { ["resolution"] = resolution }, false);
    }
}
