using Dockside.Engine;

namespace Storage;

/// <summary>
/// The scene object that opens the player's store at start-up. The first one to wake keeps its
/// object across scene loads and makes the one <see cref="storage"/>; later copies remove their objects.
/// </summary>
public sealed class Db : MonoBehaviour
{
    private static Db? instance;

    /// <summary>The one store of the run, set when the first <see cref="Db"/> wakes.</summary>
    public static LocalStorage storage = null!;

    public static Db Intance => instance!;

    protected override void Awake()
    {
        if (instance.IsAlive())
        {
            // At once, not at the end of the frame: a scene's objects start in the frame they
            // load, and nothing on the duplicate's object may start.
            RequireEngine.DestroyImmediate(gameObject);
            return;
        }
        transform.root.gameObject.DontDestroyOnLoad = true;
        var engine = RequireEngine;
        engine.Prefs ??= new PlayerPrefs();
        storage = new LocalStorage(engine.Prefs);
        instance = this;
    }

    internal static void ResetForTests()
    {
        instance = null;
        storage = null!;
    }
}
