/*
 * Runs small physics scenes on a headless host and checks who is told of a contact, where bodies
 * end up and how they move. A test builds its objects with Box or Driven, or by hand where the
 * collider sits on a child, then advances time with Frame or RunSeconds, and finally reads
 * transforms, velocities and the lists kept by ContactLog. Those lists only grow, so their counts
 * show whether a lasting contact was reported again. Driven bodies get their velocity rewritten
 * before a physics step and so keep pressing, while bodies given a velocity once show what the
 * engine itself does to it.
 */
using System.Numerics;
using static Dockside.Engine.Tests.PhysicsScene;

namespace Dockside.Engine.Tests;

public class PhysicsContactTests
{
    /// <summary>
    /// Seconds passed to Frame, so 50 frames make one second of simulated time.
    /// </summary>
    private const double Step = 0.02;

    /// <summary>
    /// Direction of approach and the yaw that squares the boxes to it. A yaw of -45 turns the X
    /// axis onto (1, 0, 1) normalised; without it the diagonal pair would meet edge to edge and the
    /// centre distance at contact would not be 1.
    /// </summary>
    public static TheoryData<Vector3, float> Approaches => new()
    {
        { Vector3.UnitX, 0f },
        { -Vector3.UnitZ, 0f },
        { Vector3.Normalize(new Vector3(1, 0, 1)), -45f },
    };

    /// <summary>
    /// Two unit boxes driven into each other along <paramref name="dir"/>, turned by
    /// <paramref name="yaw"/> so their faces meet squarely.
    /// </summary>
    [Theory]
    [MemberData(nameof(Approaches))]
    public void Bodies_driven_together_each_hear_of_it_once_with_the_normal_pointing_away_from_the_other(Vector3 dir, float yaw)
    {
        var host = new HeadlessHost();
        var turn = QuaternionExt.Euler(0, yaw, 0);
        // The centres start 4 apart and close at 6 per second, so the faces touch after 3 / 6 =
        // 0.5 s, or 25 frames. The remaining frames keep pressing the boxes together, which must
        // not add log entries.
        var a = Driven(host, "a", -2 * dir, 3 * dir, rotation: turn);
        var b = Driven(host, "b", 2 * dir, -3 * dir, rotation: turn);

        for (int i = 0; i < 60; i++)
        {
            host.Frame(Step);
            // Distance measured along dir keeps its sign, so boxes that swapped sides would give a
            // negative value and fail.
            float apart = Vector3.Dot(b.transform.position - a.transform.position, dir);
            Assert.True(apart >= 1f - 0.05f, $"boxes sank into each other: centres {apart} apart at step {i}");
        }

        var toA = Assert.Single(a.Log().collisions);
        var toB = Assert.Single(b.Log().collisions);
        Assert.Same(b.GetComponent<BoxCollider>(), toA.collider);
        Assert.Same(a.GetComponent<BoxCollider>(), toB.collider);
        Assert.Same(b.Body(), toA.rigidbody);
        // The normal points from the other object towards the one being told, so a, lying on the
        // -dir side, gets -dir and b gets the opposite.
        AssertNear(-dir, toA.GetContact(0).normal);
        AssertNear(dir, toB.GetContact(0).normal);
        Assert.Same(a.GetComponent<BoxCollider>(), toA.GetContact(0).thisCollider);
        Assert.Same(b.GetComponent<BoxCollider>(), toA.GetContact(0).otherCollider);
        // Relative velocity is the receiver's own minus the other's, as it was before the impact:
        // 3·dir - (-3·dir) = 6·dir for a.
        AssertNear(6 * dir, toA.relativeVelocity);
        AssertNear(-6 * dir, toB.relativeVelocity);
        // The contact lies between the two, where they met.
        AssertNear(Vector3.Zero, toA.GetContact(0).point, 0.3f);
        AssertNear(toA.GetContact(0).point, toB.GetContact(0).point);
    }

