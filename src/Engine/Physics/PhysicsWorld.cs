using System.Numerics;

namespace Dockside.Engine;

/// <summary>
/// Deterministic 3D physics over the engine's box colliders and rigid bodies.
///
/// Each step (after every FixedUpdate) moves the dynamic bodies by their velocity, finds the
/// colliders that touch, pushes bodies apart and takes away the part of their velocity that
/// drives them into each other, then tells behaviours about contacts that have just begun.
///
/// Who meets whom:
/// <list type="bullet">
/// <item>Two solid colliders collide when at least one of them belongs to a dynamic
/// (non-kinematic) body. Static and kinematic colliders never collide with each other.</item>
/// <item>A trigger overlaps any collider, solid or trigger, when at least one of the two has a
/// rigid body (dynamic or kinematic) on its object or a parent. Two static colliders never report.</item>
/// <item>Colliders of one body never meet each other; disabled colliders and colliders of
/// inactive objects take no part at all.</item>
/// </list>
/// Colliders are visited in the order they joined the engine, so the same scene and the same
/// inputs always give the same results and the same order of notifications.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameEngine _engine;

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        Rays = new RayIndex(engine);
    }

    /// <summary>The broad phase of ray queries.</summary>
    internal RayIndex Rays { get; }

    public Vector3 gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Share of the approach speed given back when a body bounces (0 = dead stop).</summary>
    public float restitution { get; set; } = 0.15f;

    /// <summary>Approach speeds below this do not bounce, so resting bodies settle.</summary>
    public float bounceThreshold { get; set; } = 0.5f;

    /// <summary>
    /// Two solid colliders closer than this still count as touching, so a body resting on or
    /// pressed against another does not start a new contact every step.
    /// </summary>
    public float contactOffset { get; set; } = 0.01f;

    /// <summary>A damped body slower than this (units per second) is brought to a stop.</summary>
    public float sleepThreshold { get; set; } = 0.005f;

    /// <summary>Passes of the contact solver per step; more gives stiffer piles.</summary>
    public int solverIterations { get; set; } = 6;

    /// <summary>
    /// A fast body is moved in up to this many slices of a step, so it never gets past another
    /// collider's middle within one slice (which would push it out on the far side).
    /// </summary>
    public int maxSubsteps { get; set; } = 8;

    /// <summary>Bumped when bodies come or go or objects are re-parented: colliders re-find their body.</summary>
    internal int hierarchyVersion;

    internal void OnHierarchyChanged() => hierarchyVersion++;

    // ------------------------------------------------------------------ step state (reused)

    private struct Body
    {
        public Rigidbody rb;
        public Transform transform;
        public Vector3 velocity;
        public Vector3 correction;
        public float invMass;
        public bool dynamic;
        /// <summary>Smallest reach of the body's solid colliders along its motion.</summary>
        public float reach;
    }

    private struct Proxy
    {
        public Collider collider;
        public Transform transform;
        public Vector3 localCenter;
        public Vector3 half;
        public int body;
        public int id;
        public bool trigger;
        public OrientedBox box;
        public Vector3 min;
        public Vector3 max;
    }

    private struct Contact
    {
        public int bodyA;
        public int bodyB;
        public Vector3 normal;
        public float depth;
        public float target;
        public float invMassSum;
        public float impulse;
    }

    private struct Enter
    {
        public Collider a;
        public Collider b;
        public bool trigger;
        public Vector3 point;
        public Vector3 normal;
        public float depth;
        public Vector3 relativeVelocity;
    }

    private Body[] _bodies = new Body[16];
    private int _bodyCount;
    private Proxy[] _proxies = new Proxy[32];
    private int _proxyCount;
    private int[] _order = new int[32];
    private int _orderCount;
    private int[] _moving = new int[32];
    private int[] _movingBefore = new int[32];
    private long[] _candidates = new long[64];
    private int _candidateCount;
    private Contact[] _contacts = new Contact[32];
    private int _contactCount;
    private long[] _touchPrevious = new long[32];
    private int _touchPreviousCount;
    private long[] _touchNow = new long[32];
    private int _touchNowCount;
    private Enter[] _enters = new Enter[8];
    private int _enterCount;
    private readonly List<MonoBehaviour> _receivers = new();

    // ------------------------------------------------------------------ step

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        GatherBodies();
        GatherColliders();

        int slices = SliceCount(dt);
        float h = dt / slices;
        _touchNowCount = 0;
        _enterCount = 0;
        for (int s = 0; s < slices; s++)
        {
            Integrate(h);
            UpdatePlacements();
            FindCandidates();
            Detect(firstSlice: s == 0);
            SolveVelocities();
            SolvePositions();
            WriteBack();
        }
        KeepTouches();
        DispatchEnters();
    }

    private void GatherBodies()
    {
        var list = _engine.Tracked<Rigidbody>();
        if (_bodies.Length < list.Count) Array.Resize(ref _bodies, Math.Max(list.Count, _bodies.Length * 2));
        int previous = _bodyCount;
        _bodyCount = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var rb = list[i];
            rb.solverIndex = -1;
            if (rb.IsDestroyed || !rb.gameObject.activeInHierarchy) continue;
            bool dynamic = !rb.isKinematic;
            rb.solverIndex = _bodyCount;
            _bodies[_bodyCount++] = new Body
            {
                rb = rb,
                transform = rb.transform,
                dynamic = dynamic,
                invMass = dynamic ? 1f / MathF.Max(rb.mass, 1e-6f) : 0f,
                reach = float.PositiveInfinity,
            };
        }
        // Let go of bodies that have left, so the buffer keeps nothing alive.
        if (_bodyCount < previous) Array.Clear(_bodies, _bodyCount, previous - _bodyCount);
    }

    private void GatherColliders()
    {
        var list = _engine.Tracked<Collider>();
        if (_proxies.Length < list.Count) Array.Resize(ref _proxies, Math.Max(list.Count, _proxies.Length * 2));
        int previous = _proxyCount;
        _proxyCount = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not BoxCollider box || !c.isActiveAndEnabled) continue;
            var rb = c.attachedRigidbody;
            int body = rb is null ? -1 : rb.solverIndex;
            ref var p = ref _proxies[_proxyCount++];
            p.collider = c;
            p.transform = c.transform;
            p.localCenter = box.center;
            p.half = box.WorldHalfExtents();
            p.body = body;
            p.id = c.InstanceId;
            p.trigger = c.isTrigger;

            if (body >= 0 && !p.trigger && _bodies[body].dynamic)
            {
                Vector3 v = _bodies[body].rb.velocity;
                float speed = v.Length();
                if (speed > 1e-6f)
                {
                    var placed = OrientedBox.FromPose(default, p.transform.rotation, p.half);
                    float reach = placed.Reach(v / speed);
                    if (reach > 1e-4f && reach < _bodies[body].reach) _bodies[body].reach = reach;
                }
            }
        }
        if (_proxyCount < previous) Array.Clear(_proxies, _proxyCount, previous - _proxyCount);
    }

    private int SliceCount(float dt)
    {
        float worst = 0f;
        float fall = gravity.Length() * dt;
        for (int i = 0; i < _bodyCount; i++)
        {
            ref var b = ref _bodies[i];
            if (!b.dynamic || float.IsPositiveInfinity(b.reach)) continue;
            float travel = (b.rb.velocity.Length() + (b.rb.useGravity ? fall : 0f)) * dt;
            float ratio = travel / (0.9f * b.reach);
            if (ratio > worst) worst = ratio;
        }
        int max = Math.Max(1, maxSubsteps);
        if (!(worst > 1f)) return 1;
        return worst >= max ? max : (int)MathF.Ceiling(worst);
    }

    private void Integrate(float h)
    {
        Vector3 g = gravity;
        float sleep2 = sleepThreshold * sleepThreshold;
        for (int i = 0; i < _bodyCount; i++)
        {
            ref var b = ref _bodies[i];
            var rb = b.rb;
            if (!b.dynamic)
            {
                b.velocity = Vector3.Zero;
                continue;
            }

            Vector3 v = rb.velocity;
            if (rb.useGravity) v += g * h;
            if (rb.drag > 0f)
            {
                v *= 1f / (1f + rb.drag * h);
                if (v.LengthSquared() < sleep2) v = Vector3.Zero;
            }
            Vector3 w = rb.angularVelocity;
            if (rb.freezeRotationXZ) w = new Vector3(0f, w.Y, 0f);
            if (rb.angularDrag > 0f && w != Vector3.Zero)
            {
                w *= 1f / (1f + rb.angularDrag * h);
                if (w.LengthSquared() < sleep2) w = Vector3.Zero;
            }
            rb.velocity = v;
            rb.angularVelocity = w;
            b.velocity = v;
            b.correction = Vector3.Zero;

            var t = b.transform;
            if (v != Vector3.Zero) t.position += v * h;
            float spin = w.Length();
            if (spin > 1e-9f)
            {
                var turn = Quaternion.CreateFromAxisAngle(w / spin, spin * h);
                t.rotation = Quaternion.Normalize(turn * t.rotation);
            }
        }
    }

    private void UpdatePlacements()
    {
        for (int i = 0; i < _proxyCount; i++)
        {
            ref var p = ref _proxies[i];
            // The collider keeps its world box until its object moves: standing pieces cost nothing here.
            p.collider.GetWorldBox(out p.box);
            Vector3 ext = p.box.AlignedExtents();
            p.min = p.box.center - ext;
            p.max = p.box.center + ext;
        }
    }

    /// <summary>
    /// Sort and sweep along X: pairs whose world-aligned bounds meet (within the contact offset).
    /// Two colliders without a body never meet, so a collider without one looks only at the
    /// colliders with a body that come after it in the sweep (most of a board stands still).
    /// </summary>
    private void FindCandidates()
    {
        int n = _proxyCount;
        if (_order.Length < n) Array.Resize(ref _order, Math.Max(n, _order.Length * 2));
        if (_orderCount != n)
        {
            for (int i = 0; i < n; i++) _order[i] = i;
            _orderCount = n;
        }
        // The order from the last step is nearly right; insertion sort finishes it cheaply.
        for (int i = 1; i < n; i++)
        {
            int item = _order[i];
            float key = _proxies[item].min.X;
            int j = i - 1;
            while (j >= 0 && Before(item, key, _order[j]))
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = item;
        }

        // The proxies with a body, in sweep order, and for each place of the sweep how many of
        // them come before it.
        if (_moving.Length < n) Array.Resize(ref _moving, Math.Max(n, _moving.Length * 2));
        if (_movingBefore.Length < n) Array.Resize(ref _movingBefore, Math.Max(n, _movingBefore.Length * 2));
        int movingCount = 0;
        for (int oi = 0; oi < n; oi++)
        {
            _movingBefore[oi] = movingCount;
            int i = _order[oi];
            if (_proxies[i].body >= 0) _moving[movingCount++] = i;
        }

        float margin = MathF.Max(0f, contactOffset);
        _candidateCount = 0;
        for (int oi = 0; oi < n; oi++)
        {
            int i = _order[oi];
            ref var a = ref _proxies[i];
            float reachX = a.max.X + margin;
            if (a.body >= 0)
            {
                for (int oj = oi + 1; oj < n; oj++)
                {
                    int j = _order[oj];
                    if (_proxies[j].min.X > reachX) break;
                    Pair(i, j, margin);
                }
            }
            else
            {
                for (int m = _movingBefore[oi]; m < movingCount; m++)
                {
                    int j = _moving[m];
                    if (_proxies[j].min.X > reachX) break;
                    Pair(i, j, margin);
                }
            }
        }
        // Visit pairs in the order their colliders joined the engine, whatever the sweep found first.
        Array.Sort(_candidates, 0, _candidateCount);
    }

    private void Pair(int i, int j, float margin)
    {
        ref var a = ref _proxies[i];
        ref var b = ref _proxies[j];
        if (b.min.Y > a.max.Y + margin || a.min.Y > b.max.Y + margin) return;
        if (b.min.Z > a.max.Z + margin || a.min.Z > b.max.Z + margin) return;
        if (!MayMeet(in a, in b)) return;
        if (_candidateCount == _candidates.Length) Array.Resize(ref _candidates, _candidates.Length * 2);
        _candidates[_candidateCount++] = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
    }

    private bool Before(int item, float key, int other)
    {
        float otherKey = _proxies[other].min.X;
        return key < otherKey || (key == otherKey && item < other);
    }

    private bool MayMeet(in Proxy a, in Proxy b)
    {
        if (a.body >= 0 && a.body == b.body) return false;
        if (a.trigger || b.trigger) return a.body >= 0 || b.body >= 0;
        return (a.body >= 0 && _bodies[a.body].dynamic) || (b.body >= 0 && _bodies[b.body].dynamic);
    }

    private void Detect(bool firstSlice)
    {
        _contactCount = 0;
        float offset = MathF.Max(0f, contactOffset);
        for (int k = 0; k < _candidateCount; k++)
        {
            long key = _candidates[k];
            ref var a = ref _proxies[(int)(key >> 32)];
            ref var b = ref _proxies[(int)(uint)key];
            bool trigger = a.trigger || b.trigger;
            if (!OrientedBox.Overlap(in a.box, in b.box, trigger ? 0f : offset, out Vector3 normal, out float depth)) continue;
            if (trigger && depth <= 0f) continue;

            long pair = PairKey(a.id, b.id);
            bool isNew = Array.BinarySearch(_touchPrevious, 0, _touchPreviousCount, pair) < 0
                && (firstSlice || !TouchedThisStep(pair));
            if (_touchNowCount == _touchNow.Length) Array.Resize(ref _touchNow, _touchNow.Length * 2);
            _touchNow[_touchNowCount++] = pair;

            Vector3 va = a.body >= 0 ? _bodies[a.body].velocity : Vector3.Zero;
            Vector3 vb = b.body >= 0 ? _bodies[b.body].velocity : Vector3.Zero;
            if (isNew)
            {
                if (_enterCount == _enters.Length) Array.Resize(ref _enters, _enters.Length * 2);
                _enters[_enterCount++] = new Enter
                {
                    a = a.collider,
                    b = b.collider,
                    trigger = trigger,
                    point = (a.box.ClosestPoint(b.box.center) + b.box.ClosestPoint(a.box.center)) * 0.5f,
                    normal = normal,
                    depth = depth,
                    relativeVelocity = va - vb,
                };
            }
            if (trigger || depth <= 0f) continue;

            float invA = a.body >= 0 ? _bodies[a.body].invMass : 0f;
            float invB = b.body >= 0 ? _bodies[b.body].invMass : 0f;
            if (invA + invB <= 0f) continue;
            float approach = Vector3.Dot(va - vb, normal);
            if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
            _contacts[_contactCount++] = new Contact
            {
                bodyA = invA > 0f ? a.body : -1,
                bodyB = invB > 0f ? b.body : -1,
                normal = normal,
                depth = depth,
                // A hard hit bounces back a little; a gentle one just stops.
                target = approach < -bounceThreshold ? -restitution * approach : 0f,
                invMassSum = invA + invB,
            };
        }
    }

    private bool TouchedThisStep(long pair)
    {
        for (int i = 0; i < _touchNowCount; i++)
            if (_touchNow[i] == pair) return true;
        return false;
    }

    private static long PairKey(int idA, int idB) =>
        idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    /// <summary>Sequential impulses along each contact normal until no contact still closes in.</summary>
    private void SolveVelocities()
    {
        int iterations = Math.Max(1, solverIterations);
        for (int it = 0; it < iterations; it++)
        {
            for (int k = 0; k < _contactCount; k++)
            {
                ref var c = ref _contacts[k];
                Vector3 va = c.bodyA >= 0 ? _bodies[c.bodyA].velocity : Vector3.Zero;
                Vector3 vb = c.bodyB >= 0 ? _bodies[c.bodyB].velocity : Vector3.Zero;
                float vn = Vector3.Dot(va - vb, c.normal);
                float change = (c.target - vn) / c.invMassSum;
                float total = MathF.Max(0f, c.impulse + change);
                change = total - c.impulse;
                if (change == 0f) continue;
                c.impulse = total;
                if (c.bodyA >= 0) _bodies[c.bodyA].velocity += c.normal * (change * _bodies[c.bodyA].invMass);
                if (c.bodyB >= 0) _bodies[c.bodyB].velocity -= c.normal * (change * _bodies[c.bodyB].invMass);
            }
        }
    }

    /// <summary>Pushes overlapping bodies apart along the contact normals, lighter bodies further.</summary>
    private void SolvePositions()
    {
        int iterations = Math.Max(1, solverIterations);
        for (int it = 0; it < iterations; it++)
        {
            bool moved = false;
            for (int k = 0; k < _contactCount; k++)
            {
                ref var c = ref _contacts[k];
                Vector3 ca = c.bodyA >= 0 ? _bodies[c.bodyA].correction : Vector3.Zero;
                Vector3 cb = c.bodyB >= 0 ? _bodies[c.bodyB].correction : Vector3.Zero;
                float remaining = c.depth - Vector3.Dot(ca - cb, c.normal);
                if (remaining <= 0f) continue;
                float share = remaining / c.invMassSum;
                if (c.bodyA >= 0) _bodies[c.bodyA].correction += c.normal * (share * _bodies[c.bodyA].invMass);
                if (c.bodyB >= 0) _bodies[c.bodyB].correction -= c.normal * (share * _bodies[c.bodyB].invMass);
                moved = true;
            }
            if (!moved) break;
        }
    }

    private void WriteBack()
    {
        if (_contactCount == 0) return;
        for (int i = 0; i < _bodyCount; i++)
        {
            ref var b = ref _bodies[i];
            if (!b.dynamic) continue;
            b.rb.velocity = b.velocity;
            if (b.correction != Vector3.Zero)
            {
                b.transform.position += b.correction;
                b.correction = Vector3.Zero;
            }
        }
    }

    /// <summary>This step's touching pairs become the ones the next step compares with.</summary>
    private void KeepTouches()
    {
        Array.Sort(_touchNow, 0, _touchNowCount);
        int unique = 0;
        for (int i = 0; i < _touchNowCount; i++)
            if (unique == 0 || _touchNow[unique - 1] != _touchNow[i]) _touchNow[unique++] = _touchNow[i];
        (_touchPrevious, _touchNow) = (_touchNow, _touchPrevious);
        _touchPreviousCount = unique;
        _touchNowCount = 0;
    }

    // ------------------------------------------------------------------ notifications

    private void DispatchEnters()
    {
        int count = _enterCount;
        _enterCount = 0;
        for (int i = 0; i < count; i++)
        {
            Enter e = _enters[i];
            _enters[i] = default;
            if (e.trigger)
            {
                Notify(e.a, e.b, null);
                Notify(e.b, e.a, null);
                continue;
            }
            var toA = new Collision(e.b, new[] { new ContactPoint(e.point, e.normal, e.a, e.b, -e.depth) }, e.relativeVelocity);
            var toB = new Collision(e.a, new[] { new ContactPoint(e.point, -e.normal, e.b, e.a, -e.depth) }, -e.relativeVelocity);
            Notify(e.a, e.b, toA);
            Notify(e.b, e.a, toB);
        }
    }

    /// <summary>
    /// Tells every behaviour on the collider's object, and on its body's object when that is
    /// another one, about a contact (or, with no <paramref name="collision"/>, a trigger overlap).
    /// Like awoken behaviours get it whether enabled or not, so one can switch itself on in response.
    /// </summary>
    private void Notify(Collider self, Collider other, Collision? collision)
    {
        _receivers.Clear();
        Collect(self.gameObject);
        var rb = self.attachedRigidbody;
        if (rb is not null && !ReferenceEquals(rb.gameObject, self.gameObject)) Collect(rb.gameObject);

        bool rethrow = _engine.Options.Errors == ErrorPolicy.Rethrow;
        for (int i = 0; i < _receivers.Count; i++)
        {
            var mb = _receivers[i];
            if (mb.IsDestroyed) continue;
            if (rethrow) Call(mb, other, collision);
            else
            {
                try { Call(mb, other, collision); }
                catch (Exception ex) { _engine.ReportException(ex, mb); }
            }
        }
        _receivers.Clear();
    }

    private static void Call(MonoBehaviour mb, Collider other, Collision? collision)
    {
        if (collision is null) mb.OnTriggerEnter(other);
        else mb.OnCollisionEnter(collision);
    }

    private void Collect(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MonoBehaviour mb && mb.awoken && !mb.IsDestroyed) _receivers.Add(mb);
    }

    // ------------------------------------------------------------------ queries

    /// <summary>
    /// The nearest hit along the ray within <paramref name="maxDistance"/>, against enabled colliders
    /// of active objects on the mask's layers. The direction need not be of unit length. A ray that
    /// starts inside a collider does not hit that collider. Of two hits at the same distance, the
    /// collider that joined the engine first wins.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, bool hitTriggers = true)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance >= 0f)) return false;
        Vector3 dir = direction / length;

        return Rays.Raycast(origin, dir, out hit, maxDistance, layerMask, hitTriggers);
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, bool hitTriggers = true)
        => Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, hitTriggers);
}
