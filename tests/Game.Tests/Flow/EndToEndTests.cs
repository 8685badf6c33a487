/*
 * Plays complete levels from the loading screen to a win or a loss, using only pointer input.
 * StartGame stores a level number, loads the Loading scene and waits for Gameplay; Play then sends
 * one set at a time and waits for its container to land. The small levels are shaped so that each
 * ends in one known way: a win, no moves left, or full trays. Tests finish by clicking a popup or
 * retry button and checking the state of the reloaded scene.
 */
using Dockside.Engine;

namespace Dockside.Game.Tests.Flow;

/// <summary>
/// Whole runs from the loading screen, played through the pointer: a press and a release at a
/// car's place on the screen, and clicks on the screens' buttons where they are drawn.
/// </summary>
public class EndToEndTests : FlowTestBase
{
    private static readonly ColorType R = ColorType.Red, B = ColorType.Blue;

    private static LevelMap Tutorial() => FlowLevels.WithHand(FlowLevels.Level("Level1", new[] { R }, 3, 55f, FlowLevels.Lanes(R, R, R)));

    /// <summary>
    /// Six sets for two ships of three trays each, with exactly six moves. The colours alternate,
    /// so blue, wanted by the head ship, is only every second set.
    /// </summary>
    private static LevelMap TwoShips() => FlowLevels.Level("Level2", new[] { B, R }, 6, 55f, FlowLevels.Lanes(R, B, R, B, R, B));

    /// <summary>Three red sets for one red ship, but only two moves.</summary>
    private static LevelMap ShortOfMoves() => FlowLevels.Level("ShortOfMoves", new[] { R }, 2, 55f, FlowLevels.Lanes(R, R, R));

    /// <summary>The head ship wants red; six blue containers fill the six trays first.</summary>
    private static LevelMap TraysFill() => FlowLevels.Level("TraysFill", new[] { R, B, B }, 12, 55f, FlowLevels.Lanes(B, B, B, B, B, B, R, R, R));

    private void StartGame(int storedLevel, params LevelMap[] levels)
    {
        UseLevels(levels);
        // The level must be stored before the loading screen runs, since the game picks its
        // template from that record.
        StoreLevel(storedLevel);
        engine.Scenes.LoadNow(nameof(SceneName.Loading));
        RunUntil(() => engine.Scenes.ActiveScene.name == nameof(SceneName.Gameplay), "the loading screen opens the gameplay scene");
        host.RunFrames(2);
    }

    /// <summary>Taps the set's car and waits until its container has been sent to a place and has landed there.</summary>
    private void Play(int set)
    {
        var car = Car(set);
        Assert.Equal(CarState.Idle, car.CarState);
        TapCar(car);
        Assert.Equal(CarState.Run, car.CarState);
        // Leaving the Line state means the container has been given a place but is still moving.
        // The 1100 ms of game time after it let the container land before the next set is played.
        RunUntil(() => Container(set).containerState != ContainerState.Line, $"set {set}'s container leaves its path");
        RunGameMs(1100);
    }

    private void WaitForPopup(MonoBehaviour popup) => RunUntil(() => popup.gameObject.activeSelf, popup.name + " opens");