    [Fact]
    public void Body_against_a_wall_tells_the_collider_object_the_body_object_and_the_wall()
    {
        // The body sits on the parent and the collider on a child, so the hit concerns two objects
        // on the car's side. Both must be told, as must the wall, and the wall must see the
        // child's collider together with the parent's body.
        var host = new HeadlessHost();
        var car = new GameObject("car");
        car.AddComponent<Rigidbody>();
        car.AddComponent<Drive>().velocity = new Vector3(4, 0, 0);
        car.AddComponent<ContactLog>();
        var shell = new GameObject("shell");
        shell.AddComponent<BoxCollider>();
        shell.AddComponent<ContactLog>();
        shell.transform.SetParent(car.transform);
        host.Engine.Add(car);
        var wall = Box(host, "wall", new Vector3(3, 0, 0), size: new Vector3(1, 2, 6));

        // The car needs 2 units at speed 4, about 25 frames, to reach the wall; the other 50 hold
        // it there.
        for (int i = 0; i < 75; i++) host.Frame(Step);

        var toCar = Assert.Single(car.Log().collisions);
        var toShell = Assert.Single(shell.Log().collisions);
        var toWall = Assert.Single(wall.Log().collisions);
        Assert.Same(wall.GetComponent<BoxCollider>(), toCar.collider);
        // The wall is static and carries no Rigidbody, so there is none to report.
        Assert.Null(toCar.rigidbody);
        Assert.Same(shell.GetComponent<BoxCollider>(), toWall.collider);
        Assert.Same(car.Body(), toWall.rigidbody);
        AssertNear(-Vector3.UnitX, toCar.GetContact(0).normal);
        AssertNear(-Vector3.UnitX, toShell.GetContact(0).normal);
        AssertNear(Vector3.UnitX, toWall.GetContact(0).normal);
        // Pressed against the wall's face (x = 2.5), not into it; the wall stays put.
        Assert.Equal(2f, car.transform.position.X, 1);
        // 2 is the face at 2.5 less the shell's half width of 0.5. The check above accepts
        // anything that rounds to 2.0; this one narrows the depth allowed into the wall.
        Assert.True(car.transform.position.X <= 2f + 0.02f);
        Assert.Equal(new Vector3(3, 0, 0), wall.transform.position);
    }

    /// <summary>
    /// Expected outcome for a pair. Collision takes two enabled solid colliders and at least one
    /// dynamic body. Trigger takes a trigger collider and a body on either side, for which
    /// kinematic is enough. Two static objects, or a disabled collider, give None.
    /// </summary>
    public enum Meeting { None, Collision, Trigger }

