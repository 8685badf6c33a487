/*
 * Checks the screens around a level and the progress they store. Results are shown by calling the
 * popup controller directly, without playing the level. Buttons are then clicked through the host,
 * and RunUntilReloaded waits for the scene to be loaded again, so tests keep the old level in a
 * local before clicking and read the level, popups and display afresh afterwards. The stored level
 * is checked both through StoredLevel and in the saved USER_INFO text. The loading tests start
 * from the loading scene instead.
 */
using Dockside.Engine;

namespace Dockside.Game.Tests.Flow;

/// <summary>The heads-up display, the result popups and their buttons, and the loading screen.</summary>
public class ScreenTests : FlowTestBase
{
    private static readonly ColorType R = ColorType.Red;

    /// <summary>
    /// One red ship and three red sets; the name tells the tests which level was loaded.
    /// </summary>
    private static LevelMap Simple(string name, int moves = 12) => FlowLevels.Level(name, new[] { R }, moves, FlowLevels.Lanes(R, R, R));

    private Button HudRetry => ScreenGamePlayUI.Instance.GetComponentInChildren<Button>()!;


    public enum Result { Win, OutOfMove, OutOfSlot }

    [Theory]
    [InlineData(Result.Win, "Level 7 Completed!", SoundName.Win)]
    [InlineData(Result.OutOfMove, "Level 7 Failed!", SoundName.Lose)]
    [InlineData(Result.OutOfSlot, "Level 7 Failed!", SoundName.Lose)]
    public void A_result_plays_its_sound_and_shows_its_popup_over_the_backdrop(Result result, string title, SoundName sound)
    {
        OpenLevel(7, Enumerable.Range(1, 7).Select(i => Simple("L" + i)).ToArray());
        Assert.Equal("Level 7", ScreenGamePlayUI.Instance.txtlevel.text);
        // Above zero so that the reset made by the report can be seen.
        GamePlayState.retryCount = 2;
        // Gives the level a length of one second, which the report must carry.
        RunGameMs(1000);

        (Action show, MonoBehaviour popup, Text text) = result switch
        {
            Result.Win => ((Action)popups.ShowWin, (MonoBehaviour)popups.popupWin, popups.popupWin.txtContent),
            Result.OutOfMove => (popups.ShowOutOfMove, popups.popupOutOfMove, popups.popupOutOfMove.txtContent),
            _ => (popups.ShowOutOfSlot, popups.popupOutOfSlot, popups.popupOutOfSlot.txtContent),
        };
        // The popup, backdrop and report flag must be off beforehand, or the checks after show()
        // would prove nothing.
        Assert.False(popups.gobjFade.activeSelf);
        Assert.False(popup.gameObject.activeSelf);
        Assert.False(popups.isPushEvent);

        show();

        Assert.Equal(title, text.text);
        Assert.True(popups.gobjFade.activeSelf);
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal(1, Plays(sound));
        // Reported: the level's length in game seconds, and a fresh session.
        Assert.True(popups.isPushEvent);
        Assert.Equal(1, TrackingController.Instance.levelLength);
        Assert.Equal(0f, GamePlayState.levelStartTime);
        Assert.Equal(0, GamePlayState.retryCount);
    }

    [Fact]
    public void The_moves_text_follows_the_counter()
    {
        OpenLevel(1, Simple("M", moves: 12));
        Assert.Equal("12", ScreenGamePlayUI.Instance.txtMove.text);
        GamePlayState.moveCount = 11;
        // Called right after the counter is written, with no frame in between, so the new text
        // comes from this call.
        ScreenGamePlayUI.Instance.UpdateMove();
        Assert.Equal("11", ScreenGamePlayUI.Instance.txtMove.text);
    }

