using System.Numerics;
using Dockside.Engine;

namespace Dockside.LevelAuthoring;

/// <summary>
/// Lays out the sets of a level one after another, on a grid of the board or on the places of
/// a parking lot. A new set's path may run into earlier sets' cars and containers (the new car
/// then waits for them), and its own car and container may stand on earlier sets' paths (those
/// then wait for it), as long as no two sets end up waiting for each other; so some launch
/// order never clashes, and the paths that run into pieces are what make the order matter.
/// Every meeting between a path and a piece is either clearly a hit or clearly a miss.
/// </summary>
public sealed class LayoutGenerator
{
    private static readonly Vector2[] Headings = { new(0, 1), new(1, 0), new(0, -1), new(-1, 0) };

    private readonly PieceSizes _sizes;
    private PathSweep? _sweep;

    /// <summary>The drive replay: pieces further from a drive than a clear miss need no measuring.</summary>
    private PathSweep Sweep => _sweep ??= new PathSweep { Horizon = Margin };

    public LayoutGenerator(PieceSizes sizes) => _sizes = sizes;

    /// <summary>A path meets a piece by at least this much, or misses it by at least this much.</summary>
    public float Margin { get; init; } = 0.3f;

    /// <summary>
    /// Whether a new set's pieces may stand on earlier sets' paths (making those wait for it),
    /// as long as no two sets end up waiting for each other.
    /// </summary>
    public bool AllowLaterBlockers { get; init; } = true;

    /// <summary>Gap between any two pieces standing on the board.</summary>
    public float RestGap { get; init; } = 0.3f;

    /// <summary>How far a car may stand from its container.</summary>
    public float MinApart { get; init; } = 2.8f;
    public float MaxApart { get; init; } = 6.5f;

    public float MinX { get; init; } = -6.2f;
    public float MaxX { get; init; } = 6.2f;
    public float MinZ { get; init; } = -9.2f;
    public float MaxZ { get; init; } = 6.2f;

    /// <summary>Where pieces may stand (grid points); a car or container is centred on one.</summary>
    public float[] GridX { get; init; } = Grid(-5.2f, 5.2f, 0.8f);
    public float[] GridZ { get; init; } = Grid(-8.2f, 4.6f, 0.8f);

    public static float[] Grid(float from, float to, float step)
    {
        var list = new List<float>();
        for (float v = from; v <= to + 1e-4f; v += step) list.Add(MathF.Round(v * 100f) / 100f);
        return list.ToArray();
    }

    /// <summary>One set as laid out, with what its car meets on the way.</summary>
    public sealed class Placed
    {
        public required Vector3[] nodes;
        public required int resolution;
        public required Vector3[] points;
        public required GroundBox carBox;
        public required GroundBox containerBox;
        public required List<GroundBox> trace;
        /// <summary>The ground the drive sweeps: every trace box lies within this reach of the rectangle low..high of their centres.</summary>
        public Vector2 traceLow, traceHigh;
        public float traceReach;
        public ulong blockedBy;
        public ulong blockedByContainer;
        /// <summary>Earlier sets whose paths this set's pieces stand on.</summary>
        public ulong blocks;
        public ulong blocksByContainer;
        public float length;
    }

    /// <summary>Samples a path as the game's path curve does (uniform Catmull-Rom, the end node left out).</summary>
    public static Vector3[] Sample(IReadOnlyList<Vector3> nodes, int resolution)
    {
        int n = nodes.Count;
        var points = new Vector3[resolution * (n - 1)];
        for (int a = 0; a < n - 1; a++)
        {
            Vector3 p0 = nodes[Math.Max(a - 1, 0)], p1 = nodes[a], p2 = nodes[a + 1], p3 = nodes[Math.Min(a + 2, n - 1)];
            for (int i = 0; i < resolution; i++)
                points[a * resolution + i] = CurvedLine.CatmullRom(p0, p1, p2, p3, i / (float)resolution);
        }
        return points;
    }

    /// <summary>Samples per segment so that neighbouring points lie about 0.3 apart.</summary>
    public static int ResolutionFor(IReadOnlyList<Vector3> nodes)
    {
        float length = 0f;
        for (int i = 1; i < nodes.Count; i++) length += Vector3.Distance(nodes[i - 1], nodes[i]);
        int segments = nodes.Count - 1;
        return Math.Clamp((int)MathF.Round(length / segments / 0.3f), 4, 50);
    }

