using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Levels;

/// <summary>The drive replay that decides which pieces stand in a car's way.</summary>
public sealed class PathSweepTests
{
    private static readonly Vector3 CarCenter = new(0, 0.4f, 0), CarSize = new(0.9f, 0.8f, 1.7f);

    private static Vector3[] StraightAlongZ(float length, float spacing = 0.3f) =>
        Enumerable.Range(0, (int)(length / spacing) + 1).Select(i => new Vector3(0, 0, i * spacing)).ToArray();

    private static GroundBox Box(float x, float z, float width = 1f, float length = 1f, float bottom = 0f, float height = 1f) =>
        GroundBox.From(new Vector3(x, bottom, z), Quaternion.Identity, Vector3.One, new Vector3(0, height / 2, 0), new Vector3(width, height, length));

    [Theory]
    [InlineData(0f, -0.95f)]     // dead ahead: overlaps by the car's half width plus the box's
    [InlineData(0.8f, -0.15f)]   // clipped by the car's side
    [InlineData(1.2f, 0.25f)]    // passes with a quarter unit to spare
    [InlineData(3f, 2.05f)]
    public void A_straight_drive_comes_as_close_to_a_box_as_the_side_offset_allows(float offset, float expected)
    {
        var sweep = new PathSweep();
        var run = sweep.Run(Vector3.Zero, Quaternion.Identity, Vector3.One, CarCenter, CarSize, StraightAlongZ(10f), 1, 5f,
            new[] { Box(offset, 5f) }, Array.Empty<GroundBox>());

        Assert.Equal(expected, run.Separation[0], 2);
    }

    [Fact]
    public void A_box_above_the_car_is_never_met()
    {
        var sweep = new PathSweep();
        var run = sweep.Run(Vector3.Zero, Quaternion.Identity, Vector3.One, CarCenter, CarSize, StraightAlongZ(10f), 1, 5f,
            new[] { Box(0, 5f, bottom: 1.0f) }, Array.Empty<GroundBox>());
        Assert.Equal(float.PositiveInfinity, run.Separation[0]);
    }

    [Fact]
    public void The_drive_ends_in_the_own_container_and_misses_what_lies_beyond()
    {
        var sweep = new PathSweep();
        var run = sweep.Run(Vector3.Zero, Quaternion.Identity, Vector3.One, CarCenter, CarSize, StraightAlongZ(12f), 1, 5f,
            new[] { Box(0, 11f) }, new[] { Box(0, 6f, 1.5f, 2.3f) }, keepTrace: true);

        Assert.True(run.Arrived);
        Assert.True(run.Separation[0] > 1f, $"the box past the container was met ({run.Separation[0]})");
        // The drive stops where the car's nose meets the trigger volume's near face (z = 4.85).
        var last = run.Trace![^1];
        Assert.InRange(last.center.Y + last.half.Y, 4.85f, 4.96f);
    }

    [Fact]
    public void The_car_turns_after_its_path_and_lags_behind_a_bend()
    {
        var sweep = new PathSweep();
        var bend = new List<Vector3>();
        // Points 0.37 apart, so the car (a tenth of a unit a step) never lands exactly on one,
        // where it would have no heading to turn to.
        for (int i = 0; i <= 10; i++) bend.Add(new Vector3(0, 0, i * 0.37f));
        for (int i = 1; i <= 16; i++) bend.Add(new Vector3(i * 0.37f, 0, 3.7f));
        var run = sweep.Run(Vector3.Zero, Quaternion.Identity, Vector3.One, CarCenter, CarSize, bend, 1, 5f,
            Array.Empty<GroundBox>(), Array.Empty<GroundBox>(), keepTrace: true);

        var last = run.Trace![^1];
        Assert.False(run.Arrived);
        Assert.True(Vector2.Distance(last.center, new Vector2(5.92f, 3.7f)) < 0.2f, $"ended at {last.center}");
        // Well along the straight after the bend the car faces along +x.
        var along = run.Trace.First(b => b.center.X > 4f);
        Assert.True(Vector2.Dot(along.axisZ, Vector2.UnitX) > 0.99f, $"heading {along.axisZ}");
        // Just after the corner it still faces partly along +z.
        var justAfter = run.Trace.First(b => b.center.X > 0.3f);
        Assert.True(Vector2.Dot(justAfter.axisZ, Vector2.UnitY) > 0.3f);
    }
}
