using System.Numerics;

namespace Dockside.Engine;

/// <summary>
/// The broad phase of ray queries: the world-aligned bounds of every collider, sorted by their
/// low X, so a short ray (a car's forward ray is 3 long) looks only at the colliders whose
/// bounds reach the strip of X it crosses, and at the few that are too wide to sort usefully
/// (a ground slab). Long or endless rays look at every collider.
///
/// The bounds are brought up to date by the first query after anything moved (each collider is
/// measured again only when its own world placement or shape changed). The exact test and the
/// choice among hits are the same as a look at every collider in turn: the nearest hit wins,
/// and of two at the same distance the collider that joined the engine first.
/// </summary>
internal sealed class RayIndex
{
    /// <summary>Colliders wider than this along X are kept out of the sorted list.</summary>
    private const float WideLimit = 6f;

    /// <summary>Rays whose strip of X is wider than this look at every collider.</summary>
    private const float ShortRayLimit = 16f;

    private struct Entry
    {
        public Collider collider;
        public Transform transform;
        public int placement;
        public int shape;
        public Vector3 min;
        public Vector3 max;
        public bool wide;
    }

    private readonly GameEngine _engine;
    private Entry[] _entries = new Entry[32];
    private int _count;
    private int[] _sorted = new int[32];
    private int _sortedCount;
    private int[] _wide = new int[8];
    private int _wideCount;
    /// <summary>Widest sorted entry along X: the look-back from a ray's low X.</summary>
    private float _widest;

    /// <summary>Bumped when colliders join or leave.</summary>
    private int _members;
    private int _builtMembers = -1;
    /// <summary>Bumped when a placement or a collider's shape changes anywhere.</summary>
    private int _changes;
    private int _seenChanges = -1;

    internal RayIndex(GameEngine engine) => _engine = engine;

    internal void OnMembersChanged() => _members++;

    internal void OnChanged() => _changes++;

    /// <summary>See <see cref="PhysicsWorld.Raycast(Vector3, Vector3, out RaycastHit, float, int, bool)"/>; <paramref name="dir"/> is of unit length.</summary>
    internal bool Raycast(Vector3 origin, Vector3 dir, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        var best = new Best { distance = maxDistance, order = -1 };
        Vector3 end = origin + dir * maxDistance;
        float xLow = MathF.Min(origin.X, end.X), xHigh = MathF.Max(origin.X, end.X);
        if (!(xHigh - xLow <= ShortRayLimit) || !float.IsFinite(end.Y) || !float.IsFinite(end.Z))
        {
            // A long ray crosses most of the scene anyway: every collider, in joining order.
            var list = _engine.Tracked<Collider>();
            for (int i = 0; i < list.Count; i++) Consider(list[i], i, origin, dir, layerMask, hitTriggers, ref best);
        }
        else
        {
            Refresh();
            // Bounds and the ray's extent are compared with a little slack: a candidate too many
            // only costs its exact test, one too few would be a missed hit.
            float slack = 1e-3f + 1e-5f * (MathF.Abs(xLow) + MathF.Abs(xHigh));
            Vector3 low = Vector3.Min(origin, end) - new Vector3(slack);
            Vector3 high = Vector3.Max(origin, end) + new Vector3(slack);
            int k = FirstFrom(low.X - _widest);
            for (; k < _sortedCount; k++)
            {
                int i = _sorted[k];
                ref var e = ref _entries[i];
                if (e.min.X > high.X) break;
                if (e.max.X < low.X || e.min.Z > high.Z || e.max.Z < low.Z || e.min.Y > high.Y || e.max.Y < low.Y) continue;
                Consider(e.collider, i, origin, dir, layerMask, hitTriggers, ref best);
            }
            for (int w = 0; w < _wideCount; w++)
            {
                int i = _wide[w];
                Consider(_entries[i].collider, i, origin, dir, layerMask, hitTriggers, ref best);
            }
        }
        if (best.collider is null) return false;
        hit.collider = best.collider;
        hit.distance = best.distance;
        hit.normal = best.normal;
        hit.point = origin + dir * best.distance;
        return true;
    }

