/*
 * Casts rays through the engine's physics against boxes with known positions and checks which
 * collider is met, how far away, at what point and with which normal. Each test builds a scene in
 * a headless host, runs a frame, casts with Physics.Raycast and compares the result with numbers
 * worked out from the box geometry. The randomised test has no such numbers, so it uses an endless
 * ray as the reference for a short one. Hosts are made inside the tests, so no scene is shared
 * between them.
 */
using System.Numerics;
using static Dockside.Engine.Tests.PhysicsScene;

namespace Dockside.Engine.Tests;

public class PhysicsRaycastTests
{
    private const int PropsLayer = 8;

    /// <summary>
    /// What is done to the near box before the cast. A disabled collider or an inactive object must
    /// let the ray through to "far"; a trigger is met or passed according to the hitTriggers
    /// argument.
    /// </summary>
    public enum Setup { Plain, NearDisabled, NearInactive, NearTrigger }

    /// <summary>
    /// Two unit boxes on the +X axis: "far" at x = 10 on the props layer (added first) and
    /// "near" at x = 5 on the default layer. The ray runs along +X from (originX, 0, 0).
    /// </summary>
    [Theory]
    [InlineData(Setup.Plain, LayerMask.Everything, float.PositiveInfinity, true, 1f, 0f, "near", 4.5f)]
    [InlineData(Setup.Plain, 1 << PropsLayer, float.PositiveInfinity, true, 1f, 0f, "far", 9.5f)]
    [InlineData(Setup.Plain, 0, float.PositiveInfinity, true, 1f, 0f, null, 0f)]
    [InlineData(Setup.Plain, LayerMask.Everything, 4.49f, true, 1f, 0f, null, 0f)]
    [InlineData(Setup.Plain, LayerMask.Everything, 4.5f, true, 1f, 0f, "near", 4.5f)]
    [InlineData(Setup.Plain, 1 << PropsLayer, 9.4f, true, 1f, 0f, null, 0f)]
    [InlineData(Setup.Plain, LayerMask.Everything, float.PositiveInfinity, true, 7f, 0f, "near", 4.5f)]
    [InlineData(Setup.Plain, LayerMask.Everything, float.PositiveInfinity, true, 1f, 5f, "far", 4.5f)]
    [InlineData(Setup.Plain, LayerMask.Everything, float.PositiveInfinity, true, 1f, 10.6f, null, 0f)]
    [InlineData(Setup.NearDisabled, LayerMask.Everything, float.PositiveInfinity, true, 1f, 0f, "far", 9.5f)]
    [InlineData(Setup.NearInactive, LayerMask.Everything, float.PositiveInfinity, true, 1f, 0f, "far", 9.5f)]
    [InlineData(Setup.NearTrigger, LayerMask.Everything, float.PositiveInfinity, true, 1f, 0f, "near", 4.5f)]
    [InlineData(Setup.NearTrigger, LayerMask.Everything, float.PositiveInfinity, false, 1f, 0f, "far", 9.5f)]
    public void Ray_along_a_row_of_boxes(Setup setup, int mask, float maxDistance, bool hitTriggers, float dirLength, float originX, string? expected, float expectedDistance)
    {
        var host = new HeadlessHost();
        // "far" joins first so that join order and distance disagree: a cast that returned the
        // first box it found would report "far" where "near" is expected.
        Box(host, "far", new Vector3(10, 0, 0), layer: PropsLayer);
        var near = Box(host, "near", new Vector3(5, 0, 0), trigger: setup == Setup.NearTrigger);
        if (setup == Setup.NearDisabled) near.GetComponent<BoxCollider>()!.enabled = false;
        if (setup == Setup.NearInactive) near.SetActive(false);
        host.Frame();

        // The start may lie beyond a face. From x = 5 the ray begins inside "near" and must skip
        // it, meeting "far" at 9.5 - 5 = 4.5. From x = 10.6 both boxes are behind it, the last
        // face being at 10.5.
        var origin = new Vector3(originX, 0, 0);
        // maxDistance is in world units and inclusive: the near face is at 5 - 0.5 = 4.5, so 4.5
        // hits and 4.49 misses. A direction of length 7 must still report 4.5, so distance may not
        // scale with the vector passed in.
        bool hit = host.Engine.Physics.Raycast(origin, new Vector3(dirLength, 0, 0), out var info, maxDistance, mask, hitTriggers);

        Assert.Equal(expected is not null, hit);
        // On a miss the out value is not examined, so these tests set no rule for what it holds.
        if (expected is null) return;
        Assert.Equal(expected, info.collider.gameObject.name);
        Assert.Equal(expectedDistance, info.distance, 4);
        AssertNear(origin + new Vector3(expectedDistance, 0, 0), info.point);
        AssertNear(-Vector3.UnitX, info.normal);
    }