    [Fact]
    public void Level_one_played_to_the_win_then_next_opens_level_two()
    {
        StartGame(1, Tutorial(), TwoShips());
        Assert.Equal("Level 1", ScreenGamePlayUI.Instance.txtlevel.text);
        Assert.True(level.levelMap.gobjHandTutorial!.activeSelf);

        // Three sets use up all three moves, so the win and the last move coincide. The win must
        // take precedence: moveCount ends at 0 and the out-of-moves popup stays closed.
        for (int set = 0; set < 3; set++) Play(set);
        Assert.False(level.levelMap.gobjHandTutorial!.activeSelf);
        Assert.True(GamePlayState.isAllSetDone);
        WaitForPopup(popups.popupWin);

        Assert.Equal("Level 1 Completed!", popups.popupWin.txtContent.text);
        Assert.Empty(level.lstShip);
        Assert.Equal(0, GamePlayState.moveCount);
        Assert.False(popups.popupOutOfMove.gameObject.activeSelf);

        // The level property reads the current instance, so the old controller has to be kept here
        // for RunUntilReloaded to notice the new one.
        var before = level;
        Click(popups.popupWin.GetComponentInChildren<Button>()!);
        RunUntilReloaded(before);

        Assert.Equal(2, StoredLevel);
        // Checks the raw saved text as well, so the new level is known to be written to the
        // preferences and not just held in memory.
        Assert.Contains("\"level\":2", engine.Prefs!.GetString("USER_INFO"), StringComparison.Ordinal);
        Assert.Equal("Level2", level.levelMap.name);
        Assert.Equal("Level 2", ScreenGamePlayUI.Instance.txtlevel.text);
        Assert.Equal("6", ScreenGamePlayUI.Instance.txtMove.text);
        Assert.Equal(new[] { B, R }, level.lstShip.Select(s => s.setColor));
        Assert.False(popups.popupWin.gameObject.activeSelf);
    }

    [Fact]
    public void Running_out_of_moves_loses_and_the_fail_popup_retries_the_level()
    {
        StartGame(1, ShortOfMoves());
        // Two plays spend both moves while the third red set is still on the board, so the ship
        // cannot be filled.
        Play(0);
        Play(1);
        WaitForPopup(popups.popupOutOfMove);

        Assert.Equal("Level 1 Failed!", popups.popupOutOfMove.txtContent.text);
        Assert.Equal(1, Count("Loseeeeeeeee CheckOutOfMove"));
        Assert.Equal(1, Plays(SoundName.Lose));

        var before = level;
        Click(popups.popupOutOfMove.GetComponentInChildren<Button>()!);
        RunUntilReloaded(before);

        Assert.Equal(1, StoredLevel);
        Assert.Equal(2, GamePlayState.moveCount);
        // Every container is back on its path, including the two already sent, so the level was
        // rebuilt and not resumed.
        Assert.All(new[] { 0, 1, 2 }, i => Assert.Equal(ContainerState.Line, Container(i).containerState));
        Play(0);
        Assert.Equal(1, GamePlayState.moveCount);
    }

    [Fact]
    public void Filling_the_trays_loses_and_both_retries_replay_the_level()
    {
        StartGame(1, TraysFill());
        // None of the six blue containers can board the red head ship, so each takes a tray and
        // the sixth fills the last one. Six of the twelve moves remain, which rules out a loss by
        // moves.
        for (int set = 0; set < 6; set++) Play(set);
        WaitForPopup(popups.popupOutOfSlot);

        Assert.Equal("Level 1 Failed!", popups.popupOutOfSlot.txtContent.text);
        Assert.Equal(1, Count("Loseeeeeeeee CheckOutOfTray"));
        Assert.All(level.lstTray, t => Assert.True(t.IsFill));

        // The backdrop covers the heads-up display: the popup's own retry replays the level.
        var before = level;
        Click(popups.popupOutOfSlot.GetComponentInChildren<Button>()!);
        RunUntilReloaded(before);
        // Retrying from the fail popup does not count as a retry; the button on the play screen
        // does, and raises the count to 1 below.
        Assert.Equal(0, GamePlayState.retryCount);

        before = level;
        // Spends a move first, so that finding 12 moves and empty trays after the retry proves a
        // reset.
        Play(0);
        Click(ScreenGamePlayUI.Instance.GetComponentInChildren<Button>()!);
        RunUntilReloaded(before);
        Assert.Equal(1, GamePlayState.retryCount);
        Assert.Equal(12, GamePlayState.moveCount);
        Assert.All(level.lstTray, t => Assert.False(t.IsFill));
        Assert.False(popups.popupOutOfSlot.gameObject.activeSelf);
    }
}
