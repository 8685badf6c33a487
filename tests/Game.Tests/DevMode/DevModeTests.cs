/*
 * Drives the hidden developer mode through whole headless runs that share one preferences object
 * and one log sink. StartRun builds a new host on those preferences, loads the Loading scene and
 * puts the test sequence and code on the tool. Tests then tap the hidden buttons to reveal the
 * code field, type into it, and read the flag stored under DevModeFlagStore.KEY. The right code
 * stores 1, and the next StartRun consumes it, so the effect of an unlock can only be seen by
 * starting another run. The last theories check how build values are parsed, and two tests cover
 * the developer buttons themselves.
 */
using Dockside.Engine;
using Dockside.Game.Tests.Flow;
using Vell.UnitTest;

namespace Dockside.Game.Tests.DevMode;

/// <summary>
/// The hidden developer mode as a tester meets it: taps on the two hidden buttons, the code typed
/// into the field, and runs of the game one after another on the same preferences.
/// </summary>
public sealed class DevModeTests : IDisposable
{
    // Test values set on the tool's fields (a build's own values never appear in the repository).
    private static readonly int[] Sequence = { 0, 1, 1, 0, 1, 0, 0, 1, 1 };
    /// <summary>
    /// 21 characters long, the length ParseCode accepts, so Code[..20] in the tests is the code
    /// without its last character.
    /// </summary>
    private const string Code = "Dock7side9Test3Code21";

    /// <summary>
    /// Shared by the runs of one test, so a flag written in one run is there for the next to read.
    /// </summary>
    private readonly PlayerPrefs prefs = new();
    private readonly MemoryLogSink log = new();
    private HeadlessHost host = null!;

    public DevModeTests()
    {
        // Debug is static, so the sink added here outlives the test object unless Dispose removes
        // it.
        Debug.AddSink(log);
    }

    public void Dispose()
    {
        Debug.RemoveSink(log);
        GameStatics.Reset();
    }

    /// <summary>
    /// Usable only after StartRun has set the host. Each run replaces the host, so objects found
    /// earlier belong to the previous engine.
    /// </summary>
    private GameEngine engine => host.Engine;

    /// <summary>Starts a run of the game on the shared preferences and runs its first frame in the Loading scene.</summary>
    private ReleaseCheatTool StartRun()
    {
        // Statics outlive a host, so they are cleared before the new one is built. Without this,
        // state from the last run would leak into the next.
        GameStatics.Reset();
        GameLayers.Define();
        host = new HeadlessHost();
        // The preferences must be in place before the scene loads, because the stored flag is read
        // and reset during the start of the run.
        engine.Prefs = prefs;
        var level = FlowLevels.Level("Level1", new[] { ColorType.Red }, 3, FlowLevels.Lanes(ColorType.Red, ColorType.Red, ColorType.Red));
        GameScenes.Register(engine, () => new[] { level });
        // Emptied before the first scene loads, so the messages a test reads come from this run,
        // its loading included.
        log.Clear();
        engine.Scenes.LoadNow(nameof(SceneName.Loading));
        host.Frame();
        var tool = engine.FindObjectOfType<ReleaseCheatTool>()!;
        // Set after the first frame, when the tool exists, and before any tap. The list is a copy,
        // so the tool cannot change the shared array.
        tool.unlockSequence = new List<int>(Sequence);
        tool.accessCode = Code;
        return tool;
    }

    /// <summary>Taps the first set's car where it shows on screen and lets its container board the ship.</summary>
    private void PlayOneCar()
    {
        // Reads the current level, so the Gameplay scene must already be active.
        var car = LevelController.Instance.levelMap.lstSet[0].carController!;
        // The car's position is raised by 0.4 so that the tap lands on its body and not at its
        // base.
        var p = Camera.Main(engine)!.WorldToScreenPoint(car.transform.position + new System.Numerics.Vector3(0f, 0.4f, 0f));
        host.Tap(new System.Numerics.Vector2(p.X, p.Y));
        host.RunFrames(180);
    }

    private Button Hidden(int index) => engine.Find("HiddenButton" + index)!.GetComponent<Button>()!;

    private void TapHidden(int index) => host.Tap(UILayout.GetScreenCenter(Hidden(index)));

