/*
 * Checks where MoveContainerToTray sends a container: to the first free deck slot if its colour
 * matches a ready head ship, otherwise to the first free parking tray, or nowhere. The tests set
 * the ship's readiness and the slot and tray flags by hand, route a container, and check its
 * state, its parent or tray, and its landing point. Places are taken at the moment of sending,
 * while positions and drop sounds are checked after the jump has had time to end.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Flow;

public class RoutingTests : FlowTestBase
{
    /// <summary>
    /// Indexes into the lanes opened below; set 2 is red as well.
    /// </summary>
    private const int RedSet = 0, BlueSet = 1;

    private void OpenRedShipLevel() =>
        OpenLevel(1, FlowLevels.Level("Routing", new[] { ColorType.Red, ColorType.Blue }, 9, FlowLevels.Lanes(ColorType.Red, ColorType.Blue, ColorType.Red)));

    private static void Flag(IReadOnlyList<Tray> trays, string pattern)
    {
        // Writes the flag for '0' too, so earlier fills are cleared. The pattern must not be
        // longer than the list.
        for (int i = 0; i < pattern.Length; i++) trays[i].Fill(pattern[i] == '1');
    }

    /// <summary>
    /// A ready ship of the right colour with a full deck leaves the container where it is, even
    /// with free trays; trays serve a matching container only while the ship is not ready.
    /// </summary>
    [Theory]
    // container, head ship ready, deck slots filled, parking trays filled → where it goes, and how high the jump rises above its straight line
    [InlineData(RedSet, true, "110", "000000", "slot 2", 5f)]
    [InlineData(RedSet, true, "000", "111111", "slot 0", 5f)]
    [InlineData(RedSet, true, "111", "000000", "stays", 0f)]
    [InlineData(RedSet, false, "000", "100000", "tray 1", 5f)]
    [InlineData(RedSet, false, "010", "111111", "stays", 0f)]
    [InlineData(BlueSet, true, "000", "101000", "tray 1", 5f)]
    [InlineData(BlueSet, true, "000", "111111", "stays", 0f)]
    [InlineData(BlueSet, false, "000", "000000", "tray 0", 5f)]
    public void A_closed_container_goes_to_the_first_free_place_it_may_take(int setIndex, bool shipReady, string slots, string trays, string expected, float hop)
    {
        OpenRedShipLevel();
        var head = level.lstShip[0];
        head.IsReady = shipReady;
        Flag(head.lstTray, slots);
        Flag(level.lstTray, trays);
        var con = Container(setIndex);
        Vector3 before = con.transform.position;

        // Splits "slot 2" into the kind "slot" and the index 2; a container that stays gets index
        // -1, which is not used to look up a place.
        var (kind, index) = expected == "stays" ? ("stays", -1) : (expected.Split(' ')[0], int.Parse(expected.Split(' ')[1]));
        Vector3 place = kind switch { "slot" => head.lstTray[index].transform.position, "tray" => level.lstTray[index].transform.position, _ => before };
        // Deck landings have a fixed height of 4.5, whereas a tray landing ends half a unit above
        // the height the container started from.
        Vector3 end = kind switch { "slot" => place with { Y = 4.5f }, "tray" => place with { Y = before.Y + 0.5f }, _ => before };

        level.MoveContainerToTray(con);
        // The highest point above the straight line from the start to the landing (how far along
        // the line the container is shows in its ground position).
        float highest = 0f;
        // Horizontal path only, since height is what is being measured. It is zero for a container
        // that stays, and the check in the loop then skips the division by its squared length,
        // leaving the highest rise at 0.
        var ground = new Vector2(end.X - before.X, end.Z - before.Z);
        for (double ms = 0; ms < 1100; ms += 10)
        {
            RunGameMs(10);
            if (ground.Length() < 1e-3f) continue;
            Vector3 p = con.transform.position;
            // Projects the position onto the path, giving 0 at the start and 1 at the landing.
            float along = Vector2.Dot(new Vector2(p.X - before.X, p.Z - before.Z), ground) / ground.LengthSquared();
            // Takes away the straight line's height at that point. Between heights 1 and 4.5, say,
            // the line is at 2.75 halfway, so a container at 7.75 there has risen 5.
            highest = MathF.Max(highest, p.Y - (before.Y + (end.Y - before.Y) * along));
        }
        // The tolerance allows for the peak falling between two samples.
        Assert.Equal(hop, highest, 0.05f);

        switch (kind)
        {
            case "slot":
                var slot = head.lstTray[index];
                Assert.Equal(ContainerState.Ship, con.containerState);
                Assert.Same(slot.transform, con.transform.parent);
                Assert.Same(head, level.shipController);
                Assert.Equal(new[] { con }, head.lstCon);
                AssertNear(new Vector3(slot.transform.position.X, 4.5f, slot.transform.position.Z), con.transform.position);
                Assert.Equal(1, Count("Move to ship"));
                Assert.Equal(1, Plays(SoundName.DropShip));
                break;
            case "tray":
                var tray = level.lstTray[index];
                Assert.Equal(ContainerState.Tray, con.containerState);
                Assert.Same(tray, con.HoldTray);
                Assert.True(tray.IsFill);
                AssertNear(new Vector3(tray.transform.position.X, before.Y + 0.5f, tray.transform.position.Z), con.transform.position);
                Assert.Equal(1, Plays(SoundName.DropTray));
                Assert.Empty(head.lstCon);
                break;
            default:
                Assert.Equal(ContainerState.Line, con.containerState);
                AssertNear(before, con.transform.position);
                Assert.Null(con.HoldTray);
                // Nothing was reserved for it.
                Assert.Equal(slots, string.Concat(head.lstTray.Select(t => t.IsFill ? '1' : '0')));
                Assert.Equal(trays, string.Concat(level.lstTray.Select(t => t.IsFill ? '1' : '0')));
                break;
        }
        // Holds for parked and staying containers alike: the boarding message must not appear
        // unless a deck slot was taken.
        if (kind != "slot") Assert.Equal(0, Count("Move to ship"));
    }

    [Theory]
    // a head-colour container while the head ship is not ready: one note per free deck slot it tries
    [InlineData("000", "100000", 1)]
    [InlineData("000", "111111", 3)]
    [InlineData("010", "111111", 2)]
    public void Waiting_for_a_ship_that_is_not_ready_parks_the_container(string slots, string trays, int notes)
    {
        OpenRedShipLevel();
        var head = level.lstShip[0];
        head.IsReady = false;
        Flag(head.lstTray, slots);
        Flag(level.lstTray, trays);

        level.MoveContainerToTray(Container(RedSet));

        // With a free tray the first try parks the container and ends the search, giving one note.
        // With all trays full the search goes on through the free slots: three for "000", two for
        // "010".
        Assert.Equal(notes, Count("Move to tray"));
        Assert.Equal(0, Count("Move to ship"));
    }

    [Fact]
    public void Two_routings_in_one_frame_take_different_places()
    {
        OpenRedShipLevel();
        level.MoveContainerToTray(Container(0));
        level.MoveContainerToTray(Container(2));
        level.MoveContainerToTray(Container(BlueSet));

        // Checked before any time passes: the second red container skips slot 0 although the first
        // is still in the air. Without taking the slot at sending, both would land on the same
        // one.
        Assert.Equal("110", string.Concat(level.lstShip[0].lstTray.Select(t => t.IsFill ? '1' : '0')));
        Assert.Same(level.lstTray[0], Container(BlueSet).HoldTray);
        RunGameMs(1100);
        Assert.Equal(new[] { Container(0), Container(2) }, level.lstShip[0].lstCon);
        Assert.Same(level.lstShip[0].lstTray[1].transform, Container(2).transform.parent);
    }

    [Fact]
    public void A_parked_container_sent_on_frees_its_tray_when_sent_not_when_it_lands()
    {
        OpenRedShipLevel();
        var head = level.lstShip[0];
        head.IsReady = false;
        var con = Container(RedSet);
        level.MoveContainerToTray(con);
        RunGameMs(1100);
        // Kept in a local so that the same tray can be checked after the container has been sent
        // on.
        var tray = con.HoldTray!;
        Assert.True(tray.IsFill);

        head.IsReady = true;
        level.MoveContainerToTray(con);
        // No time has run since the call, so the tray is already open to another container during
        // the jump.
        Assert.False(tray.IsFill);
        Assert.Equal(ContainerState.Ship, con.containerState);
        RunGameMs(1100);
        Assert.Same(head.lstTray[0].transform, con.transform.parent);
    }

    [Fact]
    public void Once_every_ship_has_left_nothing_is_routed_or_tested()
    {
        OpenRedShipLevel();
        level.lstShip.Clear();
        // With no moves left the out-of-moves test would otherwise lose the level, so the empty
        // queue is what stops it here.
        GamePlayState.moveCount = 0;

        level.MoveContainerToTray(Container(BlueSet));
        level.CheckOutOfTray();
        level.CheckOutOfMove();
        // Covers the one-second wait of the trays test, so a delayed popup would show.
        RunGameMs(1500);

        Assert.Equal(ContainerState.Line, Container(BlueSet).containerState);
        Assert.DoesNotContain(Messages, m => m.StartsWith("isCompareColorShip", StringComparison.Ordinal));
        Assert.False(popups.popupOutOfMove.gameObject.activeSelf);
        Assert.False(popups.popupOutOfSlot.gameObject.activeSelf);
    }
}