    private struct Best
    {
        public Collider? collider;
        public float distance;
        public Vector3 normal;
        public int order;
    }

    private static void Consider(Collider c, int order, Vector3 origin, Vector3 dir, int layerMask, bool hitTriggers, ref Best best)
    {
        if (!c.isActiveAndEnabled) return;
        if (c.isTrigger && !hitTriggers) return;
        int layer = c.gameObject.layer;
        if ((uint)layer > 31u || (layerMask & (1 << layer)) == 0) return;
        c.GetWorldBox(out var box);
        if (!box.Raycast(origin, dir, out float t, out Vector3 n)) return;
        if (best.collider is null ? t > best.distance : (t > best.distance || (t == best.distance && order > best.order))) return;
        best.collider = c;
        best.distance = t;
        best.normal = n;
        best.order = order;
    }

    /// <summary>The first place in the sorted list whose entry's low X is at least <paramref name="x"/>.</summary>
    private int FirstFrom(float x)
    {
        int lo = 0, hi = _sortedCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_entries[_sorted[mid]].min.X < x) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private void Refresh()
    {
        if (_builtMembers != _members)
        {
            Build();
            return;
        }
        if (_seenChanges == _changes) return;
        _seenChanges = _changes;
        bool regroup = false;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.placement == e.transform.worldVersion && e.shape == e.collider.shapeVersion) continue;
            bool wasWide = e.wide;
            Measure(ref e);
            if (e.wide != wasWide) regroup = true;
        }
        if (regroup) Group();
        else
        {
            SortByLowX();
            _widest = 0f;
            for (int k = 0; k < _sortedCount; k++)
            {
                ref var e = ref _entries[_sorted[k]];
                _widest = MathF.Max(_widest, e.max.X - e.min.X);
            }
        }
    }

    private void Build()
    {
        var list = _engine.Tracked<Collider>();
        if (_entries.Length < list.Count) _entries = new Entry[Math.Max(list.Count, _entries.Length * 2)];
        if (_count > list.Count) Array.Clear(_entries, list.Count, _count - list.Count);
        _count = list.Count;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            e.collider = list[i];
            e.transform = list[i].transform;
            Measure(ref e);
        }
        _builtMembers = _members;
        _seenChanges = _changes;
        Group();
    }

    private static void Measure(ref Entry e)
    {
        e.collider.GetWorldBox(out var box);
        Vector3 reach = box.AlignedExtents();
        e.min = box.center - reach;
        e.max = box.center + reach;
        e.placement = e.transform.worldVersion;
        e.shape = e.collider.shapeVersion;
        // A box that is not a number anywhere cannot be sorted: it is looked at on every query.
        e.wide = !(e.max.X - e.min.X <= WideLimit);
    }

    private void Group()
    {
        if (_sorted.Length < _count) _sorted = new int[Math.Max(_count, _sorted.Length * 2)];
        if (_wide.Length < _count) _wide = new int[Math.Max(_count, _wide.Length * 2)];
        _sortedCount = 0;
        _wideCount = 0;
        _widest = 0f;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.wide) _wide[_wideCount++] = i;
            else
            {
                _sorted[_sortedCount++] = i;
                _widest = MathF.Max(_widest, e.max.X - e.min.X);
            }
        }
        SortByLowX();
    }

    /// <summary>Insertion sort: after a frame of movement the order is nearly right already.</summary>
    private void SortByLowX()
    {
        for (int k = 1; k < _sortedCount; k++)
        {
            int item = _sorted[k];
            float key = _entries[item].min.X;
            int j = k - 1;
            while (j >= 0 && _entries[_sorted[j]].min.X > key)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = item;
        }
    }
}
