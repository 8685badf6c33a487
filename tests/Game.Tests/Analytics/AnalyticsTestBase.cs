using System.Text.Json;
using Dockside.Engine;
using Dockside.Vendor;
using Dockside.Vendor.Firebase;
using Dockside.Vendor.GameAnalytics;
using Dockside.Vendor.Singular;

namespace Dockside.Game.Tests.Analytics;

/// <summary>One line of the events file.</summary>
public sealed record ServiceEvent(string Service, string Name, JsonElement Properties)
{
    public override string ToString() => $"{Service} {Name} {Properties.GetRawText()}";

    /// <summary>The raw JSON of one property (e.g. <c>"7"</c> for a text, <c>7</c> for a number).</summary>
    public string Raw(string key) => Properties.GetProperty(key).GetRawText();

    public IEnumerable<string> Keys => Properties.EnumerateObject().Select(p => p.Name);
}

/// <summary>
/// A fresh headless engine per test with its own data folder, an events file in it, the
/// services' stand-ins pointed at that file, and a captured log. The game's statics start empty.
/// </summary>
public abstract class AnalyticsTestBase : IDisposable
{
    protected readonly string dataDir;
    protected readonly HeadlessHost host;
    protected readonly MemoryLogSink log = new();
    protected readonly EventsFile events;

    protected AnalyticsTestBase() : this("dockside-analytics-") { }

    /// <param name="folderPrefix">The start of the data folder's name under the temporary folder.</param>
    protected AnalyticsTestBase(string folderPrefix)
    {
        dataDir = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
        GameStatics.Reset();
        Directory.CreateDirectory(dataDir);
        host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir, Errors = ErrorPolicy.Rethrow });
        engine.Prefs = new PlayerPrefs();
        events = EventsFile.InFolder(dataDir);
        UseServices(DependencyStatus.Available);
        Debug.logEnabled = true;
        Debug.AddSink(log);
    }

    protected GameEngine engine => host.Engine;

    protected IEnumerable<string> Messages => log.Messages;

    /// <summary>Points the stand-ins at this test's events file, the Firebase check answering <paramref name="firebaseAnswer"/> (null: no status).</summary>
    protected void UseServices(DependencyStatus? firebaseAnswer, TrackingAuthorization? trackingAnswer = TrackingAuthorization.Authorized, Task? answerAfter = null)
    {
        FirebaseApp.Device = new FirebaseDevice(events, firebaseAnswer) { AnswerAfter = answerAfter };
        GameAnalytics.Device = new GameAnalyticsDevice(events, trackingAnswer);
        SingularSDK.Events = events;
    }

    /// <summary>Every accepted event so far, in order.</summary>
    protected List<ServiceEvent> Events()
    {
        var path = Path.Combine(dataDir, EventsFile.FileName);
        if (!File.Exists(path)) return new List<ServiceEvent>();
        return File.ReadAllLines(path).Select(Parse).ToList();
    }

    protected List<ServiceEvent> Events(string service) => Events().Where(e => e.Service == service).ToList();

    /// <summary>"service event" of each accepted event of the <paramref name="services"/> (none given: of every service), in order.</summary>
    protected List<string> Names(params string[] services) =>
        Events().Where(e => services.Length == 0 || services.Contains(e.Service)).Select(e => e.Service + " " + e.Name).ToList();

    private static ServiceEvent Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        return new ServiceEvent(root.GetProperty("service").GetString()!, root.GetProperty("event").GetString()!, root.GetProperty("properties").Clone());
    }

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

    public virtual void Dispose()
    {
        Debug.RemoveSink(log);
        GameStatics.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