    /// <summary>The level label, the moves box and the retry button sit centred on one row of the heads-up display.</summary>
    [Theory]
    [InlineData("MovesCard", 540, 960)]
    [InlineData("RetryButton", 540, 960)]
    [InlineData("MovesCard", 720, 1280)]
    [InlineData("RetryButton", 1080, 1920)]
    public void The_heads_up_row_shares_one_vertical_centre(string element, int screenWidth, int screenHeight)
    {
        OpenLevel(1, Simple("L1"));
        var hud = ScreenGamePlayUI.Instance.gameObject;
        // Single fails the test if the name is missing or used twice in the display.
        var other = hud.GetComponentsInChildren<Transform>().Single(t => t.gameObject.name == element).gameObject;

        // The placement is worked out for the given size, so the row can be checked at several
        // resolutions without resizing a window. Centres are compared because the elements may
        // differ in height.
        float labelY = UILayout.GetPlacement(ScreenGamePlayUI.Instance.txtlevel.gameObject, screenWidth, screenHeight).rect.center.Y;
        float otherY = UILayout.GetPlacement(other, screenWidth, screenHeight).rect.center.Y;

        Assert.Equal(labelY, otherY, 0.5f);
    }

    [Fact]
    public void The_heads_up_retry_reloads_the_level_and_counts_retries_across_loads()
    {
        OpenLevel(3, Simple("L1"), Simple("L2"), Simple("L3"));
        // Starts at 1 so that two presses must give 3; a counter cleared by the reload would end
        // lower.
        GamePlayState.retryCount = 1;

        for (int press = 0; press < 2; press++)
        {
            var before = level;
            // The button is looked up again for each press, as the reload replaces the scene it
            // belongs to.
            Click(HudRetry);
            RunUntilReloaded(before);
        }

        Assert.Equal(3, GamePlayState.retryCount);
        Assert.Equal(2, Plays(SoundName.Click));
        Assert.Equal(3, StoredLevel);
        Assert.Equal("L3", level.levelMap.name);
        // The retry brings back the full move count of the level.
        Assert.Equal(12, GamePlayState.moveCount);
    }

    [Theory]
    [InlineData(Result.OutOfMove)]
    [InlineData(Result.OutOfSlot)]
    public void A_fail_popup_retry_replays_the_same_level_without_counting_a_retry(Result result)
    {
        OpenLevel(2, Simple("L1"), Simple("L2"));
        var popup = result == Result.OutOfMove ? popups.popupOutOfMove : popups.popupOutOfSlot;
        if (result == Result.OutOfMove) popups.ShowOutOfMove(); else popups.ShowOutOfSlot();
        // Showing the result has reported the level and left the counter at 0. Unlike the retry in
        // the heads-up display, the popup's button must not raise it.
        Assert.Equal(0, GamePlayState.retryCount);
        var before = level;

        Click(popup.GetComponentInChildren<Button>()!);
        RunUntilReloaded(before);

        Assert.Equal(1, Plays(SoundName.Click));
        Assert.Equal(0, GamePlayState.retryCount);
        Assert.Equal(2, StoredLevel);
        Assert.Equal("L2", level.levelMap.name);
        Assert.False(popups.popupOutOfMove.gameObject.activeSelf);
        // The reloaded scene can report a result again.
        Assert.False(popups.isPushEvent);
    }

    [Fact]
    public void Next_stores_the_raised_level_once_and_opens_it()
    {
        OpenLevel(1, Simple("L1"), Simple("L2"), Simple("L3"));
        popups.ShowWin();
        var next = popups.popupWin.GetComponentInChildren<Button>()!;
        var before = level;

        Click(next);
        // Raising the level twice would store 3 and open L3, which is why a third level is
        // supplied.
        host.Tap(UILayout.GetScreenCenter(next));     // a second press lands on the fade
        RunUntilReloaded(before);

        Assert.Equal(2, StoredLevel);
        Assert.Contains("\"level\":2", engine.Prefs!.GetString("USER_INFO"), StringComparison.Ordinal);
        Assert.Equal("L2", level.levelMap.name);
        Assert.Equal("Level 2", ScreenGamePlayUI.Instance.txtlevel.text);
    }

