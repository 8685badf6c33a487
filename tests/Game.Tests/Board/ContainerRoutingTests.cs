/*
 * Checks what follows when a car reaches its own container: the set closes, and the container
 * looks for a place after a delay. Level builds red sets with a blue head ship, so containers have
 * to go to parking trays, and Arrive launches a car and reports its arrival. Tests then step game
 * time across the 500 ms first try and the 2000 ms retry, filling or freeing trays in between, and
 * read the container's state, its held tray and the set counters.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Board;

[Collection(BoardTestBase.Statics)]
public class ContainerRoutingTests : BoardTestBase
{
    private PlayTable table = null!;

    /// <summary>Red sets in a level whose head ship is blue, so a closed container goes to a parking tray.</summary>
    private SetController[] Level(int sets, int trays)
    {
        // Stored in the field because Arrive and the tests need the same table; Level must
        // therefore run before Arrive.
        table = new PlayTable(engine, ColorType.Blue, trays);
        GamePlayState.moveCount = 5;
        var made = new SetController[sets];
        for (int i = 0; i < sets; i++)
        {
            // Spaces the sets 3 units apart from x = -4, so two sets stand at -4 and -1.
            float x = -4 + 3 * i;
            made[i] = BoardFixtures.Set($"S{i}", ColorType.Red, BoardFixtures.Straight(new Vector3(x, 0, -6), new Vector3(x, 0, 0)), new Vector3(x, 1.6f, 1));
        }
        table.AddSets(engine, made);
        host.Frame(0.001);
        return made;
    }

    /// <summary>The own car drives into the trigger volume (reported as the physics engine would).</summary>
    private void Arrive(SetController set)
    {
        var car = set.carController;
        // The launch puts the car in the running list first, so the later check for an empty list
        // shows that the arrival took it out.
        table.Launch(car);
        OnMainThread(() => set.conController.HandleArrival(car.GetComponent<Collider>()!));
    }

    /// <summary>
    /// Hiding the car and path and counting the set happen at once, while the container stays in
    /// Line until 0.5 s and only then takes the first free tray.
    /// </summary>
    [Fact]
    public void Closing_hides_the_path_counts_the_set_and_asks_for_a_place_500_ms_later()
    {
        var sets = Level(sets: 2, trays: 2);
        var s = sets[0];

        Arrive(s);

        Assert.False(s.carController.gameObject.activeSelf);
        Assert.Empty(table.taps.lstCarRunning);
        Assert.False(s.curvedLine!.gameObject.activeSelf);
        Assert.Equal(1, GamePlayState.setDoneCount);
        Assert.False(GamePlayState.isAllSetDone);

        RunGameSeconds(0.45);
        Assert.Equal(ContainerState.Line, s.conController.containerState);
        RunGameSeconds(0.05);
        Assert.Equal(ContainerState.Tray, s.conController.containerState);
        Assert.Same(table.trays[0], s.conController.HoldTray);
        Assert.True(table.trays[0].isFill);

        // Routed at the first call: the retry 2000 ms later leaves it alone.
        RunGameSeconds(2.5);
        // The clock is now at 3.0 s, past the retry at 2.5 s. A retry that ignored the container's
        // state would have filled the second tray as well.
        Assert.False(table.trays[1].isFill);
        Assert.Same(table.trays[0], s.conController.HoldTray);
        AssertNear(new Vector3(table.trays[0].transform.position.X, 2.1f, 9), s.conController.transform.position);
    }

    [Fact]
    public void With_no_place_free_the_container_waits_and_is_tried_once_more_2000_ms_later()
    {
        var sets = Level(sets: 1, trays: 2);
        table.trays[0].Fill(true);
        table.trays[1].Fill(true);
        var con = sets[0].conController;

        Arrive(sets[0]);
        RunGameSeconds(0.5);
        Assert.Equal(ContainerState.Line, con.containerState);

        // Freeing a tray does not route the container by itself: it still waits in Line at 2.45 s
        // and moves only at the retry, 2.5 s after the arrival.
        table.trays[1].Fill(false);
        RunGameSeconds(1.95);
        Assert.Equal(ContainerState.Line, con.containerState);
        RunGameSeconds(0.05);
        Assert.Equal(ContainerState.Tray, con.containerState);
        Assert.Same(table.trays[1], con.HoldTray);
    }

    [Fact]
    public void A_second_failed_try_is_the_last()
    {
        var sets = Level(sets: 1, trays: 1);
        table.trays[0].Fill(true);
        Arrive(sets[0]);
        // 2.6 s covers both tries, at 0.5 s and 2.5 s. The tray is freed just afterwards, and five
        // more seconds bring no third try.
        RunGameSeconds(2.6);
        table.trays[0].Fill(false);
        RunGameSeconds(5);
        Assert.Equal(ContainerState.Line, sets[0].conController.containerState);
        Assert.False(table.trays[0].isFill);
    }

    [Fact]
    public void The_last_set_to_close_marks_every_set_done_at_once()
    {
        var sets = Level(sets: 2, trays: 2);
        Arrive(sets[0]);
        RunGameSeconds(0.1);
        Assert.False(GamePlayState.isAllSetDone);

        Arrive(sets[1]);
        Assert.Equal(2, GamePlayState.setDoneCount);
        Assert.True(GamePlayState.isAllSetDone);
        // The done flag follows from the count at closing, not from routing: the second container
        // is still in Line, with its place not yet chosen.
        Assert.Equal(ContainerState.Line, sets[1].conController.containerState);
    }

    [Fact]
    public void A_parked_container_sent_on_to_a_ship_frees_its_tray_when_sent()
    {
        var sets = Level(sets: 1, trays: 2);
        var con = sets[0].conController;
        Arrive(sets[0]);
        // The 0.5 s wait and the one-second jump add up to 1.5 s, so the container has landed on
        // its tray by now.
        RunGameSeconds(1.6);
        Assert.Equal(ContainerState.Tray, con.containerState);

        // Recolouring the head ship to match the red container makes the next routing call choose
        // the ship over a tray.
        table.head.setColor = ColorType.Red;
        table.level.MoveContainerToTray(con);

        Assert.Equal(ContainerState.Ship, con.containerState);
        // The tray is free before the jump has run a single frame, so another container can take
        // it. HoldTray still refers to it, so that reference alone does not mean the tray is
        // occupied.
        Assert.False(table.trays[0].isFill);
        Assert.Same(table.trays[0], con.HoldTray);
        RunGameSeconds(1.0);
        Vector3 slot = table.head.lstTray[0].transform.position;
        AssertNear(new Vector3(slot.X, 4.5f, slot.Z), con.transform.position);
        Assert.Equal(0f, QuaternionExt.Angle(Quaternion.Identity, con.transform.rotation), 2);
    }
}
