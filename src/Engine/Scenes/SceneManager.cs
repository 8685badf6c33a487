using System.Reflection;
using Microsoft.Extensions.DependencyInjection;

namespace Dockside.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene, as handed to the scene-loaded notification.</summary>
public readonly record struct Scene(string name, int buildIndex);

/// <summary>Marks a field or property that the scene's container fills when the scene loads.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class InjectAttribute : Attribute { }

/// <summary>
/// A scene object that binds services in the scene's container. Every installer of a scene
/// runs before the scene's objects wake; the objects' [Inject] members are then filled.
/// </summary>
public abstract class MonoInstaller : MonoBehaviour
{
    public abstract void InstallBindings(IServiceCollection services);
}

/// <summary>What a scene builder gets: the engine, and a place to put the scene's root objects.</summary>
public sealed class SceneBuilder
{
    internal readonly List<GameObject> roots = new();

    internal SceneBuilder(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public GameEngine Engine { get; }
    public string Name { get; }

    /// <summary>Adds a root object to the scene. It wakes when the whole scene is built.</summary>
    public GameObject Add(GameObject root)
    {
        roots.Add(root);
        return root;
    }

    public GameObject Add(string name) => Add(new GameObject(name));
}

/// <summary>
/// Scenes are built by code: one builder per scene name. Loading a scene (at the start of the
/// next frame) destroys every object not kept across loads, builds the new scene's objects,
/// installs its bindings, injects, wakes the objects in order, then raises <see cref="sceneLoaded"/>.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, (int index, Action<SceneBuilder> build)> _builders = new();
    private string? _pending;

    internal SceneManager(GameEngine engine) => _engine = engine;

    public Scene ActiveScene { get; private set; } = new("", -1);

    /// <summary>Raised after a scene has loaded and its objects have woken.</summary>
    public event Action<Scene, LoadSceneMode>? sceneLoaded;

    public int LoadCount { get; private set; }

    public void Register(string name, Action<SceneBuilder> build, int buildIndex = -1)
    {
        _builders[name] = (buildIndex >= 0 ? buildIndex : _builders.Count, build);
    }

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene; it loads at the start of the next frame (the latest request wins).</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        _pending = name;
    }

    public bool IsLoadPending => _pending is not null;

    internal void ApplyPendingLoad()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    /// <summary>Loads a scene at once (hosts use it for the first scene; game code calls LoadScene).</summary>
    public void LoadNow(string name)
    {
        var (index, build) = _builders[name];
        _engine.DestroySceneObjects();
        var builder = new SceneBuilder(_engine, name);
        build(builder);

        var services = new ServiceCollection();
        services.AddSingleton(_engine);
        foreach (var root in builder.roots)
            foreach (var installer in root.GetComponentsInChildren<MonoInstaller>(true))
                installer.InstallBindings(services);
        var provider = new SceneContainer(services);
        _engine.Services = provider;
        foreach (var root in builder.roots) Inject(root, provider);

        ActiveScene = new Scene(name, index);
        _engine.BatchAwake(() =>
        {
            foreach (var root in builder.roots) _engine.Add(root);
        });
        LoadCount++;
        sceneLoaded?.Invoke(ActiveScene, LoadSceneMode.Single);
    }

    /// <summary>Fills the [Inject] members of every component under <paramref name="root"/>.</summary>
    public static void Inject(GameObject root, IServiceProvider provider)
    {
        foreach (var c in root.GetComponentsInChildren<Component>(true))
        {
            for (Type? t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (f.IsDefined(typeof(InjectAttribute))) f.SetValue(c, provider.GetRequiredService(f.FieldType));
                foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (p.IsDefined(typeof(InjectAttribute)) && p.CanWrite) p.SetValue(c, provider.GetRequiredService(p.PropertyType));
            }
        }
    }
}

/// <summary>
/// A scene's container: the bindings its installers made, built into a service provider the first
/// time something asks for a service. A scene whose objects ask for nothing never builds one (nor
/// loads the container library's engine).
/// </summary>
internal sealed class SceneContainer : IServiceProvider
{
    private readonly IServiceCollection _services;
    private IServiceProvider? _provider;

    public SceneContainer(IServiceCollection services) => _services = services;

    public object? GetService(Type serviceType) => Provider().GetService(serviceType);

    // Scene loads and injection run on the main thread.
    private IServiceProvider Provider() => _provider ??= _services.BuildServiceProvider();
}