    /// <summary>
    /// Numbers below 1 are read as 1, so Next leads to 2. At the top the raise stops at
    /// int.MaxValue, where plain addition would wrap round to a negative level.
    /// </summary>
    public static TheoryData<string, int, int, string, int> LevelsAtTheEdges => new()
    {
        // case                        stored  shown in the HUD  template played  stored after next
        { "level 0",                   0,      1,                "L1",            2 },
        { "a negative level",          -7,     1,                "L1",            2 },
        { "the smallest number",       int.MinValue, 1,          "L1",            2 },
        { "the level before the last", int.MaxValue - 1, int.MaxValue - 1, "L",   int.MaxValue },
        { "the largest number",        int.MaxValue, int.MaxValue, "L",           int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(LevelsAtTheEdges))]
    public void A_stored_level_is_kept_from_one_to_the_largest_number_when_read_and_when_raised(string @case, int stored, int shown, string template, int afterNext)
    {
        OpenLevel(stored, Enumerable.Range(1, 7).Select(i => Simple("L" + i)).ToArray());
        Assert.True(shown == StoredLevel, @case);
        Assert.Equal($"Level {shown}", ScreenGamePlayUI.Instance.txtlevel.text);
        // For the huge levels only the prefix "L" is checked, so the test does not fix which of
        // the seven templates is replayed. "L1" is unambiguous, as there is no L10.
        Assert.StartsWith(template, level.levelMap.name);
        popups.ShowWin();
        var before = level;

        Click(popups.popupWin.GetComponentInChildren<Button>()!);
        RunUntilReloaded(before);

        Assert.Equal(afterNext, StoredLevel);
        // The closing brace ends the number, so that a stored 21 would not pass for 2.
        Assert.Contains($"\"level\":{afterNext}}}", engine.Prefs!.GetString("USER_INFO"), StringComparison.Ordinal);
        Assert.Equal($"Level {afterNext}", ScreenGamePlayUI.Instance.txtlevel.text);
    }

    [Fact]
    public void Leaving_on_the_win_popup_without_next_replays_the_same_level()
    {
        OpenLevel(4, Simple("L1"), Simple("L2"), Simple("L3"), Simple("L4"));
        popups.ShowWin();
        // Showing the win leaves the stored level alone; it is the press on Next that raises it. A
        // player who leaves here therefore gets level 4 again.
        Assert.Equal(4, StoredLevel);
        Assert.Contains("\"level\":4", engine.Prefs!.GetString("USER_INFO"), StringComparison.Ordinal);
    }

    /// <summary>
    /// At 0.75 s t is 0.25, the curve gives 0.1875 - 0.03125 = 0.15625, and 0.2 + 0.8 × 0.15625 =
    /// 0.325.
    /// </summary>
    [Theory]
    // seconds after the start, the bar's fill then (0.2 plus 0.8 of the ease-in-out curve, 3t² − 2t³, at t = seconds / 3)
    [InlineData(0.75, 0.325f)]
    [InlineData(1.5, 0.6f)]
    [InlineData(2.25, 0.875f)]
    public void The_loading_bar_fills_from_its_start_value_then_the_gameplay_scene_opens(double seconds, float fill)
    {
        // The levels must be in place before the loading scene starts, because the gameplay scene
        // opens from it without a further step by the test.
        UseLevels(Simple("L1"));
        engine.Scenes.LoadNow(nameof(SceneName.Loading));
        var screen = engine.FindObjectOfType<UILoadingScreen>()!;
        Assert.Equal(0.2f, screen.startValue);
        Assert.Equal(3f, screen.waitTime);
        Assert.Equal(0.2f, screen.imgLoadingFill.fillAmount, 3);

        host.RunSeconds(seconds);
        Assert.Equal(fill, screen.imgLoadingFill.fillAmount, 0.01f);
        // Brings the total to 2.95 s whatever the row, just short of the 3 s wait; the next 0.1 s
        // passes it and the bar must be full.
        host.RunSeconds(2.95 - seconds);
        Assert.Equal(nameof(SceneName.Loading), engine.Scenes.ActiveScene.name);
        host.RunSeconds(0.1);
        Assert.Equal(1f, screen.imgLoadingFill.fillAmount);

        // The scene change may take further frames after the bar is full, so the test waits for it
        // instead of checking at once.
        RunUntil(() => engine.Scenes.ActiveScene.name == nameof(SceneName.Gameplay), "the gameplay scene opens");
        Assert.False(screen.gameObject.IsAlive());
        // The data controller outlives the scene change that destroys the loading screen, and
        // gameplay can go on using its data.
        Assert.True(DataModelController.Instance.IsAlive());
        Assert.Equal(12, DataModelController.Instance.DataModel!.datas.Count);
    }
}