    /// <summary>
    /// Each character is a button index: '1' - '0' gives 1, the right button.
    /// </summary>
    private void TapAll(string taps)
    {
        foreach (char c in taps) TapHidden(c - '0');
    }

    /// <summary>Focuses the code field with a tap, then types each chunk in a frame of its own.</summary>
    private void Type(ReleaseCheatTool tool, params string[] chunks)
    {
        // Tapping again focuses the field without clearing it, so two calls in a row build up one
        // text.
        host.Tap(UILayout.GetScreenCenter(tool.inputCode));
        Assert.True(tool.inputCode.isFocused);
        foreach (var chunk in chunks)
        {
            engine.Input.Inject(new PointerState { typed = chunk });
            host.Frame();
        }
    }

    /// <summary>
    /// Reads the four buttons as one answer. The search includes inactive objects, since hidden
    /// buttons must be found too. The first Single throws if a name is missing or doubled, and the
    /// last one throws if the four buttons disagree.
    /// </summary>
    private bool DeveloperButtonsShown() =>
        new[] { "TestSuitButton", "RemoteValueButton", "NextLevelButton", "ReturnLevelButton" }
            .Select(n => engine.FindObjectsOfType<Transform>(true).Single(t => t.name == n).gameObject.activeSelf)
            .Distinct().Single();

    /// <summary>
    /// A wrong tap sets progress to 0 and is not itself counted as a first step. In "010" the third
    /// tap should be 1, so progress falls to 0 although 0 opens the sequence; one more 0 then gives
    /// 1. Once all nine are matched, progress stays at 9 whatever follows.
    /// </summary>
    public static TheoryData<string, string, int, bool> TapCases() => new()
    {
        // taps (0 = left, 1 = right) | what they show | progress after | sequence complete
        { "011010011", "the nine taps of the sequence", 9, true },
        { "01101001", "eight right taps", 8, false },
        { "011010010", "a wrong ninth tap after eight right ones", 0, false },
        { "010", "a wrong tap equal to the sequence's first entry", 0, false },
        { "0100", "after such a wrong tap, the first entry counts as the first step again", 1, false },
        { "1011010011", "a wrong first tap, then the whole sequence", 9, true },
        { "01101001100", "taps after completion change nothing", 9, true },
        { "0110100111", "a wrong tap after completion changes nothing either", 9, true },
    };

    [Theory]
    [MemberData(nameof(TapCases))]
    public void The_hidden_buttons_follow_the_sequence_and_a_wrong_tap_starts_it_again(string taps, string what, int progress, bool done)
    {
        var tool = StartRun();
        // The field starts hidden, so finding it active later can only come from the taps.
        Assert.False(tool.inputCode.gameObject.activeSelf);

        TapAll(taps);

        Assert.True(progress == tool.unlockProgress, what);
        Assert.Equal(done, tool.unlockDone);
        Assert.Equal(done, tool.inputCode.gameObject.activeSelf);
    }

    /// <summary>
    /// The match is exact and on the whole text: one extra character, one missing or a change of
    /// case leaves the flag at 0. How the text is split over frames makes no difference.
    /// </summary>
    public static TheoryData<string[], bool> CodeCases() => new()
    {
        // chunks typed, one frame each | flag stored
        { Code.Select(c => c.ToString()).ToArray(), true },
        { new[] { Code }, true },
        { new[] { Code + "X" }, false },
        { new[] { Code[..20] }, false },
        { new[] { Code.ToUpperInvariant() }, false },
        { new[] { "Wrong", "\b" }, false },
    };

    [Theory]
    [MemberData(nameof(CodeCases))]
    public void The_whole_text_of_the_field_must_be_the_code(string[] chunks, bool stored)
    {
        var tool = StartRun();
        TapAll("011010011");

        Type(tool, chunks);

        // The default of -1 tells a key that was never written from a stored 0.
        Assert.Equal(stored ? 1 : 0, prefs.GetInt(DevModeFlagStore.KEY, -1));
        Assert.Equal(!stored, tool.inputCode.gameObject.activeSelf);
        // Even a successful unlock leaves the log off for the rest of the current run.
        Assert.False(Debug.logEnabled);
    }

