/*
 * Checks when a level is lost. The trays test reads two flags as a container lands in a parking
 * tray, logs them and acts on them about a second later; if the trays are not lost, the
 * out-of-moves test runs. The tests write state after OpenTrayLevel, because opening a level sets
 * the move counter, then advance game time with RunGameMs and read the outcome from log messages,
 * popups and sounds.
 */
using Dockside.Engine;

namespace Dockside.Game.Tests.Flow;

/// <summary>The two lose tests: out of parking trays and out of moves.</summary>
public class LoseTests : FlowTestBase
{
    private static readonly ColorType R = ColorType.Red, B = ColorType.Blue;

    /// <summary>A red head ship; set 0 is red, sets 1 and 2 blue.</summary>
    private void OpenTrayLevel() =>
        OpenLevel(1, FlowLevels.Level("T", new[] { R, B }, 20, FlowLevels.Lanes(R, B, B)));

    private void FlagTrays(int count)
    {
        // Marks trays as taken without a container in them, so they offer no colour that could
        // match the head ship.
        for (int i = 0; i < count; i++) level.lstTray[i].Fill(true);
    }

    private bool OutOfSlotShown => popups.popupOutOfSlot.gameObject.activeSelf;

    /// <summary>
    /// Fits the out-of-moves line, such as "True - False - True - True"; the anchors keep out the
    /// trays line, which starts with isCompareColorShip.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex FourFlags = new("^(True|False) - (True|False) - (True|False) - (True|False)$");

    private int OutOfMoveTestsRun => Messages.Count(m => FourFlags.IsMatch(m));

    public enum DuringWait { Nothing, FreeATray, SendTheMatchOn }

    [Theory]
    // trays flagged before, park a red one first (head not ready), what changes during the 1000 ms wait,
    // the logged flags, and whether the trays are lost
    [InlineData(5, false, DuringWait.Nothing, "isCompareColorShip: False - True", true)]
    [InlineData(4, false, DuringWait.Nothing, "isCompareColorShip: False - False", false)]
    [InlineData(4, true, DuringWait.Nothing, "isCompareColorShip: True - True", false)]
    [InlineData(5, false, DuringWait.FreeATray, "isCompareColorShip: False - True", true)]
    [InlineData(4, true, DuringWait.SendTheMatchOn, "isCompareColorShip: True - True", false)]
    public void Out_of_slots_is_decided_a_second_after_the_landing_on_what_was_seen_at_it(int flagged, bool parkRed, DuringWait during, string flags, bool lost)
    {
        OpenTrayLevel();
        FlagTrays(flagged);
        if (parkRed)
        {
            // A ready red ship would take the red container on deck, so it is made unready for
            // this one call to force the container into a tray.
            level.lstShip[0].IsReady = false;
            level.MoveContainerToTray(Container(0));
            level.lstShip[0].IsReady = true;
        }
        level.MoveContainerToTray(Container(1));
        RunGameMs(1000);                       // the jump lands
        // First flag: a parked container matches the head ship; second: the trays are full. Five
        // flagged plus the blue one fill all six and lose; four plus red and blue also fill six,
        // but the red one can still leave.
        Assert.Equal(1, Count(flags));

        switch (during)
        {
            case DuringWait.FreeATray: level.lstTray[0].Fill(false); break;
            case DuringWait.SendTheMatchOn: level.MoveContainerToTray(Container(0)); Assert.Equal(ContainerState.Ship, Container(0).containerState); break;
        }
        // Stops just short of the decision; the next 100 ms pass it. A tray freed meanwhile does
        // not save the level, as the flags were read at the landing.
        RunGameMs(950);
        Assert.False(OutOfSlotShown);
        Assert.Equal(0, OutOfMoveTestsRun);

        RunGameMs(100);
        Assert.Equal(lost, OutOfSlotShown);
        Assert.Equal(lost ? 1 : 0, Count("Loseeeeeeeee CheckOutOfTray"));
        // When the trays are not lost the out-of-moves test runs instead.
        if (lost) Assert.Equal(0, OutOfMoveTestsRun);
        else Assert.True(OutOfMoveTestsRun >= 1);
        if (lost)
        {
            Assert.True(popups.gobjFade.activeSelf);
            Assert.Equal(1, Plays(SoundName.Lose));
        }
    }

    [Fact]
    public void A_level_won_while_the_trays_test_waits_is_not_lost_afterwards()
    {
        OpenTrayLevel();
        FlagTrays(5);
        level.MoveContainerToTray(Container(1));
        RunGameMs(1000);
        // Leaves the red head as the last ship, so its departure empties the queue and wins while
        // the trays test is still pending.
        level.lstShip.RemoveAt(1);
        level.ContainerMoveToNextPoint(level.lstShip[0]);
        Assert.True(popups.popupWin.gameObject.activeSelf);

        RunGameMs(1100);
        Assert.False(OutOfSlotShown);
    }

    [Theory]
    // moves left, head ship full, every set done, a car running → out of moves?
    [InlineData(0, false, false, false, "True - True - True - True", true)]
    [InlineData(1, false, false, false, "False - True - True - True", false)]
    [InlineData(0, true, false, false, "True - False - True - True", false)]
    [InlineData(0, false, true, false, "True - True - False - True", false)]
    [InlineData(0, false, false, true, "True - True - True - False", false)]
    public void Out_of_moves_needs_all_four_flags(int moves, bool headFull, bool allDone, bool carRunning, string flags, bool lost)
    {
        OpenTrayLevel();
        // In log order the flags mean no moves left, head ship not full, sets not all done and no
        // car running; one False keeps the level going.
        GamePlayState.moveCount = moves;
        if (headFull) foreach (var slot in level.lstShip[0].lstTray) slot.Fill(true);
        GamePlayState.isAllSetDone = allDone;
        if (carRunning) GameManager.Instance.lstCarRunning.Add(Car(0));

        level.CheckOutOfMove();

        Assert.Equal(1, Count(flags));
        Assert.Equal(lost, popups.popupOutOfMove.gameObject.activeSelf);
        Assert.Equal(lost ? 1 : 0, Count("Loseeeeeeeee CheckOutOfMove"));
    }

    [Fact]
    public void Each_test_that_holds_asks_again_but_the_result_is_reported_once()
    {
        OpenTrayLevel();
        GamePlayState.moveCount = 0;
        GamePlayState.retryCount = 3;

        level.CheckOutOfMove();
        Assert.Equal(0, GamePlayState.retryCount);      // the level end was tracked
        // Set above zero again so that a second report would show up as a reset to 0.
        GamePlayState.retryCount = 3;
        level.CheckOutOfMove();

        Assert.Equal(2, Count("Loseeeeeeeee CheckOutOfMove"));
        Assert.Equal(2, Plays(SoundName.Lose));
        Assert.Equal(3, GamePlayState.retryCount);      // not tracked a second time
        Assert.True(popups.isPushEvent);
    }
}