    public Quaternion CarRotation(Vector3[] points) => QuaternionExt.LookRotation((points[1] - points[0]).NormalizedOrZero(), Vector3.UnitY);

    public Quaternion ContainerRotation(Vector3 end, Vector3[] points)
    {
        Vector3 d = end - points[^1];
        return QuaternionExt.LookRotation(new Vector3(d.X, 0f, d.Z).NormalizedOrZero(), Vector3.UnitY);
    }

    public GroundBox CarBox(Vector3 at, Quaternion rotation) => GroundBox.From(at, rotation, Vector3.One, _sizes.carCenter, _sizes.carSize);

    public GroundBox ContainerBox(Vector3 at, Quaternion rotation) =>
        GroundBox.From(at with { Y = _sizes.containerHeight }, rotation, Vector3.One, _sizes.containerCenter, _sizes.containerSize);

    public GroundBox TriggerBox(Vector3 at, Quaternion rotation) =>
        GroundBox.From(at with { Y = _sizes.containerHeight }, rotation, Vector3.One, _sizes.triggerCenter, _sizes.triggerSize);

    /// <summary>
    /// Checks one set against the sets laid out before it and measures it: null when it does
    /// not fit (pieces too close, a meeting neither clearly a hit nor a miss, off the board, or
    /// its car never reaches its container).
    /// </summary>
    public Placed? TryPlace(Vector3[] nodes, IReadOnlyList<Placed> earlier, int? resolution = null)
    {
        int res = resolution ?? ResolutionFor(nodes);
        var points = Sample(nodes, res);
        if (points.Length < 2) return null;
        Vector3 start = nodes[0], end = nodes[^1];
        var carRot = CarRotation(points);
        var conRot = ContainerRotation(end, points);
        var carBox = CarBox(start, carRot);
        var conBox = ContainerBox(end, conRot);
        if (GroundBox.Separation(carBox, conBox) < RestGap) return null;
        if (!Inside(carBox) || !Inside(conBox)) return null;

        var obstacles = new List<GroundBox>(earlier.Count * 2);
        ulong blocks = 0, blocksByContainer = 0;
        for (int ei = 0; ei < earlier.Count; ei++)
        {
            var e = earlier[ei];
            if (GroundBox.Separation(carBox, e.carBox) < RestGap || GroundBox.Separation(carBox, e.containerBox) < RestGap) return null;
            if (GroundBox.Separation(conBox, e.carBox) < RestGap || GroundBox.Separation(conBox, e.containerBox) < RestGap) return null;
            // The new pieces stand on the earlier path or clearly beside it.
            float onCar = float.PositiveInfinity, onContainer = float.PositiveInfinity;
            bool far = FarFromTrace(carBox, e) && FarFromTrace(conBox, e);
            if (!far) foreach (var b in e.trace)
            {
                onCar = MathF.Min(onCar, GroundBox.SeparationWithin(carBox, b, Margin));
                onContainer = MathF.Min(onContainer, GroundBox.SeparationWithin(conBox, b, Margin));
            }
            if ((onCar > -Margin && onCar < Margin) || (onContainer > -Margin && onContainer < Margin)) return null;
            if (onCar <= -Margin || onContainer <= -Margin)
            {
                if (!AllowLaterBlockers) return null;
                blocks |= 1UL << ei;
                if (onContainer <= -Margin) blocksByContainer |= 1UL << ei;
            }
            obstacles.Add(e.carBox);
            obstacles.Add(e.containerBox);
        }

        var run = Sweep.Run(start, carRot, Vector3.One, _sizes.carCenter, _sizes.carSize, points, 1, _sizes.carRotateSpeed,
            obstacles, new[] { TriggerBox(end, conRot) }, keepTrace: true);
        if (!run.Arrived) return null;
        foreach (var b in run.Trace!) if (!Inside(b)) return null;

        ulong blocked = 0, byContainer = 0;
        for (int k = 0; k < run.Separation.Length; k++)
        {
            float s = run.Separation[k];
            if (s > -Margin && s < Margin) return null;
            if (s <= -Margin)
            {
                blocked |= 1UL << (k / 2);
                if (k % 2 == 1) byContainer |= 1UL << (k / 2);
            }
        }
        float length = 0f;
        for (int i = 1; i < points.Length; i++) length += Vector3.Distance(points[i - 1], points[i]);
        Vector2 traceLow = new(float.PositiveInfinity), traceHigh = new(float.NegativeInfinity);
        float traceReach = 0f;
        foreach (var b in run.Trace)
        {
            traceLow = Vector2.Min(traceLow, b.center);
            traceHigh = Vector2.Max(traceHigh, b.center);
            traceReach = MathF.Max(traceReach, b.half.Length());
        }
        return new Placed
        {
            traceLow = traceLow, traceHigh = traceHigh, traceReach = traceReach,
            nodes = nodes, resolution = res, points = points, carBox = carBox, containerBox = conBox,
            trace = run.Trace, blockedBy = blocked, blockedByContainer = byContainer, length = length,
            blocks = blocks, blocksByContainer = blocksByContainer,
        };
    }

