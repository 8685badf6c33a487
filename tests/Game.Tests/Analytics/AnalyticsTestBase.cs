using Dockside.Engine;
using Dockside.Vendor;
using Dockside.Vendor.Firebase;
using Dockside.Vendor.GameAnalytics;
using Dockside.Vendor.Singular;

namespace Dockside.Game.Tests.Analytics;

/// <summary>
/// A fresh headless engine per test with its own data folder, an events file in it, the
/// services' stand-ins pointed at that file, and a captured log. The game's statics start empty.
/// </summary>
public abstract class AnalyticsTestBase : GameTestBase
{
    protected readonly EventsFile events;

    protected AnalyticsTestBase() : this("dockside-analytics-") { }

    /// <param name="folderPrefix">The start of the data folder's name under the temporary folder.</param>
    protected AnalyticsTestBase(string folderPrefix) : base(NewDataFolder(folderPrefix))
    {
        StartEngine(prefs: new PlayerPrefs());
        events = EventsFile.InFolder(dataDir);
        UseServices(DependencyStatus.Available);
    }

    protected IEnumerable<string> Messages => log.Messages;

    /// <summary>Points the stand-ins at this test's events file, the Firebase check answering <paramref name="firebaseAnswer"/> (null: no status).</summary>
    protected void UseServices(DependencyStatus? firebaseAnswer, TrackingAuthorization? trackingAnswer = TrackingAuthorization.Authorized, Task? answerAfter = null)
    {
        FirebaseApp.Device = new FirebaseDevice(events, firebaseAnswer) { AnswerAfter = answerAfter };
        GameAnalytics.Device = new GameAnalyticsDevice(events, trackingAnswer);
        SingularSDK.Events = events;
    }

    /// <summary>"service event" of each accepted event of the <paramref name="services"/> (none given: of every service), in order.</summary>
    protected List<string> Names(params string[] services) =>
        Events().Where(e => services.Length == 0 || services.Contains(e.Service)).Select(e => e.Service + " " + e.Name).ToList();

    /// <summary>
    /// Runs zero-length frames (game time stands still) until the Firebase adapter's check has
    /// answered on its worker thread.
    /// </summary>
    protected void WaitForFirebaseCheck(FirebaseAnalyticController adapter)
    {
        var check = adapter.dependencyCheck;
        Assert.NotNull(check);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!check.IsCompleted)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the Firebase dependency check never answered");
            host.Frame(0);
        }
    }

    /// <summary>A Firebase adapter in the engine, its check answered.</summary>
    protected FirebaseAnalyticController AddFirebase(bool waitForCheck = true)
    {
        var go = new GameObject("FirebaseAnalyticController");
        var adapter = go.AddComponent<FirebaseAnalyticController>();
        engine.Add(go);
        if (waitForCheck) WaitForFirebaseCheck(adapter);
        return adapter;
    }
}
