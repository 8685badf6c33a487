using System.Globalization;
using Dockside.Engine;
using Dockside.Vendor;
using Storage;

namespace Dockside.Game.Tests.Analytics;

/// <summary>
/// The analytics managers of the Loading scene (player store, Amplitude module, Firebase and
/// GameAnalytics adapters, level tracking) in a scene of their own, without the loading screen,
/// so a test can drive the level tracking directly. The Firebase check has answered and
/// GameAnalytics has started before the test begins.
/// </summary>
public abstract class TrackingTestBase : AnalyticsTestBase
{
    /// <summary>Log lines of the level reports, each with the number of events accepted before it.</summary>
    private readonly List<(string message, int eventsBefore)> marks = new();
    private readonly MarkSink sink;

    private sealed class MarkSink : ILogSink
    {
        private readonly TrackingTestBase owner;
        public MarkSink(TrackingTestBase owner) => this.owner = owner;
        public void Write(LogLevel level, string message)
        {
            if (!message.StartsWith("Tracking:", StringComparison.Ordinal) && !message.StartsWith("Firebase", StringComparison.Ordinal)) return;
            int count = owner.Events().Count;
            lock (owner.marks) owner.marks.Add((message, count));
        }
    }

    protected TrackingTestBase()
    {
        sink = new MarkSink(this);
    }

    /// <summary>Builds and starts the managers with the stored level <paramref name="level"/> (Amplitude records into <paramref name="amplitudeEvents"/> when given).</summary>
    protected void StartServices(int level = 1, bool waitForFirebase = true, EventsFile? amplitudeEvents = null)
    {
        engine.Prefs!.SetString("USER_INFO", string.Format(CultureInfo.InvariantCulture, "{{\"coin\":0,\"score\":0,\"level\":{0}}}", level));
        engine.Scenes.Register("Tracking", scene =>
        {
            scene.Add("Db").AddComponent<Db>();
            AmplitudeScene.Add(scene, RemoteConfigSettings.From(SettingsValues.Empty), amplitudeEvents ?? events);
            AnalyticsScene.AddAdapters(scene);
            scene.Add("TrackingController").AddComponent<TrackingController>();
        });
        engine.Scenes.LoadNow("Tracking");
        if (waitForFirebase) WaitForFirebaseCheck(FirebaseAnalyticController.Instance);
        // GameAnalytics starts at the first frame and sends its start-up events 0.5 s later.
        for (int i = 0; i < 5; i++) host.Frame(0.125);
        Debug.AddSink(sink);
    }

    protected TrackingController tracking => TrackingController.Instance;

    protected void SetStoredLevel(int level)
    {
        var info = Db.storage.UserInfo;
        info.level = level;
        Db.storage.UserInfo = info;
    }

    /// <summary>Runs frames of 1/8 s (exact in binary) until <paramref name="seconds"/> of game time have passed.</summary>
    protected void RunGame(double seconds)
    {
        double end = engine.Time.timeAsDouble + seconds - 1e-9;
        while (engine.Time.timeAsDouble < end) host.Frame(Math.Min(0.125, (end - engine.Time.timeAsDouble) / engine.Time.timeScale + 1e-12));
    }

    /// <summary>
    /// Everything <paramref name="action"/> sent, in order: "service event" for each accepted
    /// event, "log: line" for each tracking and Firebase log line, where it fell between them.
    /// </summary>
    protected List<string> Timeline(Action action)
    {
        int before = Events().Count;
        lock (marks) marks.Clear();
        action();
        var sent = Events().Skip(before).Select(e => e.Service + " " + e.Name).ToList();
        var line = new List<string>();
        int next = 0;
        foreach (var (message, count) in marks)
        {
            while (next < count - before) line.Add(sent[next++]);
            line.Add("log: " + message);
        }
        while (next < sent.Count) line.Add(sent[next++]);
        return line;
    }

    /// <summary>The events <paramref name="action"/> sent.</summary>
    protected List<ServiceEvent> Sent(Action action)
    {
        int before = Events().Count;
        action();
        return Events().Skip(before).ToList();
    }

    public override void Dispose()
    {
        Debug.RemoveSink(sink);
        base.Dispose();
    }
}
