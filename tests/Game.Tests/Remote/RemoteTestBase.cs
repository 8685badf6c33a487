using Stopwatch = System.Diagnostics.Stopwatch;
using Dockside.Engine;
using Dockside.Vendor;

namespace Dockside.Game.Tests.Remote;

/// <summary>
/// Runs of the game's Amplitude module (adapter, events component, remote values) against a real
/// loopback server. A test may start several runs in a row: each is a new engine on the same data
/// folder and preferences file, as a player's next launch would be. Frames never sleep: waits for
/// the network pump zero-length frames until the condition holds, within a real-time cap.
/// </summary>
public abstract class RemoteTestBase : GameTestBase
{
    protected const string ApiKey = "test-key-7f3a";
    private static readonly TimeSpan NetworkCap = TimeSpan.FromSeconds(10);

    protected readonly LoopbackServer server = new();
    protected AmplitudeController controller = null!;

    protected RemoteTestBase() : base(NewDataFolder("dockside-remote-")) { }

    protected AmplitudeRemote remote => controller.remote;
    protected PlayerPrefs prefs => engine.Prefs!;

    /// <summary>Both endpoints on the test's server, and the test key.</summary>
    protected RemoteConfigSettings OnServer => new(server.BaseAddress, server.BaseAddress, ApiKey);

    /// <summary>
    /// Starts a run: the scene with the Amplitude object loads, wakes (defaults applied) and starts
    /// (client set up, first fetch sent) in one frame of no game time. The log holds this run only.
    /// </summary>
    protected void StartRun(RemoteConfigSettings? settings = null, TimeSpan? httpTimeout = null)
    {
        EndRun();
        GameStatics.Reset();
        log.Clear();
        StartEngine(prefs: new PlayerPrefs(Path.Combine(dataDir, "prefs.json")));
        engine.Application.http = new HttpTransport(httpTimeout);
        var events = EventsFile.InFolder(dataDir);
        var config = settings ?? OnServer;
        engine.Scenes.Register("Amplitude", b => controller = AmplitudeScene.Add(b, config, events), 0);
        engine.Scenes.LoadScene("Amplitude");
        host.Frame(0);
    }

    /// <summary>Quits the run: the client uploads what waits.</summary>
    protected void EndRun()
    {
        if (host is not null && !engine.Application.QuitRequested) engine.Application.Quit();
    }

    /// <summary>Zero-length frames until the condition holds (the network answers on its own time).</summary>
    protected void Pump(Func<bool> until, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!until())
        {
            if (clock.Elapsed > NetworkCap) throw new Xunit.Sdk.XunitException($"Still waiting for {what} after {NetworkCap.TotalSeconds} s.");
            host.Frame(0);
            Thread.Yield();
        }
    }

    protected string[] Messages => log.Messages.ToArray();
    protected int Count(string prefix) => log.Messages.Count(m => m.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Fetches of this run that have finished, one way or the other.</summary>
    protected int FetchesFinished => Count("Response JSON: ") + Count("Error fetching remote config: ");

    protected void PumpFetches(int finished) => Pump(() => FetchesFinished >= finished, $"{finished} finished fetch(es)");

    /// <summary>One second of game time in frames: the adapter's second fetch starts.</summary>
    protected void RunPastSecondFetch() => host.RunSeconds(1.05);

    protected int ExposurePostsDone => Count("Exposure event sent successfully: ") + Count("Failed to send exposure event: ");

    protected string StoredAnswer => prefs.GetString(AmplitudeStoreKeys.JSON_RESPONSE, "<missing>");

    public override void Dispose()
    {
        // Whatever the test's server was told, the last upload gets a quick answer.
        server.Answer = _ => Reply.Json("{}");
        EndRun();
        server.Dispose();
        base.Dispose();
    }
}
