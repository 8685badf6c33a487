using System.Numerics;
using Dockside.Engine;

namespace Dockside;

/// <summary>An upright box seen from above (on the ground plane), with its height range.</summary>
public readonly record struct GroundBox(Vector2 center, Vector2 axisX, Vector2 axisZ, Vector2 half, float minY, float maxY)
{
    /// <summary>The box of a collider in world space (boxes are assumed to turn about the vertical only).</summary>
    public static GroundBox From(BoxCollider box) =>
        From(box.transform.position, box.transform.rotation, box.transform.lossyScale, box.center, box.size);

    /// <summary>The box of a collider with local <paramref name="center"/> and <paramref name="size"/> on an object at the given pose.</summary>
    public static GroundBox From(Vector3 position, Quaternion rotation, Vector3 scale, Vector3 center, Vector3 size)
    {
        Vector3 c = position + Vector3.Transform(center * scale, rotation);
        Vector3 r = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 half = Vector3.Abs(size * scale) * 0.5f;
        return new GroundBox(new Vector2(c.X, c.Z), Flat(r), Flat(f), new Vector2(half.X, half.Z), c.Y - half.Y, c.Y + half.Y);
    }

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        float len = f.Length();
        return len > 1e-6f ? f / len : Vector2.UnitX;
    }

    /// <summary>
    /// How far apart two boxes are on the ground: positive is a gap (at least that wide),
    /// negative is an overlap (that deep along the shallowest axis). Boxes whose heights do
    /// not meet are infinitely apart.
    /// </summary>
    public static float Separation(in GroundBox a, in GroundBox b)
    {
        if (a.maxY <= b.minY || b.maxY <= a.minY) return float.PositiveInfinity;
        Vector2 d = b.center - a.center;
        float best = float.NegativeInfinity;
        best = MathF.Max(best, Along(a.axisX, a, b, d));
        best = MathF.Max(best, Along(a.axisZ, a, b, d));
        best = MathF.Max(best, Along(b.axisX, a, b, d));
        best = MathF.Max(best, Along(b.axisZ, a, b, d));
        return best;
    }

    /// <summary>
    /// <see cref="Separation"/> where it is at most <paramref name="horizon"/>; otherwise some value
    /// above the horizon (+infinity when a cheap lower bound already lies beyond it, which is
    /// most pairs of pieces far apart). So any comparison with a threshold at or below the
    /// horizon comes out as with <see cref="Separation"/>.
    /// </summary>
    public static float SeparationWithin(in GroundBox a, in GroundBox b, float horizon)
    {
        if (a.maxY <= b.minY || b.maxY <= a.minY) return float.PositiveInfinity;
        // Along each of a box's own axes it reaches out its own half size, and the other box at
        // most its half diagonal: the gap along that axis is at least the difference, and the
        // separation is at least the largest such gap.
        Vector2 d = b.center - a.center;
        float alongB = MathF.Max(MathF.Abs(Vector2.Dot(d, b.axisX)) - b.half.X, MathF.Abs(Vector2.Dot(d, b.axisZ)) - b.half.Y) - a.half.Length();
        float alongA = MathF.Max(MathF.Abs(Vector2.Dot(d, a.axisX)) - a.half.X, MathF.Abs(Vector2.Dot(d, a.axisZ)) - a.half.Y) - b.half.Length();
        float bound = MathF.Max(alongA, alongB);
        // The slack covers the rounding of both calculations.
        if (bound > horizon + 1e-3f + 1e-5f * d.Length()) return float.PositiveInfinity;
        return Separation(a, b);
    }

    private static float Along(Vector2 axis, in GroundBox a, in GroundBox b, Vector2 d)
    {
        float ra = MathF.Abs(a.half.X * Vector2.Dot(a.axisX, axis)) + MathF.Abs(a.half.Y * Vector2.Dot(a.axisZ, axis));
        float rb = MathF.Abs(b.half.X * Vector2.Dot(b.axisX, axis)) + MathF.Abs(b.half.Y * Vector2.Dot(b.axisZ, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) - ra - rb;
    }

    /// <summary>The four corners, for bounds checks.</summary>
    public void Corners(Span<Vector2> corners)
    {
        Vector2 x = axisX * half.X, z = axisZ * half.Y;
        corners[0] = center + x + z;
        corners[1] = center + x - z;
        corners[2] = center - x - z;
        corners[3] = center - x + z;
    }
}

