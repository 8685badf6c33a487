/*
 * Checks what happens when a car touches something: which contacts make it clash, how it bounces,
 * and how it is later reset and stopped. Tests build a PlayTable with two sets, run a first short
 * frame, launch a car, and then either hand HandleContact a made-up collision or let the physics
 * engine produce a real one. After that they step game time and read the car's state, its place in
 * lstCarRunning, the sounds played and the log. Launching must come before the contact, because
 * the tests expect the clash to start from a running car.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Board;

[Collection(BoardTestBase.Statics)]
public class CarClashTests : BoardTestBase
{
    // Moves left, head ship not full, sets left, no car running.
    private const string OutOfMoveLine = "False - True - True - True";

    /// <summary>
    /// Counts played sounds whose clip name equals the enum member's name, so one clash adds
    /// exactly one and a repeated contact sound would show up as two.
    /// </summary>
    private int CarHits => host.Sounds!.Played.Count(p => p.clip == nameof(SoundName.CarHit));

    /// <summary>
    /// Recognises the out-of-moves test by shape alone: splitting on " - " must give four parts, as
    /// "False - True - True - True" does. Another log message with three such separators would be
    /// counted too.
    /// </summary>
    private int OutOfMoveTests => log.Messages.Count(m => m.Split(" - ").Length == 4);

    /// <summary>
    /// Builds a one-point contact at the car's own position. The normal sets the bounce: (0, 0, -1)
    /// is expected to give a velocity of (0, 0, -5), which is straight back for a car driving along
    /// +Z.
    /// </summary>
    private static Collision Report(CarController car, Collider other, Vector3 normal) =>
        new(other, new[] { new ContactPoint(car.transform.position, normal, car.GetComponent<Collider>()!, other, 0f) }, Vector3.Zero);

    /// <summary>Two sets side by side, cars on parallel straight paths toward +Z, containers at their ends.</summary>
    private (PlayTable table, SetController a, SetController b) TwoSets()
    {
        var table = new PlayTable(engine);
        GamePlayState.moveCount = 5;
        var a = BoardFixtures.Set("A", ColorType.Red, BoardFixtures.Straight(new Vector3(-4, 0, -6), new Vector3(-4, 0, 4)), new Vector3(-4, 1.6f, 5));
        var b = BoardFixtures.Set("B", ColorType.Red, BoardFixtures.Straight(new Vector3(4, 0, -6), new Vector3(4, 0, 4)), new Vector3(4, 1.6f, 5));
        table.AddSets(engine, a, b);
        // The first frame must run before a test reads StartPosition, and 1 ms is short enough to
        // leave the cars where they stand. The paths are 8 units apart, so the cars do not meet by
        // themselves.
        host.Frame(0.001);
        return (table, a, b);
    }

    /// <summary>
    /// Follows one clash through its stages, counted from the contact: Clash until 0.5 s, Idle
    /// until 2.5 s, Tool until 3.0 s, then Idle again. Each limit is bracketed by a check 0.05 s
    /// before it and another on it, so a delay that is changed by more than that fails.
    /// </summary>
    [Fact]
    public void A_clash_bounces_stands_resets_and_ends_in_the_out_of_moves_test_on_its_timings()
    {
        var (table, a, b) = TwoSets();
        var car = a.carController;
        table.Launch(car);
        RunGameSeconds(0.4);
        Vector3 start = car.StartPosition;
        // The car has to be well away from its start here, or the later check that it was put back
        // would prove nothing.
        Assert.True(Vector3.Distance(start, car.transform.position) > 1f);

        OnMainThread(() => car.HandleContact(Report(car, b.carController.GetComponent<Collider>()!, new Vector3(0, 0, -1))));

        Assert.Equal(1, CarHits);
        Assert.Equal(CarState.Clash, car.carState);
        Assert.Equal(new Vector3(0, 0, -5), car.CarRigidbody!.velocity);
        Assert.Equal(Vector3.Zero, car.CarRigidbody.angularVelocity);
        Assert.Contains(car, table.taps.lstCarRunning);

        RunGameSeconds(0.45);
        Assert.Equal(CarState.Clash, car.carState);
        Assert.Contains(car, table.taps.lstCarRunning);
        RunGameSeconds(0.05);
        Assert.Equal(CarState.Idle, car.carState);
        // The car leaves the running list when Clash ends, 2.5 s before the out-of-moves test
        // reports that no car is running.
        Assert.DoesNotContain(car, table.taps.lstCarRunning);

        RunGameSeconds(1.95);
        Assert.Equal(CarState.Idle, car.carState);
        Assert.True(Vector3.Distance(start, car.transform.position) > 0.5f);
        RunGameSeconds(0.05);
        Assert.Equal(CarState.Tool, car.carState);
        AssertNear(start, car.transform.position);
        Assert.Equal(1, car.currentPointIndex);

        RunGameSeconds(0.45);
        Assert.Equal(CarState.Tool, car.carState);
        Assert.Equal(0, OutOfMoveTests);
        RunGameSeconds(0.05);
        Assert.Equal(CarState.Idle, car.carState);
        Assert.Equal(1, OutOfMoveTests);
        Assert.Contains(OutOfMoveLine, log.Messages);
        Assert.Equal(1, CarHits);
    }

    /// <summary>
    /// Here the physics engine makes the contact instead of Report. A starts at z = -6 and drives
    /// along x = 0 into B, which stands at z = -2, and both cars must handle the hit, each with its
    /// own sound, bounce and timed reset.
    /// </summary>
    [Fact]
    public void A_running_car_driving_into_a_standing_one_makes_both_clash_and_both_reset()
    {
        var table = new PlayTable(engine);
        GamePlayState.moveCount = 5;
        // A drives along +Z straight through where B stands, on another set's path.
        var a = BoardFixtures.Set("A", ColorType.Red, BoardFixtures.Straight(new Vector3(0, 0, -6), new Vector3(0, 0, 6)));
        var b = BoardFixtures.Set("B", ColorType.Red, BoardFixtures.Straight(new Vector3(0, 0, -2), new Vector3(6, 0, -2)));
        table.AddSets(engine, a, b);
        host.Frame(0.001);
        var carA = a.carController;
        var carB = b.carController;
        Vector3 startA = carA.StartPosition, startB = carB.StartPosition;
        table.Launch(carA);

        Assert.True(host.RunUntil(() => carA.carState == CarState.Clash, 600));

        Assert.Equal(CarState.Clash, carB.carState);
        Assert.Equal(2, CarHits);
        Vector3 va = carA.CarRigidbody!.velocity, vb = carB.CarRigidbody!.velocity;
        Assert.Equal(5f, va.Length(), 3);
        Assert.Equal(5f, vb.Length(), 3);
        // A was moving toward +Z, so it is thrown back to negative Z, while B, standing ahead of
        // it, is pushed on to positive Z.
        Assert.True(va.Z < 0 && vb.Z > 0, $"A {va}, B {vb}: each bounces away from the other");

        RunGameSeconds(0.5);
        Assert.Equal(CarState.Idle, carA.carState);
        Assert.Equal(CarState.Idle, carB.carState);
        Assert.Empty(table.taps.lstCarRunning);

        RunGameSeconds(2.0);
        Assert.Equal(CarState.Tool, carA.carState);
        Assert.Equal(CarState.Tool, carB.carState);
        // The tolerance is wider than AssertNear's default because these cars have been moved by
        // real physics steps.
        AssertNear(startA, carA.transform.position, 0.05f);
        AssertNear(startB, carB.transform.position, 0.05f);

        RunGameSeconds(0.5);
        Assert.Equal(CarState.Idle, carA.carState);
        Assert.Equal(CarState.Idle, carB.carState);
        // Each car runs its own out-of-moves test at the end of its reset, so two clashing cars
        // log two.
        Assert.Equal(2, OutOfMoveTests);
        Assert.Equal(2, CarHits);
    }

    public enum Other { AnotherCar, OtherSetsContainer, OwnContainer, UntaggedThing }

    /// <summary>
    /// Another car or another set's container causes a clash; the car's own container and an object
    /// that is neither leave it in Run with no sound. The last case puts a plain box on the set's
    /// own path object.
    /// </summary>
    [Theory]
    [InlineData(Other.AnotherCar, true)]
    [InlineData(Other.OtherSetsContainer, true)]
    [InlineData(Other.OwnContainer, false)]
    [InlineData(Other.UntaggedThing, false)]
    public void What_a_car_touches_decides_whether_it_clashes(Other what, bool clashes)
    {
        var (table, a, b) = TwoSets();
        var car = a.carController;
        table.Launch(car);
        Collider other = what switch
        {
            Other.AnotherCar => b.carController.GetComponent<Collider>()!,
            Other.OtherSetsContainer => b.conController.boxCollider!,
            Other.OwnContainer => a.conController.boxCollider!,
            _ => a.curvedLine!.gameObject.AddComponent<BoxCollider>(),
        };

        OnMainThread(() => car.HandleContact(Report(car, other, new Vector3(0, 0, -1))));

        Assert.Equal(clashes ? CarState.Clash : CarState.Run, car.carState);
        Assert.Equal(clashes ? 1 : 0, CarHits);
    }

    /// <summary>
    /// Set B's container is placed at the origin, on A's path, while B's car and path stay off to
    /// the side at x = 5, so the container is the only part of B that A can meet.
    /// </summary>
    [Fact]
    public void A_running_car_that_meets_another_sets_container_clashes_on_it()
    {
        var table = new PlayTable(engine);
        var a = BoardFixtures.Set("A", ColorType.Red, BoardFixtures.Straight(new Vector3(0, 0, -6), new Vector3(0, 0, 6)));
        var b = BoardFixtures.Set("B", ColorType.Red, BoardFixtures.Straight(new Vector3(5, 0, 0), new Vector3(6, 0, 0)), containerAt: new Vector3(0, 1.6f, 0));
        table.AddSets(engine, a, b);
        host.Frame(0.001);
        table.Launch(a.carController);

        // Waits for Run to end in whatever way, so a car that passed through and finished as Idle
        // would be caught by the next assertion.
        Assert.True(host.RunUntil(() => a.carController.carState != CarState.Run, 600));

        Assert.Equal(CarState.Clash, a.carController.carState);
        Assert.Equal(1, CarHits);
        Assert.True(b.conController.boxCollider!.enabled);
        Assert.True(a.carController.transform.position.Z < -1f);
    }

    /// <summary>
    /// The reset timer started by a clash keeps running through a relaunch. With the contact at 0
    /// s, the car is relaunched at 1.0 s, still drives at 2.0 s, is put back at 2.5 s and goes Idle
    /// at 3.0 s, when it also leaves the running list.
    /// </summary>
    [Fact]
    public void A_relaunch_while_standing_in_a_clash_is_still_put_back_and_stopped()
    {
        var (table, a, b) = TwoSets();
        var car = a.carController;
        table.Launch(car);
        RunGameSeconds(0.2);
        OnMainThread(() => car.HandleContact(Report(car, b.carController.GetComponent<Collider>()!, new Vector3(0, 0, -1))));
        RunGameSeconds(1.0);
        Assert.Equal(CarState.Idle, car.carState);

        table.Launch(car);
        RunGameSeconds(1.0);
        Assert.Equal(CarState.Run, car.carState);
        Assert.True(Vector3.Distance(car.StartPosition, car.transform.position) > 1f);

        RunGameSeconds(0.5);
        Assert.Equal(CarState.Tool, car.carState);
        AssertNear(car.StartPosition, car.transform.position, 0.05f);
        Assert.Contains(car, table.taps.lstCarRunning);
        RunGameSeconds(0.5);
        Assert.Equal(CarState.Idle, car.carState);
        Assert.DoesNotContain(car, table.taps.lstCarRunning);
    }
}
