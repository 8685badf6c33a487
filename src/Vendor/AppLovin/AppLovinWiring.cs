using Dockside.Engine;

namespace Dockside.Vendor.AppLovin;

// Host-side wiring a real binding replaces: the network's object, which the scene builder adds to
// the first scene, and the way from an engine to its SDK (a real binding's SDK is one static
// class). The game's wrapper reaches the SDK with MaxSdk.Of and then uses only its operations and
// notifications.

public sealed partial class AppLovinNetwork
{
    /// <summary>The network's object, not yet in an engine.</summary>
    public static GameObject Create(AppLovinSettings settings)
    {
        var go = VendorUi.Canvas(ObjectName, SortingOrder, MaxAdLayout.Reference);
        go.DontDestroyOnLoad = true;
        go.AddComponent<AppLovinNetwork>().settings = settings;
        return go;
    }

    /// <summary>The live network of an engine; one at default settings is made if there is none.</summary>
    internal static AppLovinNetwork In(GameEngine engine)
    {
        foreach (var n in engine.FindObjectsOfType<AppLovinNetwork>(includeInactive: true))
            if (!n.IsDestroyed && !n._duplicate) return n;
        return engine.Add(Create(AppLovinSettings.Defaults)).GetComponent<AppLovinNetwork>()!;
    }
}

public sealed partial class MaxSdk
{
    /// <summary>The SDK of an engine: its network object's (made at default settings if there is none). Main thread only.</summary>
    public static MaxSdk Of(GameEngine engine) => AppLovinNetwork.In(engine).Sdk;
}