    /// <summary>Two boxes placed overlapping from the start; which notifications each side gets.</summary>
    [Theory]
    [InlineData(BodyKind.Dynamic, false, BodyKind.Static, false, false, Meeting.Collision)]
    [InlineData(BodyKind.Dynamic, false, BodyKind.Kinematic, false, false, Meeting.Collision)]
    [InlineData(BodyKind.Dynamic, false, BodyKind.Dynamic, false, false, Meeting.Collision)]
    [InlineData(BodyKind.Kinematic, false, BodyKind.Static, false, false, Meeting.None)]
    [InlineData(BodyKind.Kinematic, false, BodyKind.Kinematic, false, false, Meeting.None)]
    [InlineData(BodyKind.Static, true, BodyKind.Dynamic, false, false, Meeting.Trigger)]
    [InlineData(BodyKind.Static, true, BodyKind.Kinematic, false, false, Meeting.Trigger)]
    [InlineData(BodyKind.Static, true, BodyKind.Static, false, false, Meeting.None)]
    [InlineData(BodyKind.Static, true, BodyKind.Static, true, false, Meeting.None)]
    [InlineData(BodyKind.Dynamic, true, BodyKind.Static, false, false, Meeting.Trigger)]
    [InlineData(BodyKind.Kinematic, true, BodyKind.Static, true, false, Meeting.Trigger)]
    [InlineData(BodyKind.Dynamic, false, BodyKind.Static, false, true, Meeting.None)]
    [InlineData(BodyKind.Static, true, BodyKind.Dynamic, false, true, Meeting.None)]
    public void Who_meets_whom(BodyKind kindA, bool triggerA, BodyKind kindB, bool triggerB, bool disableB, Meeting expected)
    {
        var host = new HeadlessHost();
        var a = Box(host, "a", Vector3.Zero, kindA, trigger: triggerA);
        // Unit boxes 0.7 apart overlap by 0.3 from the start, so no motion is needed to bring them
        // into contact.
        var b = Box(host, "b", new Vector3(0.7f, 0, 0), kindB, trigger: triggerB);
        // Switched off after joining the scene but before the first frame, so the pair must not be
        // reported at all.
        if (disableB) b.GetComponent<BoxCollider>()!.enabled = false;

        // Several frames rather than one, so that a notification repeated while the boxes stay in
        // touch would raise the counts.
        for (int i = 0; i < 10; i++) host.Frame(Step);

        int collisions = expected == Meeting.Collision ? 1 : 0;
        int triggers = expected == Meeting.Trigger ? 1 : 0;
        Assert.Equal(collisions, a.Log().collisions.Count);
        Assert.Equal(collisions, b.Log().collisions.Count);
        Assert.Equal(triggers, a.Log().triggers.Count);
        Assert.Equal(triggers, b.Log().triggers.Count);
        if (triggers == 1)
        {
            Assert.Same(b.GetComponent<BoxCollider>(), a.Log().triggers[0]);
            Assert.Same(a.GetComponent<BoxCollider>(), b.Log().triggers[0]);
        }
        // Only dynamic bodies are ever pushed.
        if (kindA != BodyKind.Dynamic) Assert.Equal(Vector3.Zero, a.transform.position);
        // Static and kinematic boxes must keep their exact starting position, hence no tolerance.
        if (kindB != BodyKind.Dynamic) Assert.Equal(new Vector3(0.7f, 0, 0), b.transform.position);
        if (expected == Meeting.Collision)
            Assert.True(b.transform.position.X - a.transform.position.X >= 1f - 1e-3f, "overlap was not pushed out");
    }

    [Fact]
    public void Trigger_reports_each_entry_once_and_lets_the_body_through()
    {
        var host = new HeadlessHost();
        // The zone spans x from -1.5 to 1.5, so a car of half width 0.5 is inside while its centre
        // lies between -2 and 2.
        var zone = Box(host, "zone", Vector3.Zero, size: new Vector3(3, 1, 3), trigger: true);
        var car = Driven(host, "car", new Vector3(-3, 0, 0), new Vector3(4, 0, 0));

        // 75 frames at 0.08 each carry the car from -3 to about 3, past the exit at 2.
        for (int i = 0; i < 75; i++) host.Frame(Step); // through and out the far side
        Assert.True(car.transform.position.X > 2.5f, "the trigger held the car back");
        Assert.Same(car.GetComponent<BoxCollider>(), Assert.Single(zone.Log().triggers));
        Assert.Same(zone.GetComponent<BoxCollider>(), Assert.Single(car.Log().triggers));
        Assert.Empty(car.Log().collisions);

        // The change goes to Drive, since a velocity set on the body would be overwritten before
        // the next step.
        car.GetComponent<Drive>()!.velocity = new Vector3(-4, 0, 0);
        // 30 frames at 0.08 bring the car back to about 0.6. Having left the zone, it counts as a
        // new entry, so both logs reach 2.
        for (int i = 0; i < 30; i++) host.Frame(Step); // back inside
        Assert.Equal(2, zone.Log().triggers.Count);
        Assert.Equal(2, car.Log().triggers.Count);
    }

