using System.Numerics;
using Dockside.Engine;

namespace Dockside.Vendor.Ump;

// Host-side wiring a real binding replaces: the consent platform's object, which the scene builder
// adds to the first scene, and the way from an engine to its consent information (a real
// binding's is one static instance). The game's wrapper reaches it with ConsentInformation.Of and
// then uses only its operations.

public sealed partial class UmpPlatform
{
    /// <summary>The platform's object, not yet in an engine.</summary>
    public static GameObject Create(UmpSettings settings)
    {
        var go = VendorUi.Canvas(ObjectName, SortingOrder, new Vector2(1080, 1920));
        go.DontDestroyOnLoad = true;
        go.AddComponent<UmpPlatform>().settings = settings;
        return go;
    }

    /// <summary>The live platform of an engine; one at default settings is made if there is none.</summary>
    internal static UmpPlatform In(GameEngine engine)
    {
        foreach (var p in engine.FindObjectsOfType<UmpPlatform>(includeInactive: true))
            if (!p.IsDestroyed && !p._duplicate) return p;
        return engine.Add(Create(UmpSettings.Defaults)).GetComponent<UmpPlatform>()!;
    }
}

public sealed partial class ConsentInformation
{
    /// <summary>The platform of an engine: its object's (made at default settings if there is none). Main thread only.</summary>
    public static ConsentInformation Of(GameEngine engine) => UmpPlatform.In(engine).Info;
}
