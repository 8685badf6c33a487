/*
 * Checks which object Singleton<T>.Instance refers to as managers wake, collide and are unloaded,
 * and that the installer supplies injected factories. The nested components record what happened
 * to them in counters and flags, and the tests read these after a frame has carried out loads,
 * destruction and Start calls. Order matters throughout: the first manager to wake is registered,
 * and a witness added ahead of a manager sees Instance as it was before that manager woke.
 */
using Dockside.Engine;
using Microsoft.Extensions.DependencyInjection;
using Vell.Utils;

namespace Dockside.Game.Tests.Core;

public class SingletonTests : CoreTestBase
{
    /// <summary>
    /// Overrides CustomAwake and leaves Awake to the base, which does the registering. A duplicate
    /// never reaches CustomAwake, so customAwakes shows which copy was accepted.
    /// </summary>
    private sealed class Manager : Singleton<Manager>
    {
        public int value;
        public int customAwakes;
        public int starts;
        protected override void CustomAwake() => customAwakes++;
        protected override void Start() => starts++;
    }

    /// <summary>Replaces the base's wake-up step, so it never registers.</summary>
    private sealed class OwnWakeUp : Singleton<OwnWakeUp>
    {
        public bool woke;
        protected override void Awake() => woke = true;
    }

    /// <summary>
    /// An unrelated component placed beside a duplicate manager, to show that the whole object goes
    /// and not just the manager.
    /// </summary>
    private sealed class Bystander : MonoBehaviour
    {
        public int starts;
        protected override void Start() => starts++;
    }

    /// <summary>Wakes before the scene's manager and records what the registration looked like.</summary>
    private sealed class Witness : MonoBehaviour
    {
        public Manager? seen;
        public bool seenAlive;
        protected override void Awake()
        {
            // Whether the manager is alive is noted at once, because by the time the test reads
            // this another manager may have taken its place.
            seen = Manager.Instance;
            seenAlive = seen.IsAlive();
        }
    }

    /// <summary>
    /// Sets the keep flag before the object joins a scene or the engine, so it already has its
    /// value when the manager wakes there.
    /// </summary>
    private static GameObject ManagerObject(string name, int value, bool keep, out Manager manager)
    {
        var go = new GameObject(name);
        manager = go.AddComponent<Manager>();
        manager.value = value;
        manager.dontDestroyOnLoad = keep;
        return go;
    }

    /// <summary>
    /// Both ways in must behave alike: objects that arrive together in a scene load, and objects
    /// added one after the other. In each, first is added before second and so wins.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_duplicate_destroys_its_whole_object_and_the_first_stays_registered(bool inSceneLoad)
    {
        var first = ManagerObject("first", 1, false, out var firstManager);
        var second = ManagerObject("second", 2, false, out var duplicate);
        var bystander = second.AddComponent<Bystander>();
        var child = new GameObject("child");
        child.transform.SetParent(second.transform);
        if (inSceneLoad)
        {
            engine.Scenes.Register("Two", b => { b.Add(first); b.Add(second); });
            engine.Scenes.LoadScene("Two");
        }
        else
        {
            engine.Add(first);
            engine.Add(second);
        }
        // Carries out the requested load in one case, and in both gives Start a chance to run,
        // without which the zero start counts below would prove nothing.
        host.Frame();

        Assert.Same(firstManager, Manager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.True(bystander.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, firstManager.customAwakes);
        Assert.Equal(0, duplicate.customAwakes);
        // The duplicate's object takes no further part: nothing on it starts.
        Assert.Equal(1, firstManager.starts);
        Assert.Equal(0, duplicate.starts);
        Assert.Equal(0, bystander.starts);
    }

    /// <summary>
    /// The kept manager outlives scene A, so B's witness already sees it alive and B's own copy is
    /// the duplicate. Value 42, not 7, confirms that the first one won.
    /// </summary>
    [Fact]
    public void A_kept_manager_survives_a_load_into_a_scene_holding_another_copy()
    {
        Manager? kept = null, copy = null;
        Witness? witness = null;
        engine.Scenes.Register("A", b =>
        {
            // The flag keeps the root, even when the manager sits on a child.
            var root = b.Add("Managers");
            ManagerObject("manager", 42, true, out kept).transform.SetParent(root.transform);
        });
        engine.Scenes.Register("B", b =>
        {
            witness = b.Add("witness").AddComponent<Witness>();
            b.Add(ManagerObject("manager", 7, true, out copy));
        });
        engine.Scenes.LoadNow("A");
        engine.Scenes.LoadScene("B");
        host.Frame();

        Assert.Same(kept, witness!.seen);
        Assert.True(witness.seenAlive);
        Assert.Same(kept, Manager.Instance);
        Assert.Equal(42, kept!.value);
        Assert.Equal(1, kept.customAwakes);
        Assert.True(copy!.gameObject.IsDestroyed);
        Assert.Equal(0, copy.customAwakes);
    }

    /// <summary>
    /// Without the keep flag, A's manager is destroyed by the load, but Instance goes on pointing
    /// to it until B's manager wakes and replaces it. Code that wakes in that gap gets a non-null
    /// but dead manager, so it has to check IsAlive and not just null.
    /// </summary>
    [Fact]
    public void Between_unload_and_the_next_wake_up_Instance_is_the_destroyed_manager()
    {
        Manager? old = null, next = null;
        Witness? witness = null;
        engine.Scenes.Register("A", b => b.Add(ManagerObject("manager", 1, false, out old)));
        engine.Scenes.Register("B", b =>
        {
            witness = b.Add("witness").AddComponent<Witness>();
            b.Add(ManagerObject("manager", 2, false, out next));
        });
        engine.Scenes.LoadNow("A");
        engine.Scenes.LoadScene("B");
        host.Frame();

        Assert.Same(old, witness!.seen);
        Assert.False(witness.seenAlive);
        Assert.Same(next, Manager.Instance);
        Assert.True(next.IsAlive());
        Assert.Equal(1, next!.customAwakes);
    }

    /// <summary>
    /// Registration happens in the base Awake, so an override that does not call it leaves Instance
    /// null even though the component woke normally.
    /// </summary>
    [Fact]
    public void A_subclass_with_its_own_wake_up_step_never_registers()
    {
        var go = new GameObject("own");
        var own = go.AddComponent<OwnWakeUp>();
        engine.Add(go);
        host.Frame();

        Assert.True(own.woke);
        Assert.Null(OwnWakeUp.Instance);
    }

    private sealed class NeedsFactory : MonoBehaviour
    {
        [Inject] public ICarFactory factory = null!;
    }

    /// <summary>
    /// The installer sits in the same scene as the objects that ask, and their fields are filled by
    /// the time LoadNow returns. Two direct requests to the container also differ, so the factory
    /// is registered to be created per request and must not be used to share state.
    /// </summary>
    [Fact]
    public void The_installer_gives_every_object_that_asks_a_fresh_car_factory()
    {
        NeedsFactory? a = null, b2 = null;
        engine.Scenes.Register("Level", b =>
        {
            b.Add("context").AddComponent<Installer>();
            a = b.Add("a").AddComponent<NeedsFactory>();
            b2 = b.Add("b").AddComponent<NeedsFactory>();
        });
        engine.Scenes.LoadNow("Level");

        Assert.IsType<CarFactory>(a!.factory);
        Assert.IsType<CarFactory>(b2!.factory);
        Assert.NotSame(a.factory, b2.factory);
        Assert.NotSame(engine.Services!.GetRequiredService<ICarFactory>(), engine.Services!.GetRequiredService<ICarFactory>());
    }
}
