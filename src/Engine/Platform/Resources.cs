namespace Dockside.Engine;

/// <summary>Object templates by name, registered at start-up and loaded by game code.</summary>
public sealed class Resources
{
    private readonly Dictionary<string, Func<GameObject>> _makers = new();
    private readonly Dictionary<string, GameObject> _loaded = new();

    /// <summary>Registers a template maker; the template is made on first load and then reused.</summary>
    public void Register(string name, Func<GameObject> make) => _makers[name] = make;

    public GameObject? Load(string name)
    {
        if (_loaded.TryGetValue(name, out var t)) return t;
        if (!_makers.TryGetValue(name, out var make)) return null;
        t = make();
        _loaded[name] = t;
        return t;
    }

    public T? Load<T>(string name) where T : class => Load(name)?.GetComponent<T>();
}
