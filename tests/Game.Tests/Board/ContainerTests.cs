/*
 * Checks a single container: what each state does to its collider and held tray, how it jumps to a
 * place, how it is set up beside a path, and which colliders it ignores. LiveContainer builds a
 * set, adds it to the engine and runs one frame, after which the tests call the container's
 * methods directly. Most results are read straight after the call; the jump needs frames to play
 * out.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Board;

[Collection(BoardTestBase.Statics)]
public class ContainerTests : BoardTestBase
{
    /// <summary>
    /// Also hands back the owning set, for tests that need its path or its transform.
    /// </summary>
    private ContainerController LiveContainer(out SetController set)
    {
        set = BoardFixtures.Set("A", ColorType.Red, BoardFixtures.Straight(Vector3.Zero, new Vector3(0, 0, 5)), containerAt: new Vector3(0, 1.6f, 5));
        engine.Add(set.gameObject);
        host.Frame(0.001);
        return set.conController!;
    }

    /// <summary>
    /// Entering Tray fills the held tray and entering Ship frees it, which is how a container gives
    /// up its parking place when it moves on.
    /// </summary>
    public static TheoryData<ContainerState, bool, bool> Entries => new()
    {
        // state entered, collider on after, held tray filled after (it starts filled for Ship, free otherwise)
        { ContainerState.Line, true, false },
        { ContainerState.Tray, false, true },
        { ContainerState.Ship, false, false },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Entering_a_state_sets_the_collider_and_the_held_tray(ContainerState state, bool colliderOn, bool trayFilled)
    {
        var con = LiveContainer(out _);
        var tray = new GameObject("Tray").AddComponent<Tray>();
        // The tray starts opposite to what Tray and Ship should leave behind, and the collider
        // below is flipped for each state, so a change that did nothing would fail.
        tray.Fill(state == ContainerState.Ship);
        con.HoldTray = tray;
        con.boxCollider!.enabled = !colliderOn;

        con.ChangeState(state);

        Assert.Equal(state, con.ContainerState);
        Assert.Equal(colliderOn, con.boxCollider.enabled);
        Assert.Equal(trayFilled, tray.isFill);
        // Leaving for a ship frees the tray but keeps the reference to it.
        Assert.Same(tray, con.HoldTray);
    }

    /// <summary>
    /// A container can go to a ship without having been parked, so a missing tray must be accepted
    /// and none may be made up.
    /// </summary>
    [Theory]
    [InlineData(ContainerState.Tray)]
    [InlineData(ContainerState.Ship)]
    public void Without_a_held_tray_states_only_switch_the_collider(ContainerState state)
    {
        var con = LiveContainer(out _);
        con.ChangeState(state);
        Assert.False(con.boxCollider!.enabled);
        Assert.Null(con.HoldTray);
    }

    [Fact]
    public void The_jump_to_a_place_lands_half_a_unit_above_it_upright_after_one_second()
    {
        var con = LiveContainer(out _);
        // At scale 1, host seconds and game seconds are equal, so the frame lengths below can be
        // added up directly.
        engine.Time.timeScale = 1f;
        con.transform.rotation = QuaternionExt.Euler(0, 120, 0);
        int completed = 0;

        con.MoveToTray(new Vector3(3, 4, 7), () => completed++);
        host.Frame(0.001);
        // 0.001 + 9 × 0.1 = 0.901 s, so the jump is still under way. The tenth step brings it to
        // 1.001 s, just past its one second.
        for (int i = 0; i < 9; i++) host.Frame(0.1);
        Assert.Equal(0, completed);
        host.Frame(0.1);

        Assert.Equal(1, completed);
        AssertNear(new Vector3(3, 4.5f, 7), con.transform.position);
        Assert.Equal(0f, QuaternionExt.Angle(Quaternion.Identity, con.transform.rotation), 2);
        // Further frames must not call the callback again, since a second call would repeat
        // whatever the caller hung on the landing.
        host.RunFrames(5);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Set_up_turns_the_container_a_tenth_of_the_way_to_face_away_from_the_path_end()
    {
        var con = LiveContainer(out var set);
        con.transform.rotation = Quaternion.Identity;
        con.transform.position = new Vector3(0, 1.6f, 0);
        // The path ends at +X of the container: facing away is −X, a 90° turn.
        var path = BoardFixtures.StoredPath(set.transform, new Vector3(-5, 0, 0), new Vector3(4, 0, 0));
        // Switched on beforehand, so that finding it off afterwards is the work of SetUpContainer.
        con.boxCollider!.enabled = true;

        con.SetUpContainer(ColorType.Blue, path);

        Assert.Equal(ContainerState.Tool, con.containerState);
        Assert.Equal(ColorType.Blue, con.SetColor);
        Assert.False(con.boxCollider.enabled);
        Assert.Same(path, con.curvedLine);
        Assert.Same(path.curvePoints, con.curvePoints);
        Assert.Equal(9f, QuaternionExt.Angle(Quaternion.Identity, con.transform.rotation), 2);
        // The angle above has no sign, so 9° toward the path end would pass it too; a negative X
        // shows that the turn went away from it.
        Assert.True(con.transform.forward.X < 0);

        // The turn is made once, by the set-up call: ten more frames leave it at 9° instead of
        // closing in on 90°.
        host.RunFrames(10);
        Assert.Equal(9f, QuaternionExt.Angle(Quaternion.Identity, con.transform.rotation), 2);
    }

    /// <summary>
    /// Only the set's own car may close it. The two intruders each meet half of that: a car from
    /// another set, and a crate that belongs to this set but is no car.
    /// </summary>
    [Fact]
    public void A_car_of_another_set_or_anything_else_entering_the_volume_is_ignored()
    {
        var con = LiveContainer(out var own);
        var other = BoardFixtures.Set("B", ColorType.Red, BoardFixtures.Straight(new Vector3(3, 0, 0), new Vector3(3, 0, 5)));
        engine.Add(other.gameObject);
        var stranger = new GameObject("Crate") { tag = "container" };
        stranger.transform.SetParent(own.transform, false);
        var strangerBox = stranger.AddComponent<BoxCollider>();

        OnMainThread(() =>
        {
            con.HandleArrival(other.carController!.GetComponent<BoxCollider>()!);
            con.HandleArrival(strangerBox);
        });

        Assert.True(other.carController.gameObject.activeSelf);
        Assert.True(own.curvedLine!.gameObject.activeSelf);
        // The game's counters start empty for each test, so zero here means that neither arrival
        // was counted.
        Assert.Equal(0, GamePlayState.setDoneCount);
    }
}