    [Fact]
    public void The_code_typed_one_character_at_a_time_matches_on_the_last_one()
    {
        var tool = StartRun();
        TapAll("011010011");
        // The first 20 characters arrive in one frame and must not unlock; the second call adds
        // the 21st, which completes the match and hides the field.
        Type(tool, Code[..20]);
        Assert.Equal(0, prefs.GetInt(DevModeFlagStore.KEY));

        Type(tool, Code[20..]);

        Assert.Equal(1, prefs.GetInt(DevModeFlagStore.KEY));
        Assert.False(tool.inputCode.gameObject.activeSelf);
    }

    /// <summary>
    /// Follows the flag through three runs: 0 on a fresh install, 1 after the unlock, back to 0 as
    /// run 2 starts, and still 0 for run 3. Resetting it at the start is what limits developer mode
    /// to a single run.
    /// </summary>
    [Fact]
    public void An_unlock_gives_one_run_with_the_log_and_the_developer_buttons_then_runs_without()
    {
        // Run 1, a fresh install: the flag is written as 0, the log is off, the buttons hidden.
        var tool = StartRun();
        Assert.Equal(0, prefs.GetInt(DevModeFlagStore.KEY, -1));
        Assert.False(Debug.logEnabled);
        Assert.False(DeveloperButtonsShown());
        TapAll("011010011");
        Type(tool, Code);
        Assert.Equal(1, prefs.GetInt(DevModeFlagStore.KEY));
        Assert.False(Debug.logEnabled);

        // Run 2 consumes the flag: the log is on and the developer buttons show, in both scenes.
        StartRun();
        Assert.Equal(0, prefs.GetInt(DevModeFlagStore.KEY));
        Assert.True(Debug.logEnabled);
        Assert.True(DeveloperButtonsShown());
        host.RunUntil(() => engine.Scenes.ActiveScene.name == nameof(SceneName.Gameplay), 600);
        Assert.Equal(nameof(SceneName.Gameplay), engine.Scenes.ActiveScene.name);
        PlayOneCar();
        // Checked again after the scene change, because the buttons have to stay visible in play
        // as well as on the loading screen.
        Assert.True(DeveloperButtonsShown());
        Assert.Contains("Move to ship", log.Messages);

        // Run 3 is locked again.
        StartRun();
        Assert.False(Debug.logEnabled);
        Assert.False(DeveloperButtonsShown());
    }

