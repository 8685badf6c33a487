using System.Text.Json;
using Dockside.Engine;
using Dockside.Game.Tests.Flow;
using Dockside.Vendor;

namespace Dockside.Game.Tests.Analytics;

/// <summary>
/// A whole run from the loading screen, played through the pointer, and what the events file
/// holds afterwards: level 1 won, then level 2 retried twice from the heads-up display, lost,
/// retried from the fail popup and lost again.
/// </summary>
public sealed class AnalyticsEndToEndTests : FlowTestBase
{
    private static readonly ColorType R = ColorType.Red;
    public AnalyticsEndToEndTests() : base(NewFolder()) { }

    private static string NewFolder() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "dockside-analytics-e2e-" + Guid.NewGuid().ToString("N"))).FullName;

    private string Folder => engine.Options.DataDirectory!;

    private static LevelMap Tutorial() => FlowLevels.WithHand(FlowLevels.Level("Level1", new[] { R }, 3, 55f, FlowLevels.Lanes(R, R, R)));

    /// <summary>Three red sets for one red ship, but only two moves.</summary>
    private static LevelMap ShortOfMoves() => FlowLevels.Level("ShortOfMoves", new[] { R }, 2, 55f, FlowLevels.Lanes(R, R, R));

    /// <summary>The events of level tracking and of the services' start-up (ad events and the SDKs' own are left out).</summary>
    private static readonly HashSet<string> Tracked = new()
    {
        "fisrt session", "is_first_open", "device_resolution", "level started", "level_start", "LEVEL_LENGTH",
        "FINISH_LEVEL_1", "level completed", "level failed", "level retry", "level_end",
    };

    private List<(string line, JsonElement properties)> Recorded()
    {
        var lines = File.ReadAllLines(Path.Combine(Folder, EventsFile.FileName));
        var list = new List<(string, JsonElement)>();
        foreach (var text in lines)
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            string name = root.GetProperty("event").GetString()!;
            if (!Tracked.Contains(name)) continue;
            list.Add((root.GetProperty("service").GetString() + " " + name, root.GetProperty("properties").Clone()));
        }
        return list;
    }

    private void Play(int set)
    {
        TapCar(Car(set));
        RunUntil(() => Container(set).containerState != ContainerState.Line, $"set {set}'s container leaves its path");
        RunGameMs(1100);
    }

    private void WaitForPopup(MonoBehaviour popup) => RunUntil(() => popup.gameObject.activeSelf, popup.name + " opens");

    private void Reload(Button button)
    {
        var before = level;
        Click(button);
        RunUntilReloaded(before);
    }

    [Fact]
    public void The_events_file_holds_each_services_events_in_order()
    {
        UseLevels(Tutorial(), ShortOfMoves());
        StoreLevel(1);
        engine.Scenes.LoadNow(nameof(SceneName.Loading));
        // The Firebase check answers on its worker thread; frames of no time pass until it has.
        var check = FirebaseAnalyticController.Instance.dependencyCheck!;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!check.IsCompleted && watch.Elapsed < TimeSpan.FromSeconds(30)) host.Frame(0);
        Assert.True(FirebaseAnalyticController.isReady);
        RunUntil(() => engine.Scenes.ActiveScene.name == nameof(SceneName.Gameplay), "the loading screen opens the gameplay scene");
        host.RunFrames(2);

        // Level 1 to the win, then next.
        for (int set = 0; set < 3; set++) Play(set);
        WaitForPopup(popups.popupWin);
        Reload(popups.popupWin.GetComponentInChildren<Button>()!);

        // Level 2: two retries from the heads-up display, then out of moves.
        Reload(ScreenGamePlayUI.Instance.GetComponentInChildren<Button>()!);
        Reload(ScreenGamePlayUI.Instance.GetComponentInChildren<Button>()!);
        Play(0);
        Play(1);
        WaitForPopup(popups.popupOutOfMove);

        // The fail popup's retry, and out of moves again.
        Reload(popups.popupOutOfMove.GetComponentInChildren<Button>()!);
        Play(0);
        Play(1);
        WaitForPopup(popups.popupOutOfMove);

        var recorded = Recorded();
        Assert.Equal(new[]
        {
            "amplitude fisrt session",
            "gameanalytics is_first_open",
            "gameanalytics device_resolution",
            "amplitude level started", "firebase level_start",                 // level 1
            "gameanalytics LEVEL_LENGTH",                                        // its win
            "singular FINISH_LEVEL_1", "gameanalytics FINISH_LEVEL_1",
            "amplitude level completed", "firebase level_end",
            "amplitude level started", "firebase level_start",                 // level 2
            "amplitude level retry",                                             // heads-up retry
            "amplitude level started", "firebase level_start",
            "amplitude level retry",                                             // heads-up retry
            "amplitude level started", "firebase level_start",
            "gameanalytics LEVEL_LENGTH", "amplitude level failed", "firebase level_end",
            "amplitude level retry",                                             // fail popup's retry
            "amplitude level started", "firebase level_start",
            "gameanalytics LEVEL_LENGTH", "amplitude level failed", "firebase level_end",
        }, recorded.Select(r => r.line));

        string Raw(int index, string key) => recorded[index].properties.GetProperty(key).GetRawText();
        Assert.Equal("\"true\"", Raw(1, "is_first_open"));
        Assert.Equal("\"540x960\"", Raw(2, "resolution"));
        Assert.Equal("1", Raw(3, "current_level"));
        Assert.Equal("\"1\"", Raw(4, "level"));

        var lengths = recorded.Where(r => r.line == "gameanalytics LEVEL_LENGTH").Select(r => r.properties).ToArray();
        Assert.Equal(new[] { "\"1\"", "\"2\"", "\"2\"" }, lengths.Select(p => p.GetProperty("LEVEL").GetRawText()));
        Assert.Equal(new[] { "\"win\"", "\"out_of_move\"", "\"out_of_move\"" }, lengths.Select(p => p.GetProperty("LEVEL_STATUS").GetRawText()));
        // Raised by the heads-up retries only, kept across their reloads, reset by the report.
        Assert.Equal(new[] { "0", "2", "0" }, lengths.Select(p => p.GetProperty("LEVEL_RETRY").GetRawText()));
        Assert.All(lengths, p => Assert.Equal(JsonValueKind.Number, p.GetProperty("LEVEL_LENGTH").ValueKind));

        var completed = recorded.Single(r => r.line == "amplitude level completed").properties;
        Assert.Equal(lengths[0].GetProperty("LEVEL_LENGTH").GetInt32(), completed.GetProperty("level_duration").GetInt32());
        Assert.All(recorded.Where(r => r.line == "amplitude level retry"), r => Assert.Equal("\"2\"", r.properties.GetProperty("current_level").GetRawText()));
        Assert.All(recorded.Where(r => r.line == "amplitude level failed"), r => Assert.Equal("\"out_of_move\"", r.properties.GetProperty("fail_type").GetRawText()));
    }

    public override void Dispose()
    {
        string folder = Folder;
        base.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
