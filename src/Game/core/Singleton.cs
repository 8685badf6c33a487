using Dockside.Engine;

namespace Vell.Utils;

/// <summary>
/// Base of every manager: one registered component per manager class, reached through
/// <see cref="Instance"/>. The first component of the class to wake registers itself; a later
/// one that finds a live registration destroys its whole object. Nothing is created lazily.
/// </summary>
/// <remarks>
/// The registration is never cleared: after the registered component is destroyed,
/// <see cref="Instance"/> still returns it (use <c>IsAlive()</c> to tell) until another
/// component of the class wakes and takes its place.
/// </remarks>
public abstract class Singleton<T> : MonoBehaviour where T : Singleton<T>
{
    private static T? instance;

    /// <summary>When set, the manager's (root) object is kept across scene loads.</summary>
    public bool dontDestroyOnLoad;

    static Singleton() => SingletonRegistrations.Track(() => instance = null);

    /// <summary>The registered component; null until the first one wakes.</summary>
    public static T Instance => instance!;

    /// <summary>
    /// Registers this component, or removes its object when a live one is registered already.
    /// A subclass that overrides this without calling it never registers.
    /// </summary>
    protected override void Awake()
    {
        if (instance.IsAlive())
        {
            // At once, not at the end of the frame: a scene's objects start in the frame they
            // load, and nothing on the duplicate's object may start.
            RequireEngine.DestroyImmediate(gameObject);
            return;
        }
        instance = (T)this;
        if (dontDestroyOnLoad) transform.root.gameObject.DontDestroyOnLoad = true;
        CustomAwake();
    }

    /// <summary>Start-up work of a subclass, run once at the end of a successful registration.</summary>
    protected virtual void CustomAwake() { }
}

/// <summary>Keeps a way to clear every manager registration, so each test starts from none.</summary>
internal static class SingletonRegistrations
{
    private static readonly List<Action> Resets = new();

    internal static void Track(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    internal static void ResetForTests()
    {
        lock (Resets)
            foreach (var reset in Resets) reset();
    }
}
