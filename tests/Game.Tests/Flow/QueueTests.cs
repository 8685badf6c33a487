/*
 * Checks what follows when the head ship leaves. ContainerMoveToNextPoint takes the ship off the
 * queue at once, then either asks for the win if none is left, or moves the others up in about
 * half a second and re-sends parked containers 1500 ms after the call. The tests park containers
 * first, trigger the departure, and step game time to either side of those moments.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Flow;

/// <summary>The queue moving up when the head ship leaves, the win test and the re-send of parked containers.</summary>
public class QueueTests : FlowTestBase
{
    private static readonly ColorType R = ColorType.Red, B = ColorType.Blue, G = ColorType.Green;

    /// <summary>Parks a container while the head ship wants another colour; returns once it has landed.</summary>
    private void Park(ContainerController con)
    {
        // A ready head of the same colour with a free slot would take the container on deck, and
        // it would not end up in a tray.
        Assert.NotEqual(level.lstShip[0].setColor, con.setColor);
        level.MoveContainerToTray(con);
        // Long enough for the jump to land.
        RunGameMs(1100);
        Assert.Equal(ContainerState.Tray, con.containerState);
    }

    [Fact]
    public void When_the_head_leaves_the_others_move_up_and_parked_containers_of_the_new_head_follow_in_set_order()
    {
        // Sets 0 and 1 are blue and the head is red, so both can park; set 1 goes first to make
        // parking order differ from set order.
        OpenLevel(1, FlowLevels.Level("Q", new[] { R, B, R }, 20, FlowLevels.Lanes(B, B, R)));
        Park(Container(1));
        Park(Container(0));
        // Held by reference because the indexes in lstShip shift when the head leaves.
        var (leaving, second, third) = (level.lstShip[0], level.lstShip[1], level.lstShip[2]);
        Vector3 secondBefore = second.transform.position;

        level.ContainerMoveToNextPoint(leaving);

        Assert.Equal(new[] { second, third }, level.lstShip);
        Assert.False(popups.popupWin.gameObject.activeSelf);
        RunGameMs(250);
        // Ships advance towards lower X, so halfway through the move the second ship lies strictly
        // between its old place and the head's.
        Assert.InRange(second.transform.position.X, level.lstPosSpawnShip[0].position.X + 0.01f, secondBefore.X - 0.01f);
        Assert.False(second.IsReady);
        RunGameMs(260);
        AssertNear(level.lstPosSpawnShip[0].position, second.transform.position);
        AssertNear(level.lstPosSpawnShip[1].position, third.transform.position);
        Assert.True(second.IsReady);
        Assert.True(third.IsReady);

        // 510 ms have passed, so this runs to 1480 ms, just before the re-send; the next 40 ms
        // reach 1520, just after it.
        RunGameMs(1500 - 510 - 20);
        Assert.Equal(ContainerState.Tray, Container(0).containerState);
        RunGameMs(40);
        Assert.Equal(ContainerState.Ship, Container(0).containerState);
        Assert.Equal(ContainerState.Ship, Container(1).containerState);
        RunGameMs(1100);
        // Set order, not parking order: set 0 takes the first deck slot.
        Assert.Equal(new[] { Container(0), Container(1) }, second.lstCon);
        Assert.Same(second.lstTray[0].transform, Container(0).transform.parent);
    }

    [Fact]
    public void More_parked_matches_than_free_deck_slots_the_earliest_sets_board_and_the_rest_stay()
    {
        OpenLevel(1, FlowLevels.Level("Q", new[] { R, B }, 20, FlowLevels.Lanes(B, B, B)));
        Park(Container(2));
        Park(Container(0));
        Park(Container(1));
        var next = level.lstShip[1];
        // Two of the three deck slots remain for three parked blue containers, so sets 0 and 1
        // board and set 2 keeps its tray, although it was parked first.
        next.lstTray[0].Fill(true);

        level.ContainerMoveToNextPoint(level.lstShip[0]);
        RunGameMs(1520);

        Assert.Equal(ContainerState.Ship, Container(0).containerState);
        Assert.Equal(ContainerState.Ship, Container(1).containerState);
        Assert.Equal(ContainerState.Tray, Container(2).containerState);
        Assert.True(Container(2).HoldTray!.IsFill);
    }

    [Fact]
    public void The_last_ship_leaving_asks_for_the_win_at_once_and_sends_nothing_on()
    {
        OpenLevel(1, FlowLevels.Level("Q", new[] { R }, 20, FlowLevels.Lanes(B, R)));
        Park(Container(0));

        level.ContainerMoveToNextPoint(level.lstShip[0]);

        Assert.Empty(level.lstShip);
        Assert.True(popups.popupWin.gameObject.activeSelf);
        Assert.True(popups.gobjFade.activeSelf);
        // Runs past the 1500 ms at which a re-send would have come, to show that the parked
        // container stays and the win sound is not repeated.
        RunGameMs(1600);
        Assert.Equal(ContainerState.Tray, Container(0).containerState);
        Assert.Equal(1, Plays(SoundName.Win));
    }

    [Fact]
    public void During_the_first_advance_the_new_head_parks_its_colour_then_takes_it_at_the_re_send()
    {
        OpenLevel(1, FlowLevels.Level("Q", new[] { R, B }, 20, FlowLevels.Lanes(B, R)));
        level.ContainerMoveToNextPoint(level.lstShip[0]);
        var head = level.lstShip[0];
        RunGameMs(100);

        Assert.False(head.IsReady);
        // The colour matches, but a ship that is not ready takes nothing on deck, so the container
        // goes to a tray.
        level.MoveContainerToTray(Container(0));
        Assert.Equal(1, Count("Move to tray"));
        Assert.Equal(ContainerState.Tray, Container(0).containerState);
        RunGameMs(1100);
        // Parked for a ship that was not ready: no out-of-slots test on landing.
        Assert.DoesNotContain(Messages, m => m.StartsWith("isCompareColorShip", StringComparison.Ordinal));

        // 1200 ms have passed since the departure; this brings the total to 1520, just past the
        // re-send.
        RunGameMs(1520 - 1200);
        Assert.Equal(ContainerState.Ship, Container(0).containerState);
        RunGameMs(1100);
        Assert.Equal(new[] { Container(0) }, head.lstCon);
    }

    [Fact]
    public void At_later_advances_the_new_head_is_ready_already_and_takes_containers_while_it_moves()
    {
        OpenLevel(1, FlowLevels.Level("Q", new[] { R, B, G }, 20, FlowLevels.Lanes(G)));
        level.ContainerMoveToNextPoint(level.lstShip[0]);
        RunGameMs(1600);
        var green = level.lstShip[1];
        // Green became ready at the end of the first advance, while second in the queue, and
        // moving up again does not take that away.
        Assert.True(green.IsReady);

        level.ContainerMoveToNextPoint(level.lstShip[0]);
        RunGameMs(100);
        // Proves the ship is still on its way when the container is sent.
        Assert.NotEqual(level.lstPosSpawnShip[0].position.X, green.transform.position.X);
        level.MoveContainerToTray(Container(0));

        Assert.Equal(1, Count("Move to ship"));
        Assert.Equal(ContainerState.Ship, Container(0).containerState);
    }
}
