/*
 * Checks a headless run from start to finish: settings go in, and exit code, frame count,
 * preferences and log text come out. Run loads the settings, starts the platform services, builds
 * a host around an optional input script, loads a scene holding one Probe and runs it to the end.
 * The Probe acts as the game, writing presses to the preferences and throwing or quitting on a
 * chosen frame. The tests then read the returned host and the files left in a temporary data
 * folder, which LogText and PlayerPrefs open afresh.
 */
using System.Numerics;

namespace Dockside.Engine.Tests.Platform;

/// <summary>
/// Starting the platform changes the sinks of the static Debug log, so these tests join the
/// collection that has parallel running disabled.
/// </summary>
[Collection(GlobalLogCollection.Name)]
public sealed class HeadlessRunTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        // Debug is static, so sinks set up during a test would otherwise stay in place for the
        // next one.
        Debug.SetSinks(new ConsoleLogSink());
        _dir.Dispose();
    }

    /// <summary>Counts presses into the preferences, and can fail or quit on cue.</summary>
    private sealed class Probe : MonoBehaviour
    {
        /// <summary>
        /// Frames count up from 1, so -1 matches no frame and leaves the cue off.
        /// </summary>
        public int quitAtFrame = -1;
        public int throwAtFrame = -1;

        protected internal override void Update()
        {
            var engine = Engine!;
            if (engine.Input.GetMouseButtonDown(0))
            {
                var p = engine.Input.mousePosition;
                engine.Prefs!.SetInt("presses", engine.Prefs.GetInt("presses") + 1);
                engine.Prefs.SetString("last", $"{engine.Time.frameCount}@{p.X},{p.Y}");
            }
            // Comes after the press is stored, so a press on the failing frame still counts.
            if (Time.frameCount == throwAtFrame) throw new InvalidOperationException("probe failure");
            if (Time.frameCount == quitAtFrame) engine.Application.Quit();
        }
    }

    /// <summary>
    /// The fixed options stand first because the last of a repeated option wins, which lets a test
    /// pass its own --log-console. The text is split at spaces, so the data folder's path must not
    /// contain any. An empty environment keeps the machine's own variables out.
    /// </summary>
    private HostSettings Settings(string commandLine) =>
        HostSettings.Load(TestProduct.Info, ($"--headless --log-console false --data-dir {_dir.File("data")} " + commandLine)
            .Split(' ', StringSplitOptions.RemoveEmptyEntries), new Dictionary<string, string?>(), _dir.Path);

    /// <summary>Does what the program does in --headless mode, with a probe scene as the game.</summary>
    private (int exit, HeadlessHost host) Run(string commandLine, Action<Probe>? setUp = null, string? script = null)
    {
        var settings = Settings(commandLine);
        using var platform = PlatformServices.Start(settings);
        platform.Reachability = new FixedReachability(NetworkReachability.NotReachable);
        var host = HeadlessRun.CreateHost(settings, platform, script is null ? null : InputScript.Parse(script));
        host.Engine.Scenes.Register("Probe", b =>
        {
            // setUp runs while the scene is being built, so the cues are set before the Probe's
            // first Update.
            var go = new GameObject("probe");
            var probe = go.AddComponent<Probe>();
            setUp?.Invoke(probe);
            b.Add(go);
        });
        host.Engine.Scenes.LoadScene("Probe");
        // The platform is disposed as this returns, so callers read the log file after the
        // services have shut down, while the host's state stays readable.
        return (HeadlessRun.Run(host, settings), host);
    }

    private string LogText() => File.ReadAllText(_dir.File("data/dockside.log"));

    /// <summary>
    /// With no limit given the run lasts 600 frames. Seconds convert at 60 frames each: 0.5 gives
    /// 30, and 0.001 gives 0.06, which still becomes one frame.
    /// </summary>
    [Theory]
    [InlineData("", 600)]
    [InlineData("--frames 7", 7)]
    [InlineData("--seconds 0.5", 30)]
    [InlineData("--seconds 0.001", 1)]
    public void Runs_for_the_frames_or_seconds_asked(string commandLine, int frames)
    {
        var (exit, host) = Run(commandLine);

        Assert.Equal(0, exit);
        Assert.Equal(frames, host.Engine.Time.frameCount);
        Assert.True(host.Engine.Application.QuitRequested);
        Assert.Contains($"Headless run finished after {frames} frames", LogText());
    }

    [Fact]
    public void The_game_gets_the_screen_size_data_folder_reachability_and_scripted_taps()
    {
        // A tap presses on its own frame and releases on the next, so the presses fall on frames 2
        // and 6 and the last one is stored as 6@50,60.
        var (_, host) = Run("--frames 10 --width 300 --height 400", script: "2 tap 30 40\n6 tap 50 60");

        var engine = host.Engine;
        Assert.Equal((300, 400), (engine.Screen.width, engine.Screen.height));
        Assert.Equal(_dir.File("data"), engine.Application.persistentDataPath);
        Assert.Equal(NetworkReachability.NotReachable, engine.Application.internetReachability);

        // What the game stored is in the preferences file in the data folder.
        var stored = new PlayerPrefs(_dir.File("data/prefs.json"));
        Assert.Equal(2, stored.GetInt("presses"));
        Assert.Equal("6@50,60", stored.GetString("last"));
    }

    [Fact]
    public void A_failing_game_is_logged_and_the_run_goes_on()
    {
        var (exit, host) = Run("--frames 5", p => p.throwAtFrame = 2);

        Assert.Equal(0, exit);
        Assert.Equal(5, host.Engine.Time.frameCount);
        Assert.Contains("[ERROR] System.InvalidOperationException: probe failure", LogText());
    }

    [Fact]
    public void A_game_that_quits_ends_the_run_early()
    {
        var (exit, host) = Run("--frames 50", p => p.quitAtFrame = 3);

        Assert.Equal(0, exit);
        Assert.Equal(3, host.Engine.Time.frameCount);
    }

    [Fact]
    public void Script_events_past_the_end_and_a_screenshot_request_are_warned_about()
    {
        // Only frames 1 to 4 run, so the press on frame 2 is played and the release on frame 9 is
        // the one event left over.
        Run("--frames 4 --screenshot shot.png", script: "2 down 1 1\n9 up 1 1");

        string log = LogText();
        Assert.Contains("[WARN] The run ended before 1 input script event(s) were played.", log);
        Assert.Contains("[WARN] A headless run draws nothing, so no screenshot is saved", log);
    }

    [Fact]
    public void A_damaged_preferences_file_is_reported_in_the_log_file()
    {
        // The platform has not started yet, so the test must create the data folder itself.
        Directory.CreateDirectory(_dir.File("data"));
        File.WriteAllText(_dir.File("data/prefs.json"), "{ oops");

        Run("--frames 1");

        Assert.Contains("[ERROR] Preferences file", LogText());
        Assert.Single(Directory.GetFiles(_dir.File("data"), "prefs.json.corrupt-*"));
    }

    [Fact]
    public void Console_logging_follows_its_setting()
    {
        var captured = new StringWriter();
        var original = Console.Out;
        Console.SetOut(captured);
        try
        {
            foreach (var on in new[] { "false", "true" })
            {
                var settings = Settings($"--log-console {on}");
                // Disposed at the end of each round, before the next start uses the same log file.
                // Both messages must be in that file afterwards, so the second start has to keep
                // the first one's text.
                using var platform = PlatformServices.Start(settings);
                Debug.Log($"console {on}");
            }
        }
        finally { Console.SetOut(original); }

        Assert.Equal("console true", captured.ToString().Trim());
        Assert.Contains("console false", LogText());
        Assert.Contains("console true", LogText());
    }
}
