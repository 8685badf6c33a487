/*
 * Runs the headless game with its platform services while logging or the disk fails, and checks
 * that play, saved preferences and the log come out as they should. Settings builds the host
 * settings for a data folder, and Play runs a scene whose one object raises a saved level and logs
 * a line in each frame, so the level and the log both tell how many frames took effect. Results
 * are read back from disk with new objects after the platform is closed. The log sinks and the
 * enabled flag are global, so the class sets them up and puts them back around each test.
 */
namespace Dockside.Engine.Tests.Platform;

/// <summary>
/// The platform's files on a real disk that fills up: a small file system of its own (see
/// <see cref="SmallDisk"/>), skipped with the reason where the machine cannot make one.
/// </summary>
[Collection(GlobalLogCollection.Name)]
public sealed class FullDiskTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the value from before
    /// the constructor turns logging on.
    /// </summary>
    private readonly bool _logWasEnabled = Debug.logEnabled;

    public FullDiskTests() => Debug.logEnabled = true;

    public void Dispose()
    {
        // Replaces the test's sinks before the folder is deleted, so that later log lines do not
        // go to them.
        Debug.SetSinks(new ConsoleLogSink());
        Debug.logEnabled = _logWasEnabled;
        _dir.Dispose();
    }

    /// <summary>What standard output does when it is redirected to a full disk.</summary>
    private sealed class FullDiskSink : ILogSink
    {
        public int Tries;
        public void Write(LogLevel level, string message)
        {
            Tries++;
            throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_log_sink_that_cannot_write_stops_neither_play_nor_saving_nor_the_other_sinks()
    {
        var full = new FullDiskSink();
        var memory = new MemoryLogSink();
        var settings = Settings(_dir.File("data"), "--frames 30");
        var platform = PlatformServices.Start(settings);
        // The failing sink comes first: if its exception got out of the logging call, the memory
        // sink behind it would miss the line.
        Debug.SetSinks(full, memory);

        int exit = Play(platform, settings);
        platform.Dispose();

        Assert.Equal(0, exit);
        // The level starts at 1 and rises once a frame, so 30 frames give 31. A new PlayerPrefs
        // reads it from the file, which shows that it was saved.
        Assert.Equal(31, new PlayerPrefs(Path.Combine(_dir.File("data"), PlatformServices.PrefsFileName)).GetInt("level"));
        // The 30 level lines and one more from the run. An equal count in both sinks shows that
        // the failing one is still tried after its first error.
        Assert.Equal(31, full.Tries);
        Assert.Equal(31, memory.Lines.Count);
    }

    /// <summary>
    /// Extra options are split at spaces, so a value containing a space cannot be passed this way.
    /// An empty string adds none.
    /// </summary>
    private HostSettings Settings(string dataDir, string commandLine = "") =>
        HostSettings.Load(TestProduct.Info, new[] { "--headless", "--log-console", "false", "--data-dir", dataDir }
            .Concat(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray(), new Dictionary<string, string?>(), _dir.Path);

    /// <summary>Wins a level every frame: raises the stored level and logs a line about it.</summary>
    private sealed class Winner : MonoBehaviour
    {
        protected internal override void Update()
        {
            var prefs = Engine!.Prefs!;
            // The default of 1 applies until a level is stored, so after n frames of a new data
            // folder the level is n + 1. A folder with a saved level goes on from there.
            prefs.SetInt("level", prefs.GetInt("level", 1) + 1);
            Debug.Log($"level {prefs.GetInt("level")} won after frame {Time.frameCount}; " + new string('.', 60));
        }
    }

    private static int Play(PlatformServices platform, HostSettings settings)
    {
        var host = HeadlessRun.CreateHost(settings, platform, null);
        host.Engine.Scenes.Register("Winner", b =>
        {
            var go = new GameObject("winner");
            go.AddComponent<Winner>();
            b.Add(go);
        });
        host.Engine.Scenes.LoadScene("Winner");
        return HeadlessRun.Run(host, settings);
    }

    [SmallDiskFact]
    public void On_a_full_disk_a_run_plays_to_its_end_and_closes_without_an_error_then_saves_once_there_is_room()
    {
        using var disk = SmallDisk.TryCreate(64, out _)!;
        string data = disk.File("data");
        // The folder must exist before the disk is filled, as making it may need room too.
        Directory.CreateDirectory(data);
        disk.Fill();

        var settings = Settings(data, "--frames 120");
        var platform = PlatformServices.Start(settings);
        int exit = Play(platform, settings);
        var closing = Record.Exception(platform.Dispose);

        Assert.Equal(0, exit);
        Assert.Null(closing);
        Assert.True(platform.FileLog!.DroppedLines > 100);
        // Not even part of a line may be left, though more than 100 were tried.
        Assert.Equal(0, new FileInfo(Path.Combine(data, TestProduct.Info.LogFileName)).Length);

        File.Delete(disk.File("filler"));
        var again = PlatformServices.Start(settings);
        Assert.Equal(0, Play(again, Settings(data, "--frames 5")));
        again.Dispose();

        // Five frames from the default of 1 give 6. Had the first run's 120 raises reached the
        // disk, this would be 126.
        Assert.Equal(6, new PlayerPrefs(Path.Combine(data, PlatformServices.PrefsFileName)).GetInt("level"));
        var log = File.ReadAllLines(Path.Combine(data, TestProduct.Info.LogFileName));
        Assert.Contains(log, l => l.Contains("[INFO] level 6 won after frame 5;", StringComparison.Ordinal));
        Assert.All(log, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} [+-]\d\d:\d\d \[(INFO|WARN|ERROR)\] ", l));
    }

    [SmallDiskFact]
    public void A_log_that_would_fill_the_disk_stops_at_its_cap_and_every_save_still_reaches_the_disk()
    {
        // Room for the capped log (three files of 2 MiB) and the preferences, but not for 8 MiB of log.
        using var disk = SmallDisk.TryCreate(7 * 1024, out _)!;
        string data = disk.File("data");
        // Late lines take 134 bytes, so a 2 MiB file holds about 15,650 of them and 60,000 lines
        // need a fourth file. Three remain, so the oldest lines are gone by the end.
        var settings = Settings(data, "--frames 60000");

        var platform = PlatformServices.Start(settings);
        int exit = Play(platform, settings);
        platform.Dispose();

        Assert.Equal(0, exit);
        // Lines that go away with an old file are not counted as dropped; the count covers lines
        // that could not be written.
        Assert.Equal(0, platform.FileLog!.DroppedLines);
        Assert.Equal(60001, new PlayerPrefs(Path.Combine(data, PlatformServices.PrefsFileName)).GetInt("level"));
        var logs = Directory.GetFiles(data, TestProduct.Info.LogFileName + "*");
        Assert.Equal(3, logs.Length);
        Assert.All(logs, f => Assert.True(new FileInfo(f).Length <= FileLogSink.DefaultMaxBytes, f));
        // One more line is logged after the last frame, so the last level line is second from the
        // end.
        Assert.Contains("level 60001 won after frame 60000;", File.ReadAllLines(Path.Combine(data, TestProduct.Info.LogFileName))[^2]);
    }
}
