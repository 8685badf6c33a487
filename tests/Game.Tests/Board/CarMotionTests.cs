/*
 * Checks how a car moves along its path, mostly by calling UpdateState once by hand and reading
 * the result. LiveCar puts a set in the engine, runs a first frame and turns the car to face +Z,
 * so that turns can be measured from a known heading. The tests then set state, position and point
 * index directly, and cover speed, velocity, turning, arrival at points, reset and set-up.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Board;

[Collection(BoardTestBase.Statics)]
public class CarMotionTests : BoardTestBase
{
    /// <summary>
    /// Five points with legs of 10 units, indexed 0 to 4. An index of 5 therefore means that the
    /// car has passed the end.
    /// </summary>
    private static readonly Vector3[] Points =
    {
        new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10), new(-10, 0, 10),
    };

    /// <summary>
    /// Returns a car whose first frame has run, so its StartPosition and rigid body are ready to
    /// use.
    /// </summary>
    private CarController LiveCar(Vector3[]? points = null)
    {
        var set = BoardFixtures.Set("A", ColorType.Red, points ?? Points);
        engine.Add(set.gameObject);
        host.Frame(0.001);
        var car = set.carController!;
        // Start facing +Z, whatever the fixture chose.
        car.transform.rotation = Quaternion.Identity;
        return car;
    }

    /// <summary>
    /// Expected result of one step for each state, starting from speed 7, index 3 and velocity (3,
    /// 0, 0). Clash leaves the velocity alone, which is what lets a bounce carry on, while Tool
    /// also sends the index back to 1.
    /// </summary>
    public static TheoryData<CarState, float, bool, int, Vector3> Steps => new()
    {
        // state, speed after, velocity cleared, index after, heading target (zero: no turn)
        { CarState.Tool, 0f, true, 1, new(10, 0, 0) },
        { CarState.Idle, 0f, true, 3, Vector3.Zero },
        { CarState.Run, 250f, false, 3, new(0, 0, 10) },
        { CarState.Clash, 0f, false, 3, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void One_physics_step_of_each_state(CarState state, float speed, bool stopped, int index, Vector3 target)
    {
        var car = LiveCar();
        car.transform.position = new Vector3(0, 0, 5);
        car.carState = state;
        car.carSpeed = 7f;
        car.currentPointIndex = 3;
        var body = car.CarRigidbody!;
        body.velocity = new Vector3(3, 0, 0);

        car.UpdateState();

        Assert.Equal(state, car.carState);
        Assert.Equal(speed, car.carSpeed);
        Assert.Equal(index, car.currentPointIndex);
        // In Run the velocity has length 5 and points at the target: from (0, 0, 5) toward (0, 0,
        // 10) it is (0, 0, 5). It replaces the old velocity instead of adding to it.
        if (stopped) Assert.Equal(Vector3.Zero, body.velocity);
        else if (state == CarState.Run) AssertNear(Vector3.Normalize(target - car.transform.position) * 5f, body.velocity);
        else Assert.Equal(new Vector3(3, 0, 0), body.velocity);

        if (target == Vector3.Zero)
        {
            Assert.Equal(Quaternion.Identity, car.transform.rotation);
        }
        else
        {
            // One step turns a tenth (0.02 s × 5) of the way toward the point.
            var full = QuaternionExt.LookRotation(target - car.transform.position);
            // For Tool the target lies at (10, 0, -5) from the car, about 116.6° away from +Z, so
            // one step turns it about 11.7°. Checking the remaining nine tenths as well proves
            // that the turn went the right way.
            float whole = QuaternionExt.Angle(Quaternion.Identity, full);
            Assert.Equal(whole * 0.1f, QuaternionExt.Angle(Quaternion.Identity, car.transform.rotation), 2);
            Assert.Equal(whole * 0.9f, QuaternionExt.Angle(car.transform.rotation, full), 2);
        }
    }

    [Fact]
    public void Turning_rate_follows_rotate_speed()
    {
        var car = LiveCar();
        car.rotateSpeed = 20f;
        car.carState = CarState.Tool;
        car.UpdateState();
        // 0.02 × 20 = 0.4 of the 90° turn toward point 1 at +X.
        Assert.Equal(36f, QuaternionExt.Angle(Quaternion.Identity, car.transform.rotation), 2);
    }

    /// <summary>
    /// Arrival is judged by distance to the current point: x = 9.95 is 0.05 short of point 1 and
    /// counts, 9.85 is 0.15 short and does not. Index 5 has no point to read, so the car must stop
    /// without looking one up.
    /// </summary>
    public static TheoryData<int, Vector3, int, CarState> Arrivals => new()
    {
        // index, car position, index after, state after
        { 1, new(9.95f, 0, 0), 2, CarState.Run },      // within 0.1 of point 1: head for point 2
        { 1, new(9.85f, 0, 0), 1, CarState.Run },      // not yet
        { 4, new(-9.95f, 0, 10), 5, CarState.Idle },   // the last point reached: stop
        { 5, new(-10f, 0, 10), 5, CarState.Idle },     // already past the end (a relaunch): stop at once
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Reaching_a_point_heads_for_the_next_and_the_last_stops_the_car(int index, Vector3 at, int indexAfter, CarState stateAfter)
    {
        var car = LiveCar();
        car.transform.position = at;
        car.carState = CarState.Run;
        car.currentPointIndex = index;
        car.UpdateState();
        Assert.Equal(indexAfter, car.currentPointIndex);
        Assert.Equal(stateAfter, car.carState);
    }

    [Fact]
    public void Relaunched_car_at_its_end_is_idle_and_still_after_the_next_steps()
    {
        var car = LiveCar();
        car.transform.position = Points[^1];
        car.currentPointIndex = Points.Length;
        car.ChangeState(CarState.Run);
        // Dividing by the time scale makes this frame exactly 0.02 s of game time. The first step
        // moves the car from Run to Idle, and the second runs Idle's own step, which clears the
        // velocity.
        host.Frame(0.02 / engine.Time.timeScale);
        Assert.Equal(CarState.Idle, car.carState);
        host.Frame(0.02 / engine.Time.timeScale);
        Assert.Equal(Vector3.Zero, car.CarRigidbody!.velocity);
    }

    [Fact]
    public void Reset_puts_the_car_at_its_first_frame_position_heading_for_point_one()
    {
        var car = LiveCar();
        Assert.Equal(Points[0], car.StartPosition);
        car.transform.position = new Vector3(4, 0, 7);
        car.currentPointIndex = 4;

        car.ResetCar();

        Assert.Equal(Points[0], car.transform.position);
        Assert.Equal(1, car.currentPointIndex);
        // The 9° is a tenth of the 90° turn from the first point toward point 1. It also fixes the
        // order: turning before the position was restored, from (4, 0, 7), would have given about
        // 13.9°.
        Assert.Equal(9f, QuaternionExt.Angle(Quaternion.Identity, car.transform.rotation), 2);
    }

    [Fact]
    public void Set_up_shares_the_paths_points_and_holds_the_car_in_the_tool_pose()
    {
        // SetUpCar takes the car's mesh from the catalogue, so the catalogue has to be in place
        // first.
        BoardFixtures.AddCatalogue(engine);
        var car = LiveCar();
        var path = BoardFixtures.StoredPath(car.transform.parent!, Points.ToArray());
        car.lstNodeIndex.Clear();

        car.SetUpCar(ColorType.Orange, path);

        Assert.Same(path, car.curvedLine);
        // Car and path hold the same point collection, not equal copies, so a change made through
        // one is seen by the other.
        Assert.Same(path.curvePoints, car.curvePoints);
        Assert.Equal(CarState.Tool, car.carState);
        Assert.Equal(new[] { 0 }, car.lstNodeIndex);
        // The mesh is drawn at random among the colour's variants, so the test accepts each of
        // Orange's meshes instead of naming one.
        Assert.Contains(car.carModel!.meshFilter!.mesh, DataModelController.Instance!.dataModel!.datas
            .Single(d => d.setColor == ColorType.Orange).lstCarModelData.Select(v => v.meshCar));
    }
}
