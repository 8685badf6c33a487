namespace Dockside.Engine;

/// <summary>A part attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to a GameObject.");
    public Transform transform => gameObject.transform;
    public override string name { get => _gameObject?.name ?? ""; set { if (_gameObject is not null) _gameObject.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>The engine the object lives in (null while detached).</summary>
    public GameEngine? Engine => _gameObject?.Engine;

    /// <summary>The engine, for code that only runs while attached.</summary>
    protected GameEngine RequireEngine => Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' is not in a running engine.");

    internal void Bind(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Called when the component joins a running engine (its object is attached).</summary>
    protected internal virtual void OnAttach() { }

    /// <summary>Called when the component leaves the engine (destroyed).</summary>
    protected internal virtual void OnDetach() { }

    /// <summary>Called when the component starts or stops being active and enabled in the engine.</summary>
    protected internal virtual void OnActiveChanged(bool active) { }

    internal Component ShallowClone() => (Component)MemberwiseClone();

    /// <summary>Destroys an object or component at the end of the frame (immediately while detached).</summary>
    public static void Destroy(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go when go.Engine is not null: go.Engine.Destroy(go); break;
            case Component c when c.Engine is not null: c.Engine.Destroy(c); break;
            case GameObject go: GameEngine.DestroyDetached(go); break;
            case Component c: c.IsDestroyed = true; c.gameObject.components.Remove(c); break;
        }
    }

    public GameObject Instantiate(GameObject template) => RequireEngine.Instantiate(template);
    public GameObject Instantiate(GameObject template, Transform parent, bool worldPositionStays = false) => RequireEngine.Instantiate(template, parent, worldPositionStays);
    public GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) => RequireEngine.Instantiate(template, position, rotation, parent);
    public T Instantiate<T>(T template) where T : Component
    {
        var go = RequireEngine.Instantiate(template.gameObject);
        return go.GetComponent<T>()!;
    }
}

/// <summary>A component that can be enabled and disabled.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            bool before = isActiveAndEnabled;
            _enabled = value;
            bool after = isActiveAndEnabled;
            if (before != after) Engine?.OnBehaviourEnabledChanged(this, after);
        }
    }

    public bool isActiveAndEnabled => _enabled && Engine is not null && !IsDestroyed && gameObject.activeInHierarchy;
}

/// <summary>
/// A scripted behaviour with the engine's lifecycle. Order for one object:
/// Awake (once, when first active) → OnEnable → Start (before its first Update or
/// FixedUpdate) → FixedUpdate (each physics step) / Update / LateUpdate (each frame)
/// → OnDisable → OnDestroy. Override what you need; only the most derived override runs
/// unless it calls its base.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool awoken;
    internal bool started;
    internal bool registered;
    internal bool onEnableCalled;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }

    // ---- Time, coroutines, delays ----

    protected GameTime Time => RequireEngine.Time;

    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => RequireEngine.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine is not null) Engine?.Coroutines.Stop(routine); }
    public void StopAllCoroutines() => Engine?.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game (scaled) time, unless this object is gone.</summary>
    public void Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeRoutine(action, delaySeconds));

    /// <summary>Calls the named parameterless method of this behaviour after a scaled delay.</summary>
    public void Invoke(string methodName, float delaySeconds)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        Invoke(() => m.Invoke(this, null), delaySeconds);
    }

    private static System.Collections.IEnumerator InvokeRoutine(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    /// <summary>
    /// An awaitable delay of <paramref name="milliseconds"/> of game (scaled) time. It resumes in
    /// the frame update on the main thread; if this behaviour's object is destroyed first, the
    /// awaiting method simply never resumes.
    /// </summary>
    public Awaitable Delay(int milliseconds) => RequireEngine.Timers.Delay(milliseconds / 1000.0, scaled: true, owner: this);

    /// <summary>An awaitable delay of real (unscaled) time, tied to this behaviour like <see cref="Delay"/>.</summary>
    public Awaitable DelayRealtime(int milliseconds) => RequireEngine.Timers.Delay(milliseconds / 1000.0, scaled: false, owner: this);
}