    /// <summary>A box driven at a wall (static, or another body driven the other way) never ends up past it.</summary>
    [Theory]
    [InlineData(12f, 1.0f, 1.0f, false)]
    [InlineData(12f, 0.1f, 1.0f, false)]
    [InlineData(12f, 0.1f, 0.3f, false)]
    [InlineData(20f, 0.05f, 0.2f, false)]
    [InlineData(12f, 1.0f, 1.0f, true)]
    [InlineData(12f, 0.3f, 0.3f, true)]
    public void No_passing_through_at_speed(float speed, float wallThickness, float carSize, bool wallMoves)
    {
        // At speed 20 a step covers 0.4, more than the 0.2 + 0.05 = 0.25 of travel during which
        // car and wall overlap. Testing for overlap only at the end of a step could therefore miss
        // the wall. With a moving wall the two close at twice the speed, 0.48 per step at 12.
        var host = new HeadlessHost();
        var car = Driven(host, "car", new Vector3(-3.3f, 0, 0), new Vector3(speed, 0, 0), new Vector3(carSize, 0.5f, carSize));
        var wallSize = new Vector3(wallThickness, 1, 4);
        var wall = wallMoves
            ? Driven(host, "wall", new Vector3(3.1f, 0, 0), new Vector3(-speed, 0, 0), wallSize)
            : Box(host, "wall", Vector3.Zero, size: wallSize);

        // Centre distance at which the faces touch, half of each size: (0.2 + 0.05) / 2 = 0.125
        // for the thinnest wall.
        float closest = (carSize + wallThickness) / 2;
        for (int i = 0; i < 75; i++)
        {
            host.Frame(Step);
            // Signed on purpose: once the car is past the wall this turns negative and fails,
            // where an absolute distance would grow large again and pass.
            float apart = wall.transform.position.X - car.transform.position.X;
            Assert.True(apart >= closest - 0.02f, $"step {i}: centres {apart} apart, at least {closest} expected");
        }
        Assert.Single(car.Log().collisions);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Bounced_body_with_drag_comes_to_rest(float drag)
    {
        var host = new HeadlessHost();
        Box(host, "wall", new Vector3(3, 0, 0), size: new Vector3(1, 2, 4));
        var car = Box(host, "car", Vector3.Zero, BodyKind.Dynamic);
        car.Body().drag = drag;
        // Set once with no Drive attached, so the rebound and the slowing down come from the
        // engine alone.
        car.Body().velocity = new Vector3(10, 0, 0);

        float slowestBack = 0f;
        // Zero doubles as the "not bounced yet" mark. The loop ends on the first frame with a
        // backward velocity, so the rebound is read before drag has had long to reduce it.
        for (int i = 0; i < 50 && slowestBack == 0f; i++)
        {
            host.Frame(Step);
            if (car.Body().velocity.X < 0) slowestBack = car.Body().velocity.X;
        }
        Assert.True(slowestBack < 0f, "the body did not bounce off the wall");
        Assert.True(slowestBack > -3f, $"bounced back too hard: {slowestBack}");

        // 20 seconds for the drag to bring the body to a stop.
        for (int i = 0; i < 1000; i++) host.Frame(Step);
        // Exactly zero, not just small: the position must then stay identical over another 50
        // frames, and a leftover speed could make it creep.
        Assert.Equal(Vector3.Zero, car.Body().velocity);
        var resting = car.transform.position;
        // Contact happens at x = 2, so resting below 1.9 shows the body really travelled back.
        Assert.True(resting.X < 1.9f, $"did not come back off the wall: {resting}");
        for (int i = 0; i < 50; i++) host.Frame(Step);
        Assert.Equal(resting, car.transform.position);
        Assert.Single(car.Log().collisions);
    }

    [Fact]
    public void Falling_body_settles_on_the_ground_and_resting_starts_no_new_contacts()
    {
        // The ground's top is at y = 0 and the car's underside starts at 1.5. With gravity near
        // 9.8 it lands at about √(2 · 9.8 · 1.5) ≈ 5.4, which is why the impact speed must exceed
        // 5.
        var host = new HeadlessHost();
        var ground = Box(host, "ground", new Vector3(0, -0.5f, 0), size: new Vector3(10, 1, 10));
        var car = Box(host, "car", new Vector3(0, 2, 0), BodyKind.Dynamic);
        car.Body().useGravity = true;

        host.RunSeconds(2);
        // This is the live list, so its count below includes contacts logged later.
        var log = car.Log().collisions;
        // More than one entry is accepted here, since small bounces may start further contacts
        // before the car settles; only the count after settling must stay fixed.
        Assert.NotEmpty(log);
        AssertNear(Vector3.UnitY, log[0].GetContact(0).normal);
        AssertNear(-Vector3.UnitY, ground.Log().collisions[0].GetContact(0).normal);
        Assert.True(log[0].relativeVelocity.Y < -5f, $"impact speed {log[0].relativeVelocity}");
        int settled = log.Count;

        host.RunSeconds(3);
        Assert.Equal(settled, log.Count);
        Assert.Equal(0.5f, car.transform.position.Y, 1);
        Assert.True(car.transform.position.Y > 0.5f - 0.02f, "sank into the ground");
        Assert.True(car.Body().velocity.Length() < 0.25f);
    }

    /// <summary>Two boxes placed 0.2 into each other: the push apart is shared by inverse mass.</summary>
    [Theory]
    [InlineData(1f, 1f, BodyKind.Dynamic, -0.1f, 0.1f)]
    [InlineData(1f, 3f, BodyKind.Dynamic, -0.15f, 0.05f)]
    [InlineData(4f, 1f, BodyKind.Dynamic, -0.04f, 0.16f)]
    [InlineData(1f, 1f, BodyKind.Kinematic, -0.2f, 0f)]
    [InlineData(1f, 1f, BodyKind.Static, -0.2f, 0f)]
    public void Overlap_is_pushed_out_by_inverse_mass(float massA, float massB, BodyKind kindB, float moveA, float moveB)
    {
        // A body's share of the 0.2 push is its inverse mass over the sum of both. For masses 1
        // and 3, a takes 1 / (1 + 1/3) = 0.75, or 0.15, and b the other 0.05. Kinematic and static
        // objects act as if their inverse mass were zero, leaving all 0.2 to a.
        var host = new HeadlessHost();
        var a = Box(host, "a", Vector3.Zero, BodyKind.Dynamic);
        var b = Box(host, "b", new Vector3(0.8f, 0, 0), kindB);
        a.Body().mass = massA;
        // A static box has no Rigidbody, so there is no mass to set.
        if (kindB != BodyKind.Static) b.Body().mass = massB;

        // A single frame, so the whole overlap must be resolved at once rather than eased out over
        // several.
        host.Frame(Step);

        Assert.Equal(moveA, a.transform.position.X, 4);
        Assert.Equal(0.8f + moveB, b.transform.position.X, 4);
        Assert.Equal(0f, a.transform.position.Y);
        Assert.Equal(0f, a.transform.position.Z);
    }

    /// <summary>
    /// Spin in radians per second, and whether rotation about X and Z is frozen. The same slanted
    /// spin appears with and without the freeze, so the two results can be compared.
    /// </summary>
    public static TheoryData<Vector3, bool> Spins => new()
    {
        { new Vector3(0, 2, 0), true },
        { new Vector3(1, 2, -0.5f), true },
        { new Vector3(1, 2, -0.5f), false },
        { new Vector3(0.7f, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(Spins))]
    public void Angular_velocity_turns_the_body_keeping_it_upright_when_asked(Vector3 spin, bool upright)
    {
        var host = new HeadlessHost();
        var car = Box(host, "car", Vector3.Zero, BodyKind.Dynamic);
        // Without drag the spin stays constant, which the closed-form rotation expected below
        // depends on.
        car.Body().angularDrag = 0f;
        car.Body().freezeRotationXZ = upright;
        car.Body().angularVelocity = spin;

        for (int i = 0; i < 50; i++) host.Frame(Step); // one second

        // Freezing drops the X and Z parts and leaves Y as it was; the stored angular velocity
        // must show the same loss.
        Vector3 applied = upright ? new Vector3(0, spin.Y, 0) : spin;
        // A constant spin held for one second turns the body about its axis by the spin's length:
        // √(1 + 4 + 0.25) ≈ 2.29 radians for (1, 2, -0.5).
        var expected = Quaternion.CreateFromAxisAngle(Vector3.Normalize(applied), applied.Length());
        Assert.True(QuaternionExt.Angle(expected, car.transform.rotation) < 0.5f, $"rotation {car.transform.rotation}, expected {expected}");
        AssertNear(applied, car.Body().angularVelocity);
        if (upright) AssertNear(Vector3.UnitY, car.transform.up);
    }

    [Fact]
    public void Same_scene_and_inputs_give_the_same_motion()
    {
        // Builds a fresh host, fresh objects and a newly seeded generator on each call, so any
        // difference between two runs must come from the simulation.
        static Vector3[] Run()
        {
            var host = new HeadlessHost();
            Box(host, "north", new Vector3(0, 0, 6), size: new Vector3(13, 1, 1));
            Box(host, "south", new Vector3(0, 0, -6), size: new Vector3(13, 1, 1));
            Box(host, "east", new Vector3(6, 0, 0), size: new Vector3(1, 1, 13));
            Box(host, "west", new Vector3(-6, 0, 0), size: new Vector3(1, 1, 13));
            // The fixed seed gives both runs the same starting velocities, between -8 and 8 on X
            // and Z.
            var random = new Random(7);
            var cars = new List<GameObject>();
            for (int i = 0; i < 12; i++)
            {
                // Four columns and three rows, 3 apart, so no two unit boxes overlap at the start.
                var car = Box(host, "car" + i, new Vector3(-4.5f + (i % 4) * 3, 0, -3 + (i / 4) * 3), BodyKind.Dynamic);
                car.Body().velocity = new Vector3((float)random.NextDouble() * 16 - 8, 0, (float)random.NextDouble() * 16 - 8);
                car.Body().mass = 1 + i % 3;
                car.Body().drag = 0.2f;
                cars.Add(car);
            }
            host.RunSeconds(4);
            var result = new Vector3[cars.Count];
            for (int i = 0; i < cars.Count; i++) result[i] = cars[i].transform.position;
            return result;
        }

        var first = Run();
        var second = Run();
        // Compared without tolerance, since a tiny difference in one step can grow through later
        // collisions.
        Assert.Equal(first, second);
        // The walls' inner faces are at ±5.5, so a centre beyond that has gone into or through a
        // wall.
        foreach (var p in first)
            Assert.True(MathF.Abs(p.X) < 5.5f && MathF.Abs(p.Z) < 5.5f, $"a car left the walled board: {p}");
    }

    [Fact]
    public void Attached_body_follows_components_and_parents()
    {
        var host = new HeadlessHost();
        var holder = new GameObject("holder");
        host.Engine.Add(holder);
        var other = new GameObject("other");
        var otherBody = other.AddComponent<Rigidbody>();
        host.Engine.Add(other);
        var shell = new GameObject("shell");
        var box = shell.AddComponent<BoxCollider>();
        shell.transform.SetParent(holder.transform);

        // The collider has no body on its own object or its parent yet. The steps that follow
        // change this by adding a body, moving the shell and destroying a body, and the answer
        // must keep up after each.
        Assert.Null(box.attachedRigidbody);
        // Added after the shell was parented and the holder had joined the engine, so the link
        // cannot depend on the body being there first.
        var holderBody = holder.AddComponent<Rigidbody>();
        Assert.Same(holderBody, box.attachedRigidbody);
        shell.transform.SetParent(other.transform);
        Assert.Same(otherBody, box.attachedRigidbody);
        Component.Destroy(otherBody);
        // The destroyed body is only expected to be gone once a frame has run.
        host.Frame();
        Assert.Null(box.attachedRigidbody);
        // Detaching first checks that the link is found again from a state with no parent.
        shell.transform.SetParent(null);
        shell.transform.SetParent(holder.transform);
        Assert.Same(holderBody, box.attachedRigidbody);
    }
}
