namespace Dockside.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag, a <see cref="Transform"/>
/// and a list of components. A new GameObject is detached (a template, or one under
/// construction); it comes to life when it is added to an engine, parented under a live
/// object, or instantiated from a template.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform();
        transform.Bind(this);
        components.Add(transform);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    public Transform transform { get; }
    public string tag { get; set; } = Untagged;

    /// <summary>Layer index, 0 to 31.</summary>
    public int layer { get; set; }

    /// <summary>The engine this object lives in, or null while detached.</summary>
    public GameEngine? Engine { get; internal set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            if (_activeKnown) return _activeInHierarchy;
            var parent = transform.parent;
            bool active = _activeSelf && (parent is null || parent.gameObject.activeInHierarchy);
            // Kept until this object or one above it is switched or moves to another parent;
            // a destroyed object (out of its parent's children) works it out each time.
            if (!transform.IsUnlisted)
            {
                _activeInHierarchy = active;
                _activeKnown = true;
            }
            return active;
        }
    }

    private bool _activeKnown;
    private bool _activeInHierarchy;

    /// <summary>Forgets the kept answer of <see cref="activeInHierarchy"/> here and below.</summary>
    internal void ForgetActive()
    {
        if (!_activeKnown && !transform.IsUnlisted) return;
        _activeKnown = false;
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.ForgetActive();
    }

    /// <summary>Set on a root object to keep it when another scene loads.</summary>
    public bool DontDestroyOnLoad { get; set; }

    public bool CompareTag(string t) => tag == t;

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    private Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A GameObject has exactly one Transform.");
        c.Bind(this);
        components.Add(c);
        Engine?.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Depth-first search of this object and its children (active ones unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject._activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Activates or deactivates this object. Behaviours under it get OnEnable/OnDisable;
    /// the first activation in a running engine wakes them (Awake) first.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        ForgetActive();
        bool isActive = activeInHierarchy;
        if (wasActive != isActive) Engine?.OnHierarchyActiveChanged(this, isActive);
    }

    /// <summary>Visits this object and all its descendants in hierarchy (pre-)order.</summary>
    public void VisitHierarchy(Action<GameObject> visit)
    {
        visit(this);
        for (int i = 0; i < transform.children.Count; i++)
            transform.children[i].gameObject.VisitHierarchy(visit);
    }

    internal void OnParentChanged(bool wasRoot)
    {
        Transform? p = transform.parent;
        GameEngine? parentEngine = p?.gameObject.Engine;
        Engine?.Physics.OnHierarchyChanged();
        if (Engine is null && parentEngine is not null)
        {
            parentEngine.Attach(this);
        }
        else if (Engine is not null)
        {
            if (p is null && !wasRoot) Engine.AddRoot(this);
            else if (p is not null && wasRoot) Engine.RemoveRoot(this);
        }
    }

    /// <summary>A detached deep copy of this object and its children (see <see cref="Cloner"/>).</summary>
    public GameObject CloneDetached() => Cloner.Clone(this);

    public static GameObject Instantiate(GameObject template, Transform parent, bool worldPositionStays = false)
    {
        var engine = parent.gameObject.Engine ?? throw new InvalidOperationException("Parent is not in an engine.");
        return engine.Instantiate(template, parent, worldPositionStays);
    }
}