    /// <summary>
    /// True when no box of the earlier drive can come within the margin of <paramref name="box"/>:
    /// along each of the box's own axes, the gap to the rectangle of the drive's box centres,
    /// less the box's half size and the drive boxes' largest half diagonal, bounds the
    /// separation from below.
    /// </summary>
    private bool FarFromTrace(GroundBox box, Placed earlier)
    {
        float Gap(Vector2 axis, float half)
        {
            Vector2 lo = earlier.traceLow - box.center, hi = earlier.traceHigh - box.center;
            float a = Vector2.Dot(lo, axis), b = Vector2.Dot(new Vector2(hi.X, lo.Y), axis);
            float c = Vector2.Dot(hi, axis), d = Vector2.Dot(new Vector2(lo.X, hi.Y), axis);
            float min = MathF.Min(MathF.Min(a, b), MathF.Min(c, d)), max = MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
            float toRect = min > 0f ? min : max < 0f ? -max : 0f;
            return toRect - half - earlier.traceReach;
        }
        float bound = MathF.Max(Gap(box.axisX, box.half.X), Gap(box.axisZ, box.half.Y));
        return bound > Margin + 1e-3f;
    }

    private bool Inside(in GroundBox box)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        box.Corners(c);
        foreach (var p in c)
            if (p.X < MinX || p.X > MaxX || p.Y < MinZ || p.Y > MaxZ) return false;
        return true;
    }

    /// <summary>
    /// Lays out <paramref name="count"/> sets. Each set after the first is asked, with chance
    /// <paramref name="blockRate"/>, to have a path that runs into at least one earlier piece,
    /// and otherwise to have a clear path. Null when the board fills up first.
    /// </summary>
    public List<Placed>? Generate(Random rng, int count, double blockRate, int triesPerSet = 4000, int choices = 10)
    {
        var placed = new List<Placed>();
        var covered = new Coverage(MinX, MaxX, MinZ, MaxZ, 0.25f);
        for (int k = 0; k < count; k++)
        {
            bool wantBlocked = k > 0 && rng.NextDouble() < blockRate;
            Placed? best = null;
            double bestScore = double.MaxValue;
            int found = 0;
            for (int attempt = 0; attempt < triesPerSet && found < choices; attempt++)
            {
                var nodes = ContainerSlots is null ? RandomPath(rng) : SlotPath(rng, placed);
                if (nodes is null) continue;
                if (Crowded(nodes[0], placed) || Crowded(nodes[^1], placed)) continue;
                var p = TryPlace(nodes, placed);
                if (p is null) continue;
                if (wantBlocked != ((p.blockedBy | p.blocks) != 0)) continue;
                if (p.blocks != 0 && !StaysAcyclic(placed, p)) continue;
                found++;
                // Keep the board open for later sets: prefer paths that run where paths run already.
                double score = covered.NewCells(p.trace) + rng.NextDouble() * 4.0;
                if (score < bestScore) { bestScore = score; best = p; }
            }
            if (best is null) return null;
            for (int j = 0; j < placed.Count; j++)
            {
                if ((best.blocks & (1UL << j)) != 0) placed[j].blockedBy |= 1UL << placed.Count;
                if ((best.blocksByContainer & (1UL << j)) != 0) placed[j].blockedByContainer |= 1UL << placed.Count;
            }
            placed.Add(best);
            covered.Add(best.trace);
        }
        return placed;
    }

    /// <summary>True when adding <paramref name="p"/> leaves no two sets waiting for each other.</summary>
    private static bool StaysAcyclic(List<Placed> placed, Placed p)
    {
        int n = placed.Count + 1;
        var wait = new ulong[n];
        for (int j = 0; j < placed.Count; j++)
        {
            wait[j] = placed[j].blockedBy;
            if ((p.blocks & (1UL << j)) != 0) wait[j] |= 1UL << placed.Count;
        }
        wait[placed.Count] = p.blockedBy;
        // Repeatedly take away sets that wait for nobody left; a cycle is what remains.
        ulong left = n == 64 ? ulong.MaxValue : (1UL << n) - 1;
        bool progress = true;
        while (left != 0 && progress)
        {
            progress = false;
            for (int j = 0; j < n; j++)
                if ((left & (1UL << j)) != 0 && (wait[j] & left) == 0) { left &= ~(1UL << j); progress = true; }
        }
        return left == 0;
    }

    private static bool Crowded(Vector3 at, List<Placed> placed)
    {
        var p = new Vector2(at.X, at.Z);
        foreach (var e in placed)
            if (Vector2.Distance(p, e.carBox.center) < 1.15f || Vector2.Distance(p, e.containerBox.center) < 1.3f) return true;
        return false;
    }

    /// <summary>Which cells of the board some path's car has swept over.</summary>
    private sealed class Coverage
    {
        private readonly float _x0, _z0, _cell;
        private readonly int _w, _h;
        private readonly bool[] _on;

        public Coverage(float minX, float maxX, float minZ, float maxZ, float cell)
        {
            _x0 = minX; _z0 = minZ; _cell = cell;
            _w = (int)MathF.Ceiling((maxX - minX) / cell);
            _h = (int)MathF.Ceiling((maxZ - minZ) / cell);
            _on = new bool[_w * _h];
        }

        public int NewCells(List<GroundBox> trace) => Visit(trace, mark: false);

        public void Add(List<GroundBox> trace) => Visit(trace, mark: true);

        private int Visit(List<GroundBox> trace, bool mark)
        {
            var seen = new HashSet<int>();
            for (int t = 0; t < trace.Count; t += 3)
            {
                var b = trace[t];
                float r = b.half.Length();
                int i0 = Math.Max(0, (int)((b.center.X - r - _x0) / _cell)), i1 = Math.Min(_w - 1, (int)((b.center.X + r - _x0) / _cell));
                int j0 = Math.Max(0, (int)((b.center.Y - r - _z0) / _cell)), j1 = Math.Min(_h - 1, (int)((b.center.Y + r - _z0) / _cell));
                for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    var c = new Vector2(_x0 + (i + 0.5f) * _cell, _z0 + (j + 0.5f) * _cell) - b.center;
                    if (MathF.Abs(Vector2.Dot(c, b.axisX)) > b.half.X || MathF.Abs(Vector2.Dot(c, b.axisZ)) > b.half.Y) continue;
                    int idx = j * _w + i;
                    if (_on[idx]) continue;
                    if (mark) _on[idx] = true;
                    else seen.Add(idx);
                }
            }
            return seen.Count;
        }
    }

    /// <summary>
    /// Fixed places for containers around the edge of the board (position and the way a car
    /// drives in); when set, containers stand only there and cars stand inside
    /// <see cref="CarArea"/>. Without them, pieces stand anywhere on the grid.
    /// </summary>
    public (Vector2 at, Vector2 inward)[]? ContainerSlots { get; init; }

    /// <summary>Where cars stand when containers have fixed places: min x, max x, min z, max z.</summary>
    public Vector4 CarArea { get; init; } = new(-3.6f, 3.6f, -7.6f, 2.4f);

    /// <summary>Where cars stand when containers have fixed places (null: anywhere in <see cref="CarArea"/>).</summary>
    public Vector2[]? CarSpots { get; init; }

    /// <summary>
    /// A parking lot: cars in four columns and four rows with driving lanes between the rows,
    /// containers along the top edge and down both sides (level with the rows and the lanes).
    /// </summary>
    public static (Vector2[] cars, (Vector2, Vector2)[] containers) ParkingLot()
    {
        float[] rows = { 2.0f, -1.4f, -4.8f, -8.2f };
        float[] columns = { -3f, -1f, 1f, 3f };
        var cars = new List<Vector2>();
        foreach (var z in rows) foreach (var x in columns) cars.Add(new Vector2(x, z));
        // A few cars may also stand across a lane, closing it until they leave.
        foreach (var z in new[] { 0.3f, -3.1f, -6.5f }) foreach (var x in new[] { -2f, 0f, 2f }) cars.Add(new Vector2(x, z));
        var slots = new List<(Vector2, Vector2)>();
        foreach (var x in new[] { -5f, -3f, -1f, 1f, 3f, 5f }) slots.Add((new Vector2(x, 5.0f), new Vector2(0, 1)));
        foreach (var z in new[] { 2.0f, 0.3f, -1.4f, -3.1f, -4.8f, -6.5f, -8.2f })
        {
            slots.Add((new Vector2(-5.1f, z), new Vector2(-1, 0)));
            slots.Add((new Vector2(5.1f, z), new Vector2(1, 0)));
        }
        return (cars.ToArray(), slots.ToArray());
    }

    private Vector3[]? SlotPath(Random rng, List<Placed> placed)
    {
        var slots = ContainerSlots!;
        var (box, g) = slots[rng.Next(slots.Length)];
        foreach (var e in placed)
            if (Vector2.Distance(e.containerBox.center, box) < 0.5f) return null;
        Vector2 car;
        if (CarSpots is not null)
        {
            car = CarSpots[rng.Next(CarSpots.Length)];
            foreach (var e in placed)
                if (Vector2.Distance(e.carBox.center, car) < 0.5f) return null;
        }
        else
        {
            var xs = GridX.Where(x => x >= CarArea.X && x <= CarArea.Y).ToArray();
            var zs = GridZ.Where(z => z >= CarArea.Z && z <= CarArea.W).ToArray();
            car = new Vector2(xs[rng.Next(xs.Length)], zs[rng.Next(zs.Length)]);
        }
        float apart = Vector2.Distance(car, box);
        if (apart < MinApart || apart > MaxApart) return null;
        Vector2 h = Headings[rng.Next(4)];
        float a = 1.3f + (float)rng.NextDouble() * 1.0f;
        float b = 2.0f + (float)rng.NextDouble() * 0.6f;
        Vector2 n1 = car + h * a;
        Vector2 n2 = box - g * b;
        Vector2 m = n2 - n1;
        float len = m.Length();
        if (len < 1.2f) return null;
        Vector2 dir = m / len;
        if (Vector2.Dot(h, dir) < -0.2f || Vector2.Dot(g, dir) < -0.2f) return null;
        return new[] { To3(car), To3(n1), To3(n2), To3(box) };
    }

    /// <summary>A car leaving straight ahead, a bend, and a straight run into the container.</summary>
    private Vector3[]? RandomPath(Random rng)
    {
        var car = new Vector2(GridX[rng.Next(GridX.Length)], GridZ[rng.Next(GridZ.Length)]);
        Vector2 h = Headings[rng.Next(4)];
        Vector2 side = new(h.Y, -h.X);
        // The container somewhere ahead of the car, snapped to the grid.
        float ahead = 1.5f + (float)rng.NextDouble() * (MaxApart - 1.5f);
        float across = ((float)rng.NextDouble() * 2f - 1f) * MaxApart * 0.8f;
        var box = Snap(car + h * ahead + side * across);
        float apart = Vector2.Distance(car, box);
        if (apart < MinApart || apart > MaxApart) return null;
        float a = 1.3f + (float)rng.NextDouble() * 1.0f;
        float b = 2.0f + (float)rng.NextDouble() * 0.6f;
        Vector2 n1 = car + h * a;
        // The container faces along a heading that does not turn back on the way in.
        Span<int> options = stackalloc int[4];
        int count = 0;
        for (int i = 0; i < 4; i++)
        {
            Vector2 n2c = box - Headings[i] * b;
            Vector2 m = n2c - n1;
            float len = m.Length();
            if (len < 1.2f) continue;
            Vector2 dir = m / len;
            if (Vector2.Dot(h, dir) < -0.2f || Vector2.Dot(Headings[i], dir) < -0.2f) continue;
            options[count++] = i;
        }
        if (count == 0) return null;
        Vector2 g = Headings[options[rng.Next(count)]];
        Vector2 n2 = box - g * b;
        return new[] { To3(car), To3(n1), To3(n2), To3(box) };
    }

    private Vector2 Snap(Vector2 p) => new(Nearest(GridX, p.X), Nearest(GridZ, p.Y));

    private static float Nearest(float[] grid, float v)
    {
        float best = grid[0];
        foreach (var g in grid) if (MathF.Abs(g - v) < MathF.Abs(best - v)) best = g;
        return best;
    }

    private static Vector3 To3(Vector2 v) => new(v.X, 0f, v.Y);
}
