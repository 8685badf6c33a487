/*
 * Checks when a ship leaves the dock and how it travels, by opening small made-up levels and
 * stepping game time with RunGameMs. Containers are sent to the ship directly through Board or
 * MoveContainerToTray, without taps. Count("MoveToFoward") tells whether a departure has begun,
 * and level.lstShip[0] which ship is at the head. The waits add up, so changing one of them shifts
 * the later checks relative to the landing.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Flow;

/// <summary>Ships filling up, leaving 500 ms after their third container lands, and sailing to the end point.</summary>
public class ShipTests : FlowTestBase
{
    private static readonly ColorType R = ColorType.Red, B = ColorType.Blue;

    /// <summary>
    /// The state is read before any game time has run, so Ship marks a reserved slot, not a
    /// landing.
    /// </summary>
    private void Board(int setIndex)
    {
        level.MoveContainerToTray(Container(setIndex));
        Assert.Equal(ContainerState.Ship, Container(setIndex).containerState);
    }

    [Fact]
    public void A_ship_leaves_only_once_its_third_container_has_landed_then_sails_to_the_end_point()
    {
        OpenLevel(1, FlowLevels.Level("S", new[] { R, B }, 20, FlowLevels.Lanes(R, R, R)));
        var ship = level.lstShip[0];
        Board(0);
        Board(1);
        RunGameMs(1100);
        Board(2);

        // Every slot is reserved, two containers are aboard: full, but it stays.
        Assert.True(ship.IsShipFull());
        RunGameMs(500);
        Assert.Same(ship, level.lstShip[0]);
        Assert.Equal(0, Count("MoveToFoward"));

        // The third lands (1 s jump), and the out-of-moves test that follows sees a full ship.
        GamePlayState.moveCount = 0;
        RunGameMs(520);
        Assert.Equal(3, ship.lstCon.Count);
        Assert.False(popups.popupOutOfMove.gameObject.activeSelf);

        // The third container lands about 1000 ms after boarding, so departure is due near 1500:
        // this wait ends at 500 + 520 + 470 = 1490 ms, the next at 1530.
        RunGameMs(470);
        Assert.Same(ship, level.lstShip[0]);
        RunGameMs(40);
        Assert.Equal(1, Count("MoveToFoward"));
        Assert.DoesNotContain(ship, level.lstShip);

        Vector3 start = ship.transform.position;
        // The ship sails towards a smaller X for 3 s: after 2900 ms it must still be short of
        // EndX, after 3100 ms it must be there.
        RunGameMs(2900);
        Assert.True(ship.transform.position.X > GameplayScene.EndX + 0.01f);
        RunGameMs(200);
        AssertNear(new Vector3(GameplayScene.EndX, start.Y, start.Z), ship.transform.position);
        Assert.True(ship.gameObject.IsAlive());
        Assert.Equal(1, Count("MoveToFoward"));
    }

    [Fact]
    public void The_departing_ship_eases_out_along_a_sine()
    {
        OpenLevel(1, FlowLevels.Level("S", new[] { R }, 20, FlowLevels.Lanes(R)));
        var ship = level.lstShip[0];
        float from = ship.transform.position.X;
        Assert.Equal(2.5f, engine.Time.timeScale);
        _ = ship.MoveToPoint(new Vector3(GameplayScene.EndX, 50f, 50f), 3f);
        host.Frame(0.2);
        host.Frame(0.2);        // one second of game time at the play speed

        // One of three seconds gives sin(30°) = 0.5, so the ship is halfway, where a steady speed
        // would have it at a third. Its Z stays on the lane although the target says 50.
        float k = MathF.Sin(1f / 3f * MathF.PI / 2f);
        Assert.Equal(from + (GameplayScene.EndX - from) * k, ship.transform.position.X, 3);
        Assert.Equal(GameplayScene.LaneZ, ship.transform.position.Z, 3);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_ship_with_other_than_three_deck_slots_never_leaves(int slots)
    {
        OpenLevel(1, FlowLevels.Level("S", new[] { R, B }, 20, FlowLevels.Lanes(R, R, R)), () =>
            level.shipPrefab = ShipWithSlots(slots));
        var ship = level.lstShip[0];
        Assert.Equal(slots, ship.lstTray.Count);

        // With two slots the third container finds no room, so two end up aboard; with four, three
        // are aboard and one slot stays empty.
        for (int i = 0; i < 3; i++) level.MoveContainerToTray(Container(i));
        RunGameMs(5000);

        Assert.Same(ship, level.lstShip[0]);
        Assert.Equal(0, Count("MoveToFoward"));
        Assert.Equal(Math.Min(slots, 3), ship.lstCon.Count);
    }

    private static GameObject ShipWithSlots(int count)
    {
        var template = ShipTemplate.Create();
        var ship = template.GetComponent<ShipController>()!;
        var model = template.GetComponent<ShipModel>()!;
        // Slots and their meshes are removed and added in pairs, so lstTray and lstMeshTray stay
        // in step.
        while (ship.lstTray.Count > count)
        {
            var last = ship.lstTray[^1];
            ship.lstTray.RemoveAt(ship.lstTray.Count - 1);
            model.lstMeshTray.RemoveAt(model.lstMeshTray.Count - 1);
            Component.Destroy(last.gameObject);
        }
        while (ship.lstTray.Count < count)
        {
            var slot = new GameObject("ExtraSlot");
            slot.transform.SetParent(template.transform, false);
            slot.transform.localPosition = new Vector3(2.6f, ShipTemplate.SlotHeight, 0f);
            ship.lstTray.Add(slot.AddComponent<Tray>());
            model.lstMeshTray.Add(slot.AddComponent<MeshFilter>());
        }
        return template;
    }
}