    [Fact]
    public void A_ray_with_no_direction_hits_nothing()
    {
        var host = new HeadlessHost();
        Box(host, "box", Vector3.Zero);
        host.Frame();
        // The box face is 2.5 along +X from the start, but a zero vector cannot be made into a
        // unit direction. The call must answer with a plain miss.
        Assert.False(host.Engine.Physics.Raycast(new Vector3(-3, 0, 0), Vector3.Zero, out _));
    }

    /// <summary>
    /// Euler angles in degrees, then a uniform scale. At a yaw of -60 the X faces lean only cos 60
    /// = 0.5 against the ray while a Z face leans 0.866, so the expected face changes from an X
    /// face to a Z face.
    /// </summary>
    public static TheoryData<Vector3, float> Turns => new()
    {
        { Vector3.Zero, 1f },
        { new Vector3(0, 30, 0), 1f },
        { new Vector3(0, 30, 0), 2f },
        { new Vector3(0, -60, 0), 1f },
        { new Vector3(0, 0, 20), 1f },
        { new Vector3(15, 25, 10), 1.5f },
    };

    /// <summary>A turned and scaled box at x = 5, hit by a ray along +X through its centre.</summary>
    [Theory]
    [MemberData(nameof(Turns))]
    public void Turned_box_is_hit_on_its_own_face(Vector3 eulerDegrees, float scale)
    {
        var host = new HeadlessHost();
        var rot = QuaternionExt.Euler(eulerDegrees);
        var box = Box(host, "box", new Vector3(5, 0, 0), rotation: rot);
        box.transform.localScale = new Vector3(scale);
        host.Frame();

        // The face met first is the one whose outward normal leans most against the ray.
        Vector3 face = Vector3.Zero;
        // Six outward normals are turned with the box and the one with the most negative X is
        // kept. At least one of three perpendicular axes has an X part of 0.577 or more in size,
        // so the division below cannot be by zero.
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ })
        {
            var n = Vector3.Transform(axis, rot);
            if (n.X < face.X) face = n;
        }
        // The ray passes through the centre, so it meets the face plane half a side divided by the
        // lean before x = 5. For a yaw of 30 and scale 2 that is 5 - 1 / 0.866 = 3.845.
        float expected = 5f - 0.5f * scale / -face.X;

        Assert.True(host.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(expected, hit.distance, 3);
        AssertNear(face, hit.normal);
    }

    /// <summary>
    /// The ray runs 0.6 to the side of the centre line. A square box reaches 0.5 and is missed;
    /// turned by 45 degrees its corner reaches 0.707 and is hit. Testing against an unturned box,
    /// or against a box drawn loosely around it, would get one of the cases wrong.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(45f, true)]
    public void Ray_passing_beside_a_box_meets_it_only_when_turned_corner_out(float yawDegrees, bool expectHit)
    {
        var host = new HeadlessHost();
        Box(host, "box", new Vector3(5, 0, 0), rotation: QuaternionExt.Euler(0, yawDegrees, 0));
        host.Frame();
        Assert.Equal(expectHit, host.Engine.Physics.Raycast(new Vector3(0, 0, 0.6f), Vector3.UnitX, out _));
    }

    public enum Change { None, Move, Resize, JoinAndLeave }

    /// <summary>
    /// A crowded floor of boxes (some turned, two of them stacked in one place, one wide slab),
    /// changed between rounds of short rays in many directions. A short ray must find exactly
    /// what an endless ray along the same line finds within the short ray's length: the same
    /// collider, face and distance, or nothing.
    /// </summary>
    [Theory]
    [InlineData(1, Change.None)]
    [InlineData(2, Change.Move)]
    [InlineData(3, Change.Resize)]
    [InlineData(4, Change.JoinAndLeave)]
    public void A_short_ray_finds_what_an_endless_ray_finds_within_its_length(int seed, Change change)
    {
        var host = new HeadlessHost();
        // A fixed seed makes a failing case repeatable. Adding, removing or reordering a draw
        // shifts the numbers after it and so gives a different scene and different rays.
        var rng = new Random(seed);
        var boxes = new List<GameObject>();
        GameObject Scatter(string name)
        {
            // Centres fall within 10 units on X and Z and between 0 and 0.5 in height. With a
            // height of 1 the boxes' undersides stay above the slab's top at -0.7.
            var at = new Vector3(rng.NextSingle() * 20f - 10f, rng.NextSingle() * 0.5f, rng.NextSingle() * 20f - 10f);
            var go = Box(host, name, at, size: new Vector3(0.5f + rng.NextSingle() * 1.5f, 1f, 0.5f + rng.NextSingle() * 2f),
                rotation: QuaternionExt.Euler(0, rng.NextSingle() * 360f, 0), layer: rng.Next(2) == 0 ? 0 : PropsLayer);
            // Just the scattered boxes go in the list, so the stacked pair and the slab are left
            // alone by the changes between rounds.
            boxes.Add(go);
            return go;
        }
        for (int i = 0; i < 40; i++) Scatter($"box {i}");
        Box(host, "stacked first", new Vector3(30, 0, 30));
        Box(host, "stacked second", new Vector3(30, 0, 30));
        Box(host, "slab", new Vector3(0, -1.2f, 0), size: new Vector3(40, 1, 40));
        host.Frame();

        for (int round = 0; round < 6; round++)
        {
            for (int r = 0; r < 200; r++)
            {
                // Starts range from -1.2 to 0.4 in height, so some rays begin inside the slab or
                // inside a box.
                var origin = r == 0
                    ? new Vector3(30, 0, 28) // toward the stacked pair
                    : new Vector3(rng.NextSingle() * 24f - 12f, rng.NextSingle() * 1.6f - 1.2f, rng.NextSingle() * 24f - 12f);
                float angle = rng.NextSingle() * MathF.Tau;
                // The direction is not of unit length, since a slope of up to 0.2 is added to a
                // unit circle. Length and distance must both be in world units for the comparison
                // below to hold.
                var dir = r == 0 ? Vector3.UnitZ : new Vector3(MathF.Cos(angle), rng.NextSingle() * 0.4f - 0.2f, MathF.Sin(angle));
                float length = 0.5f + rng.NextSingle() * 5f;
                int mask = r % 3 == 0 ? 1 << PropsLayer : LayerMask.Everything;
                bool endless = host.Engine.Physics.Raycast(origin, dir, out var far, float.PositiveInfinity, mask);
                bool shortHit = host.Engine.Physics.Raycast(origin, dir, out var near, length, mask);
                // The comparison includes equality because a hit exactly at maxDistance counts.
                bool expected = endless && far.distance <= length;
                Assert.Equal(expected, shortHit);
                if (!expected) continue;
                Assert.Same(far.collider, near.collider);
                // Exact equality, with no tolerance: the length limit may decide whether a hit is
                // reported but must not alter its numbers.
                Assert.Equal(far.distance, near.distance);
                Assert.Equal(far.normal, near.normal);
            }
            switch (change)
            {
                case Change.Move:
                    foreach (var b in boxes.Take(15)) b.transform.position += new Vector3(rng.NextSingle() * 3f - 1.5f, 0, rng.NextSingle() * 3f - 1.5f);
                    break;
                case Change.Resize:
                    // Growth compounds on the same 15 boxes. By the last round of rays they are
                    // 1.4 to the fifth, about 5.4 times their first size, so a stored extent that
                    // is not refreshed would soon miss hits.
                    foreach (var b in boxes.Take(15)) b.GetComponent<BoxCollider>()!.size *= 1.4f;
                    break;
                case Change.JoinAndLeave:
                    host.Engine.Destroy(boxes[0]);
                    boxes.RemoveAt(0);
                    // One box leaves and one joins, so the count stays at 40 while the set of
                    // colliders changes.
                    Scatter($"late {round}");
                    break;
            }
            host.Frame();
        }
        // The stacked pair: the one that joined first is the hit.
        Assert.True(host.Engine.Physics.Raycast(new Vector3(30, 0, 28), Vector3.UnitZ, out var tie, 3f));
        Assert.Equal("stacked first", tie.collider.gameObject.name);
    }

    [Fact]
    public void Ray_sees_a_box_where_it_is_now_not_where_the_last_step_left_it()
    {
        var host = new HeadlessHost();
        var box = Box(host, "box", new Vector3(5, 0, 0));
        host.Frame();
        box.transform.position = new Vector3(8, 0, 0);
        // No frame runs between the move and the cast. The moved face is at 8 - 0.5 = 7.5; a
        // position remembered from the last step would give 4.5.
        Assert.True(host.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(7.5f, hit.distance, 4);
    }
}