/// <summary>
/// Replays how a launched car drives along its points (the same steering and turning as
/// the car itself: each physics step it heads straight for the current point at 5 units a
/// second, turns part of the way toward it, and moves on to the next point within 0.1), and
/// measures how close its box comes to other boxes on the way. The replay ends where the car
/// meets its own container's trigger volume, or at its last point.
/// </summary>
public sealed class PathSweep
{
    /// <summary>Physics-step length of the replay (the engine's fixed step).</summary>
    public float StepSeconds { get; init; } = 0.02f;

    /// <summary>Speed factor of a running car (its speed is this times the step length).</summary>
    public float RunSpeed { get; init; } = 250f;

    /// <summary>Longest replay, in steps; a car still driving then is reported as not arriving.</summary>
    public int MaxSteps { get; init; } = 20000;

    /// <summary>
    /// How far from the drive an obstacle is still measured: a closest approach beyond it is
    /// reported as +infinity (cheap: far pieces are passed over). Infinite by default.
    /// </summary>
    public float Horizon { get; init; } = float.PositiveInfinity;

    /// <summary>What one replay found.</summary>
    public sealed class Result
    {
        /// <summary>Closest approach to each obstacle (same order as given); negative is an overlap; +infinity beyond the horizon.</summary>
        public float[] Separation = Array.Empty<float>();
        /// <summary>The car met its own container's trigger volume.</summary>
        public bool Arrived;
        public int Steps;
        /// <summary>The car's box at every step, when asked for.</summary>
        public List<GroundBox>? Trace;
    }

    /// <summary>
    /// Drives a car from its pose along <paramref name="points"/> starting at point
    /// <paramref name="startIndex"/>, with a box of local <paramref name="boxCenter"/> and
    /// <paramref name="boxSize"/>.
    /// </summary>
    public Result Run(Vector3 position, Quaternion rotation, Vector3 scale, Vector3 boxCenter, Vector3 boxSize,
        IReadOnlyList<Vector3> points, int startIndex, float rotateSpeed,
        IReadOnlyList<GroundBox> obstacles, IReadOnlyList<GroundBox> arrival, bool keepTrace = false)
    {
        var result = new Result { Separation = new float[obstacles.Count] };
        Array.Fill(result.Separation, float.PositiveInfinity);
        if (keepTrace) result.Trace = new List<GroundBox>();
        int index = startIndex;
        float speed = RunSpeed * StepSeconds;
        float horizon = Horizon;
        for (int step = 0; step < MaxSteps; step++)
        {
            var box = GroundBox.From(position, rotation, scale, boxCenter, boxSize);
            result.Trace?.Add(box);
            for (int k = 0; k < obstacles.Count; k++)
            {
                float s = GroundBox.SeparationWithin(box, obstacles[k], horizon);
                if (s < result.Separation[k]) result.Separation[k] = s;
            }
            for (int k = 0; k < arrival.Count; k++)
                if (GroundBox.SeparationWithin(box, arrival[k], 0f) < 0f) return Done(result, step, arrived: true);
            if (index >= points.Count) return Done(result, step, arrived: false);

            Vector3 target = points[index];
            Vector3 dir = (target - position).NormalizedOrZero();
            Vector3 velocity = dir * speed;
            rotation = QuaternionExt.Slerp(rotation, QuaternionExt.LookRotation(dir, Vector3.UnitY), StepSeconds * rotateSpeed);
            bool reached = Vector3.Distance(position, target) < 0.1f;
            if (reached) index++;
            position += velocity * StepSeconds;
        }
        return Done(result, MaxSteps, arrived: false);
    }

    private Result Done(Result result, int steps, bool arrived)
    {
        result.Steps = steps;
        result.Arrived = arrived;
        // Approaches measured but beyond the horizon read as not near at all.
        for (int k = 0; k < result.Separation.Length; k++)
            if (result.Separation[k] > Horizon) result.Separation[k] = float.PositiveInfinity;
        return result;
    }
}
