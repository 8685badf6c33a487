/*
 * Pins down when the engine calls a behaviour's steps and how transforms follow their parents,
 * using a headless host and no window. Small behaviours write each call into a list; a test adds
 * objects or loads a scene, runs frames, and compares the list with the expected order. Adding an
 * object or loading a scene wakes it at once, while Start and the update steps need a frame. The
 * transform tests set values and compare what is read back within a small tolerance.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Logs the steps it receives as "id:Step". With the id left empty the lines begin with the
    /// colon, as in ":Awake".
    /// </summary>
    private sealed class Recorder : MonoBehaviour
    {
        /// <summary>
        /// Can be replaced, so that several recorders write into one list and their order relative
        /// to each other can be checked.
        /// </summary>
        public List<string> log = new();
        public string id = "";
        /// <summary>
        /// Runs inside Awake after the line is logged, so whatever it causes appears after ":Awake"
        /// and before ":OnEnable".
        /// </summary>
        public Action<Recorder>? onAwake;
        protected internal override void Awake() { log.Add(id + ":Awake"); onAwake?.Invoke(this); }
        protected internal override void OnEnable() => log.Add(id + ":OnEnable");
        protected internal override void Start() => log.Add(id + ":Start");
        protected internal override void Update() => log.Add(id + ":Update");
        protected internal override void FixedUpdate() => log.Add(id + ":FixedUpdate");
        protected internal override void LateUpdate() => log.Add(id + ":LateUpdate");
        protected internal override void OnDisable() => log.Add(id + ":OnDisable");
        protected internal override void OnDestroy() => log.Add(id + ":OnDestroy");
    }

    private class BaseWaker : MonoBehaviour
    {
        public readonly List<string> calls = new();
        protected internal override void Awake() => calls.Add("base");
    }

    private sealed class DerivedWaker : BaseWaker
    {
        /// <summary>
        /// Does not call the base method, so "base" could get into the list only if the engine
        /// called the base wake-up separately.
        /// </summary>
        protected internal override void Awake() => calls.Add("derived");
    }

    [Fact]
    public void One_behaviour_runs_its_steps_in_engine_order()
    {
        var host = new HeadlessHost();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        host.Engine.Add(go);
        // 0.02 s is long enough for exactly one fixed step, which the expected list contains once.
        host.Frame(0.02);
        // Called between frames, this takes effect at once: the log is read next, with no further
        // frame.
        Component.Destroy(go);
        Assert.Equal(
            new[] { ":Awake", ":OnEnable", ":Start", ":FixedUpdate", ":Update", ":LateUpdate", ":OnDisable", ":OnDestroy" },
            r.log);
    }

    [Fact]
    public void Only_the_most_derived_wake_up_runs()
    {
        var host = new HeadlessHost();
        var go = new GameObject("w");
        var w = go.AddComponent<DerivedWaker>();
        host.Engine.Add(go);
        // No frame has run, so adding the object was enough to wake it.
        Assert.Equal(new[] { "derived" }, w.calls);
    }

    [Fact]
    public void Inactive_object_wakes_when_first_activated_and_only_once()
    {
        var host = new HeadlessHost();
        var go = new GameObject("a");
        // Switched off before it is added; an active object would wake in Add.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        host.Engine.Add(go);
        host.Frame();
        Assert.Empty(r.log);

        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        // Awake shows once for two activations, and Start is missing because no frame follows
        // them.
        Assert.Equal(new[] { ":Awake", ":OnEnable", ":OnDisable", ":OnEnable" }, r.log);
    }

    [Fact]
    public void Destroy_during_a_frame_takes_effect_at_the_end_of_that_frame()
    {
        var host = new HeadlessHost();
        var victim = new GameObject("victim");
        var v = victim.AddComponent<Recorder>();
        v.id = "v";
        var killer = new GameObject("killer");
        var k = killer.AddComponent<Recorder>();
        k.id = "k";
        host.Engine.Add(killer);
        host.Engine.Add(victim);
        // Gets waking and Start out of the way, so that after the clear the log holds only the
        // frame under test.
        host.Frame();
        v.log.Clear();

        // The killer updates first and destroys the victim: the victim still updates this frame.
        var killerHook = killer.AddComponent<KillOnUpdate>();
        killerHook.target = victim;
        host.Frame();
        Assert.Contains("v:Update", v.log);
        // Destroy is called in the Update step and LateUpdate comes after it, so this line shows
        // that the victim outlived the call.
        Assert.Contains("v:LateUpdate", v.log);
        // Being last means that no step reached the victim after its destruction.
        Assert.Equal("v:OnDestroy", v.log[^1]);
        Assert.True(victim.IsDestroyed);
        Assert.False(victim.IsAlive());
    }

    private sealed class KillOnUpdate : MonoBehaviour
    {
        public GameObject? target;
        protected internal override void Update()
        {
            // The target stays set, so Destroy would be called again in each later frame; the test
            // runs just one. The check looks at the reference only, so an already destroyed target
            // passes it as well.
            if (target is not null) Destroy(target);
        }
    }

    [Fact]
    public void A_duplicate_destroying_itself_in_wake_up_never_starts()
    {
        var host = new HeadlessHost();
        var first = new GameObject("first");
        first.AddComponent<Recorder>().id = "1";
        var dup = new GameObject("dup");
        var d = dup.AddComponent<Recorder>();
        d.id = "2";
        // Runs within the duplicate's own Awake, so self.Engine must already be set by then.
        d.onAwake = self => self.Engine!.DestroyImmediate(self.gameObject);
        host.Engine.Add(first);
        host.Engine.Add(dup);
        host.RunFrames(2);
        // There is no OnDisable because OnEnable never ran. The two frames give a wrongly
        // surviving duplicate the chance to log Start or Update.
        Assert.Equal(new[] { "2:Awake", "2:OnDestroy" }, d.log);
        Assert.True(dup.IsDestroyed);
    }

    [Fact]
    public void Scene_awakes_all_objects_before_any_start_and_after_fields_are_set()
    {
        var host = new HeadlessHost();
        var order = new List<string>();
        host.Engine.Scenes.Register("S", b =>
        {
            for (int i = 0; i < 3; i++)
            {
                var go = b.Add($"o{i}");
                var r = go.AddComponent<Recorder>();
                r.id = $"o{i}"; // set after AddComponent: Awake must still see it
                // One list for all three objects; with separate lists the order between them would
                // be lost.
                r.log = order;
            }
        });
        // Builds the scene and wakes its objects right away; the frame after it brings the Start
        // calls.
        host.Engine.Scenes.LoadNow("S");
        host.Frame();
        // Three objects with two wake lines each and three Start lines make nine. Take cuts off
        // the update lines that the same frame adds after them.
        Assert.Equal(
            new[] { "o0:Awake", "o0:OnEnable", "o1:Awake", "o1:OnEnable", "o2:Awake", "o2:OnEnable", "o0:Start", "o1:Start", "o2:Start" },
            order.Take(9));
    }

    [Theory]
    // how the first object instantiates in its wake-up → wake order
    [InlineData("at the root")]
    [InlineData("under a parent")]
    [InlineData("at a position")]
    public void An_object_instantiated_during_a_scene_wake_up_wakes_at_once_and_the_rest_of_the_scene_after(string how)
    {
        var host = new HeadlessHost();
        var order = new List<string>();
        // Never added to the engine itself, so "copy:Awake" can come only from an instance made of
        // it.
        var template = new GameObject("copy");
        // The copy gets its own list; its wake-up is noted through the (shared) callback.
        template.AddComponent<Recorder>().onAwake = _ => order.Add("copy:Awake");
        host.Engine.Scenes.Register("S", b =>
        {
            for (int i = 0; i < 3; i++)
            {
                var go = b.Add($"o{i}");
                var r = go.AddComponent<Recorder>();
                r.id = $"o{i}";
                r.log = order;
                if (i == 0)
                    r.onAwake = self =>
                    {
                        var e = self.Engine!;
                        // The three calls use different overloads, and each must wake the copy in
                        // the same way. "at a position" falls to the last arm.
                        _ = how switch
                        {
                            "at the root" => e.Instantiate(template),
                            "under a parent" => e.Instantiate(template, self.transform),
                            _ => e.Instantiate(template, Vector3.One, Quaternion.Identity),
                        };
                        // Noted once Instantiate has returned. As "copy:Awake" stands before it,
                        // the copy woke inside the call and not later with the rest of the scene.
                        order.Add("o0:instantiated");
                    };
            }
        });
        host.Engine.Scenes.LoadNow("S");

        // o0 is enabled only when its Awake, callback included, has ended, and o1 has to wait for
        // that.
        Assert.Equal(
            new[] { "o0:Awake", "copy:Awake", "o0:instantiated", "o0:OnEnable", "o1:Awake", "o1:OnEnable", "o2:Awake", "o2:OnEnable" },
            order);
    }

    [Fact]
    public void Scene_load_keeps_objects_marked_to_survive_and_destroys_the_rest()
    {
        // Assigned by the scene's builder, so they are null until LoadNow("A") has run it.
        var host = new HeadlessHost();
        GameObject? kept = null, dropped = null;
        int loaded = 0;
        // Counts finished loads by either route: LoadNow for A and the queued LoadScene for B make
        // 2.
        host.Engine.Scenes.sceneLoaded += (_, _) => loaded++;
        host.Engine.Scenes.Register("A", b =>
        {
            kept = b.Add("kept");
            kept.DontDestroyOnLoad = true;
            kept.AddComponent<Recorder>();
            dropped = b.Add("dropped");
            dropped.AddComponent<Recorder>();
        });
        host.Engine.Scenes.Register("B", b => b.Add("fresh"));
        host.Engine.Scenes.LoadNow("A");
        host.Frame();
        host.Engine.Scenes.LoadScene("B");
        Assert.False(dropped!.IsDestroyed); // the load happens at the start of the next frame
        host.Frame();
        Assert.True(dropped.IsDestroyed);
        Assert.False(kept!.IsDestroyed);
        Assert.Equal("B", host.Engine.Scenes.ActiveScene.name);
        Assert.NotNull(host.Engine.Find("fresh"));
        Assert.Equal(2, loaded);
    }

    [Fact]
    public void Reparenting_keeps_world_placement()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = QuaternionExt.Euler(0, 90, 0);
        // While attached, the child's local values must make up for the parent's offset, turn and
        // doubled size. After detaching, its local scale has to be one again, or a factor of 2 was
        // left in.
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.transform.position = new Vector3(1, 2, 3);
        child.transform.SetParent(parent.transform);
        AssertClose(new Vector3(1, 2, 3), child.transform.position);
        child.transform.SetParent(null);
        AssertClose(new Vector3(1, 2, 3), child.transform.position);
        AssertClose(Vector3.One, child.transform.localScale);
    }

    /// <summary>
    /// A chain root / mid / leaf / tip, each read once so it keeps its world values, then one
    /// change somewhere: every transform of the chain reads exactly what a fresh copy of the
    /// chain with the same local values gives, and answers "active" like the fresh copy.
    /// </summary>
    [Theory]
    [InlineData("root position")]
    [InlineData("root rotation")]
    [InlineData("root scale")]
    [InlineData("mid local position")]
    [InlineData("mid world rotation")]
    [InlineData("leaf reparented to root")]
    [InlineData("leaf reparented to another chain")]
    [InlineData("mid switched off")]
    [InlineData("root switched off and on")]
    [InlineData("mid destroyed, then root moved")]
    public void World_values_follow_every_change_above(string change)
    {
        var host = new HeadlessHost();
        GameObject[] Chain(string prefix)
        {
            var nodes = new GameObject[4];
            for (int i = 0; i < 4; i++)
            {
                nodes[i] = new GameObject(prefix + i);
                nodes[i].transform.localPosition = new Vector3(i + 1, 0.5f * i, -i);
                // Turn, offset and scale differ from level to level, so a skipped or swapped level
                // changes the result. Node 2, for example, has position (3, 1, -2), angles (20,
                // 70, 10) and scale (1.5, 1, 1.5).
                nodes[i].transform.localRotation = QuaternionExt.Euler(10 * i, 30 + 20 * i, 5 * i);
                nodes[i].transform.localScale = new Vector3(1 + 0.25f * i, 1, 2 - 0.25f * i);
                // Passing false keeps the local values just set, where the default call would keep
                // the world placement instead.
                if (i > 0) nodes[i].transform.SetParent(nodes[i - 1].transform, false);
            }
            // Only the root is added; the others belong to it as children.
            host.Engine.Add(nodes[0]);
            return nodes;
        }
        var chain = Chain("a");
        var other = Chain("b");
        // Reading makes a transform work out its world values, and any it keeps are then in place
        // before the change. Without this a stale value could not show up.
        void ReadAll()
        {
            foreach (var go in chain.Concat(other))
            {
                _ = go.transform.position;
                _ = go.transform.rotation;
                _ = go.transform.lossyScale;
                _ = go.transform.localToWorldMatrix;
                _ = go.activeInHierarchy;
            }
        }
        ReadAll();
        // The last node is never changed directly, so what it reads depends on the nodes above it.
        var (root, mid, leaf) = (chain[0].transform, chain[1].transform, chain[2].transform);
        switch (change)
        {
            case "root position": root.position = new Vector3(-4, 2, 9); break;
            case "root rotation": root.rotation = QuaternionExt.Euler(0, -75, 12); break;
            case "root scale": root.localScale = new Vector3(3, 0.5f, 1); break;
            case "mid local position": mid.localPosition = new Vector3(0, 7, 0); break;
            case "mid world rotation": mid.rotation = QuaternionExt.Euler(45, 0, 0); break;
            case "leaf reparented to root": leaf.SetParent(root, false); break;
            // Puts the leaf below the end of the other chain, so the last node of the first chain
            // ends up six levels deep.
            case "leaf reparented to another chain": leaf.SetParent(other[3].transform, false); break;
            case "mid switched off": mid.gameObject.SetActive(false); break;
            // Reads in between so that "inactive" is seen once and must then be replaced when the
            // root comes back on.
            case "root switched off and on": root.gameObject.SetActive(false); ReadAll(); root.gameObject.SetActive(true); break;
            case "mid destroyed, then root moved":
                host.Engine.DestroyImmediate(mid.gameObject);
                root.position = new Vector3(5, 5, 5);
                break;
        }

        // The other chain is checked too: a change must reach everything below it and leave the
        // rest alone.
        foreach (var go in chain.Concat(other))
        {
            // The fresh copy: the same local values up the same parents, worked out anew.
            var t = go.transform;
            Quaternion q = Quaternion.Identity;
            Vector3 scale = Vector3.One;
            bool active = true;
            var path = new List<Transform>();
            for (var x = t; x is not null; x = x.parent)
            {
                // Inserting at the front turns the walk from node to root into a list that starts
                // with the root. One switched-off ancestor makes the result inactive.
                path.Insert(0, x);
                active &= x.gameObject.activeSelf;
            }
            Matrix4x4 world = Matrix4x4.Identity;
            foreach (var x in path)
            {
                // System.Numerics multiplies row vectors, so the leftmost matrix acts first:
                // scale, turn, move, then the parents. Each deeper level therefore goes on the
                // left.
                world = Matrix4x4.CreateScale(x.localScale) * Matrix4x4.CreateFromQuaternion(x.localRotation) * Matrix4x4.CreateTranslation(x.localPosition) * world;
                // Quaternions combine the other way round: in q * local the local turn acts first,
                // so the deeper level goes on the right. The root's value is taken as it is,
                // without normalising.
                q = x == path[0] ? x.localRotation : Quaternion.Normalize(q * x.localRotation);
                // World scale is the plain product per axis, with rotation ignored. For node 2 of
                // an unchanged chain, x is 1 * 1.25 * 1.5 = 1.875.
                scale = x == path[0] ? x.localScale : x.localScale * scale;
            }
            // A second route to the same point, through the parent's own matrix, so
            // localToWorldMatrix is tested along with position.
            Vector3 position = t.parent is null ? t.localPosition : Vector3.Transform(t.localPosition, t.parent.localToWorldMatrix);
            AssertClose(Vector3.Transform(Vector3.Zero, world), t.position);
            AssertClose(position, t.position);
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them; 0.99999 allows about half a degree.
            Assert.True(Quaternion.Dot(q, t.rotation) > 0.99999f, $"{go.name}: rotation {t.rotation}, expected {q}");
            AssertClose(scale, t.lossyScale);
            Assert.Equal(active, go.activeInHierarchy);
        }
    }

    private sealed class UpdateOnly : MonoBehaviour
    {
        /// <summary>
        /// Starts as null, so a test must set it before the first frame that updates this
        /// behaviour.
        /// </summary>
        public List<string> log = null!;
        protected internal override void Update() => log.Add(name + ":Update");
    }

    private class FixedAndLate : MonoBehaviour
    {
        public List<string> log = null!;
        protected internal override void FixedUpdate() => log.Add(name + ":FixedUpdate");
        protected internal override void LateUpdate() => log.Add(name + ":LateUpdate");
    }

    /// <summary>Inherits both steps from its base without declaring any.</summary>
    private sealed class InheritsSteps : FixedAndLate { }

    /// <summary>
    /// Overrides no step; it sits beside a behaviour that does and must not disturb the order.
    /// </summary>
    private sealed class NoSteps : MonoBehaviour { }

    [Fact]
    public void Each_step_reaches_the_behaviours_that_have_it_in_the_order_they_were_enabled()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var a = new GameObject("a");
        a.AddComponent<FixedAndLate>().log = log;
        var b = new GameObject("b");
        b.AddComponent<NoSteps>();
        b.AddComponent<UpdateOnly>().log = log;
        var c = new GameObject("c");
        c.AddComponent<InheritsSteps>().log = log;
        c.AddComponent<UpdateOnly>().log = log;
        // Added in the order c, a, b, unlike the order of creation, to show that enabling decides
        // the sequence and creation does not.
        host.Engine.Add(c);
        host.Engine.Add(a);
        host.Engine.Add(b);
        host.Frame(0.02);
        Assert.Equal(new[]
        {
            "c:FixedUpdate", "a:FixedUpdate",
            "c:Update", "b:Update",
            "c:LateUpdate", "a:LateUpdate",
        }, log);

        // Off and on again keeps a behaviour's place; a destroyed one drops out.
        log.Clear();
        c.SetActive(false);
        c.SetActive(true);
        Component.Destroy(a);
        host.Frame(0.02);
        // c was switched on last and still comes before b, so it kept its place, while a is gone
        // from both of its steps.
        Assert.Equal(new[] { "c:FixedUpdate", "c:Update", "b:Update", "c:LateUpdate" }, log);
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction()
    {
        // The last direction is almost parallel to the up vector: their cross product is only
        // 0.001 long, so the sideways axis is nearly undefined. (1, 0, 1) is not of unit length,
        // hence the Normalize on the expected side.
        foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitZ, new Vector3(1, 0, 1), new Vector3(0, 1, 0.001f) })
        {
            var q = QuaternionExt.LookRotation(dir, Vector3.UnitY);
            AssertClose(Vector3.Normalize(dir), Vector3.Transform(Vector3.UnitZ, q));
        }
    }

    internal static void AssertClose(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        // The tolerance is a distance, not a limit per axis. A NaN in either vector fails, since
        // comparing NaN gives false.
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }
}
