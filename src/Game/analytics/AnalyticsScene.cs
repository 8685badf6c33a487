using Dockside.Engine;
using Dockside.Vendor;
using Dockside.Vendor.Firebase;
using Dockside.Vendor.GameAnalytics;
using Dockside.Vendor.Singular;
using Vell.Analytic;

namespace Dockside;

/// <summary>Sets up the analytics services of a run and their adapters in the Loading scene.</summary>
public static class AnalyticsScene
{
    /// <summary>
    /// Points the Firebase, GameAnalytics and Singular SDKs at this run's device: the settings'
    /// dependency check and the shared record of accepted events.
    /// </summary>
    public static void InstallServices(AnalyticsSettings settings, EventsFile events)
    {
        FirebaseApp.Device = new FirebaseDevice(events, settings.FirebaseCheckAnswer, settings.FirebaseCheckMs);
        GameAnalytics.Device = new GameAnalyticsDevice(events);
        SingularSDK.Events = events;
    }

    /// <summary>Adds the Firebase and GameAnalytics adapters, each kept across scene loads.</summary>
    public static void AddAdapters(SceneBuilder scene)
    {
        var firebase = new GameObject("FirebaseAnalyticController");
        firebase.AddComponent<FirebaseAnalyticController>().dontDestroyOnLoad = true;
        scene.Add(firebase);

        var gameAnalytics = new GameObject("GameAnalyticController");
        gameAnalytics.AddComponent<GameAnalyticController>().dontDestroyOnLoad = true;
        scene.Add(gameAnalytics);
    }

    /// <summary>Back to a run without devices (tests).</summary>
    internal static void ResetForTests()
    {
        FirebaseAnalyticController.ResetForTests();
        FirebaseApp.Device = FirebaseDevice.Nowhere;
        GameAnalytics.Device = new GameAnalyticsDevice(EventsFile.None);
        SingularSDK.Events = EventsFile.None;
    }
}