    [Fact]
    public void A_locked_run_logs_nothing_from_the_loading_screen_into_play()
    {
        StartRun();
        host.RunUntil(() => engine.Scenes.ActiveScene.name == nameof(SceneName.Gameplay), 600);
        PlayOneCar();

        // Shows that the car was really played. Without it, an empty log could simply mean that
        // nothing had happened.
        Assert.Equal(ContainerState.Ship, LevelController.Instance.levelMap.lstSet[0].conController!.containerState);
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void The_unlock_never_writes_its_values_to_the_log()
    {
        // A developer run, so every line the tool might write would show.
        prefs.SetInt(DevModeFlagStore.KEY, 1);
        var tool = StartRun();
        Assert.True(Debug.logEnabled);
        TapAll("1011010011");
        // The three chunks join up to the full code, so the unlock succeeds while the log is on.
        // The flag was reset to 0 when the run began, so the 1 read next comes from this typing.
        Type(tool, "Dock7", "side9Test3Code2", "1");
        Assert.Equal(1, prefs.GetInt(DevModeFlagStore.KEY));

        // Looks for the first five characters as well as the full tap sequence, so a partly typed
        // code in a message would also fail the test.
        Assert.DoesNotContain(log.Messages, m => m.Contains("Dock7", StringComparison.Ordinal) || m.Contains("011010011", StringComparison.Ordinal));
    }

    [Fact]
    public void A_build_without_values_cannot_be_unlocked()
    {
        var tool = StartRun();
        // Replaces the test values with what parsing gives when a build supplies none.
        tool.unlockSequence = DevModeBuildValues.ParseSequence(null);
        tool.accessCode = DevModeBuildValues.ParseCode(null);

        // Twelve alternating taps, more than a full sequence of nine, must neither complete the
        // unlock nor show the field.
        for (int i = 0; i < 12; i++) TapHidden(i % 2);
        Assert.False(tool.unlockDone);
        Assert.False(tool.inputCode.gameObject.activeSelf);

        // Even with the field forced open, no text unlocks it.
        tool.inputCode.gameObject.SetActive(true);
        // Type needs the field active to focus it. It then sends a letter and a backspace in
        // separate frames, and the flag must still be 0 after both.
        Type(tool, "x", "\b");
        Assert.Equal(0, prefs.GetInt(DevModeFlagStore.KEY));
    }

    [Theory]
    [InlineData("011010011", 9)]
    [InlineData("000000000", 9)]
    [InlineData("01101001", 0)]        // eight
    [InlineData("0110100111", 0)]      // ten
    [InlineData("011010012", 0)]       // not a button index
    [InlineData("0,1,1,0,1,0,0,1,1", 0)]
    [InlineData("", 0)]
    public void The_built_sequence_is_nine_indices_or_nothing(string text, int length)
    {
        // Input that breaks the rule gives an empty list, not a shortened one: ten digits yield 0
        // entries, not the first nine. Repeated digits are fine, as the nine zeros show.
        Assert.Equal(length, DevModeBuildValues.ParseSequence(text).Count);
    }

    [Theory]
    [InlineData("Dock7side9Test3Code21", true)]
    [InlineData("Dock7side9Test3Code2", false)]     // 20
    [InlineData("Dock7side9Test3Code210", false)]   // 22
    [InlineData("Dock7side9Test3Code2-", false)]    // not a letter or digit
    [InlineData("Dock7side9Test3Codé2", false)]     // not ASCII
    [InlineData("", false)]
    public void The_built_code_is_21_letters_and_digits_or_nothing(string text, bool kept)
    {
        // A rejected text comes back as an empty string, neither trimmed nor cut to length.
        Assert.Equal(kept ? text : "", DevModeBuildValues.ParseCode(text));
    }

    [Fact]
    public void The_developer_objects_survive_scene_loads_and_the_tool_never_registers()
    {
        // Starts a developer run, so that the buttons clicked below are showing.
        prefs.SetInt(DevModeFlagStore.KEY, 1);
        var tool = StartRun();
        var canvas = GlobalCanvas.Instance;
        var cheat = engine.FindObjectOfType<GamePlayCheat>()!;
        host.RunUntil(() => engine.Scenes.ActiveScene.name == nameof(SceneName.Gameplay), 600);
        var first = LevelController.Instance;
        Click(cheat.btnCheact.GetComponentInChildren<Button>()!);
        Click(cheat.btnCheact2.GetComponentInChildren<Button>()!);
        Click(canvas.remoteValueBtn.GetComponentInChildren<Button>()!);
        // The three clicks must neither reload the scene nor move the stored level from 1.
        Assert.Same(first, LevelController.Instance);
        Assert.Equal(1, Storage.Db.storage.UserInfo.level);

        engine.Scenes.LoadScene(nameof(SceneName.Gameplay));
        // Gives the requested load time to happen before the controllers are compared.
        host.RunFrames(2);

        Assert.NotSame(first, LevelController.Instance);
        // The level controller is replaced by the load while these three objects live on. The tool
        // is alive yet its Instance is null, so it has to be found by a search.
        Assert.True(tool.IsAlive() && canvas.IsAlive() && cheat.IsAlive());
        Assert.Null(ReleaseCheatTool.Instance);
    }

    [Fact]
    public void The_debugger_button_opens_the_mediation_debugger_before_the_ads_are_set_up()
    {
        prefs.SetInt(DevModeFlagStore.KEY, 1);
        StartRun();
        // Fixes the starting point: the ads are not initialised and no debugger object exists, so
        // the one found after the click was opened by it.
        Assert.False(Dockside.Vendor.AppLovin.MaxSdk.Of(engine).IsInitialized());
        Assert.Null(engine.Find("MediationDebugger"));

        Click(GlobalCanvas.Instance.testBtn.GetComponentInChildren<Button>()!);
        host.Frame();

        Assert.True(engine.Find("MediationDebugger")?.activeInHierarchy);
    }

    /// <summary>
    /// Waits up to 600 frames for the scene fade to go, because a tap made while it covers the
    /// screen would not reach the button.
    /// </summary>
    private void Click(Button button)
    {
        host.RunUntil(() => !SceneController.Instance.imgFadeUI.gameObject.activeSelf, 600);
        host.Tap(UILayout.GetScreenCenter(button));
    }
}
