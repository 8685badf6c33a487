using System.Reflection;
using System.Numerics;

namespace Dockside.Engine;

/// <summary>What the engine does when game code throws inside a callback.</summary>
public enum ErrorPolicy
{
    /// <summary>Log the exception and carry on with the next callback (the shipped game).</summary>
    LogAndContinue,
    /// <summary>Let it escape from <see cref="GameEngine.Step"/> (tests, so failures are loud).</summary>
    Rethrow,
}

/// <summary>Construction options for an engine.</summary>
public sealed class EngineOptions
{
    public IClock? Clock { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public ErrorPolicy Errors { get; init; } = ErrorPolicy.LogAndContinue;
    public string? DataDirectory { get; init; }
}

/// <summary>
/// The world: every live object, the frame loop and the services game code reaches
/// (time, input, physics, tweens, audio, scenes, preferences). Nothing here is static,
/// so any number of engines can run side by side (one per test).
///
/// One call of <see cref="Step"/> is one frame:
/// scene load requested last frame → time → input → Start of new behaviours →
/// physics steps (FixedUpdate, simulate, contacts) → Update → awaited delays and
/// posted work → coroutines → tweens → LateUpdate → end-of-frame destruction.
/// </summary>
public sealed class GameEngine
{
    private readonly IClock _clock;
    private double _lastClock;
    private double _fixedAccumulator;
    private readonly List<GameObject> _roots = new();
    private readonly List<MonoBehaviour> _behaviours = new();
    // The per-frame steps go only to behaviours whose class has something to do in them: one
    // list per step, each in the order of _behaviours, so the calls come in the same order.
    private readonly List<MonoBehaviour> _fixedUpdaters = new();
    private readonly List<MonoBehaviour> _updaters = new();
    private readonly List<MonoBehaviour> _lateUpdaters = new();
    private readonly Dictionary<Type, FrameSteps> _stepsByType = new();
    private bool _behaviourDestroyed;
    private readonly List<MonoBehaviour> _startQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly Dictionary<Type, System.Collections.IList> _tracked = new();
    private int _awakeBatch;
    private readonly List<GameObject> _pendingWake = new();
    private int _waking;
    private bool _frameRunning;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        _clock = options.Clock ?? new StopwatchClock();
        _lastClock = _clock.CurrentTime;
        Time = new GameTime();
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Coroutines = new CoroutineRunner(this);
        Timers = new TimerQueue(this);
        Context = new MainThreadContext();
        Input = new Input();
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneManager(this);
        Audio = new AudioSystem(new RecordingAudioBackend());
        Application = new Application();
        Resources = new Resources();
        EventSystem = new UIEventSystem(this);
    }

    public EngineOptions Options { get; }
    public IClock Clock => _clock;
    public GameTime Time { get; }
    public Screen Screen { get; }
    public Input Input { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public CoroutineRunner Coroutines { get; }
    public TimerQueue Timers { get; }
    public MainThreadContext Context { get; }
    public SceneManager Scenes { get; }
    public AudioSystem Audio { get; set; }
    public Application Application { get; set; }
    public Resources Resources { get; set; }
    public PlayerPrefs? Prefs { get; set; }
    /// <summary>Routes the pointer to the UI (buttons, text fields) each frame.</summary>
    public UIEventSystem EventSystem { get; }

    /// <summary>The dependency-injection container of the loaded scene (null before any scene).</summary>
    public IServiceProvider? Services { get; internal set; }

    public IReadOnlyList<GameObject> Roots => _roots;
    public int BehaviourCount => _behaviours.Count;

    /// <summary>Raised after physics steps, Update and LateUpdate each frame (hosts hook drawing here).</summary>
    public event Action? FrameEnded;

    // ------------------------------------------------------------------ frame loop

    /// <summary>Runs one frame with the time that passed on the clock since the last one.</summary>
    public void Step()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        Context.MainThreadId = Environment.CurrentManagedThreadId;
        _frameRunning = true;
        try
        {
            Scenes.ApplyPendingLoad();

            double now = _clock.CurrentTime;
            double real = Math.Max(0, now - _lastClock);
            _lastClock = now;
            double unscaled = Math.Min(real, Time.maximumDeltaTime);
            double scaled = unscaled * Time.timeScale;
            Time.realtimeSinceStartupAsDouble = now;
            Time.unscaledDeltaTime = (float)unscaled;
            Time.unscaledTimeAsDouble += unscaled;
            Time.deltaTime = (float)scaled;
            Time.timeAsDouble += scaled;
            Time.frameCount++;

            Input.BeginFrame();
            EventSystem.Process();
            RunStarts();

            _fixedAccumulator += scaled;
            double fixedStep = Time.fixedDeltaTime;
            double fixedBase = Time.timeAsDouble - _fixedAccumulator;
            int steps = 0;
            while (_fixedAccumulator + 1e-9 >= fixedStep && steps < 50)
            {
                _fixedAccumulator -= fixedStep;
                steps++;
                Time.fixedTimeAsDouble = fixedBase + steps * fixedStep;
                Time.inFixedTimeStep = true;
                double keepDelta = Time.deltaTime;
                Time.deltaTime = (float)fixedStep;
                ForEachBehaviour(_fixedUpdaters, static b => b.FixedUpdate());
                Physics.Simulate((float)fixedStep);
                Time.deltaTime = (float)keepDelta;
                Time.inFixedTimeStep = false;
            }
            if (steps == 50) _fixedAccumulator = 0;

            ForEachBehaviour(_updaters, static b => b.Update());
            Timers.Step();
            Context.Drain(this);
            Coroutines.Step();
            Tweens.Update(Time.deltaTime, Time.unscaledDeltaTime);
            ForEachBehaviour(_lateUpdaters, static b => b.LateUpdate());
            FlushDestroyQueue();
            FrameEnded?.Invoke();
        }
        finally
        {
            _frameRunning = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (b.started || b.IsDestroyed) continue;
            if (!b.isActiveAndEnabled) continue;
            b.started = true;
            Guard(b, static x => x.Start());
        }
        _startQueue.RemoveAll(static b => b.started || b.IsDestroyed);
    }

    private void ForEachBehaviour(List<MonoBehaviour> list, Action<MonoBehaviour> call)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.started || !b.isActiveAndEnabled) continue;
            Guard(b, call);
        }
    }

    [Flags]
    private enum FrameSteps { None = 0, Fixed = 1, Update = 2, Late = 4 }

    private void Register(MonoBehaviour mb)
    {
        _behaviours.Add(mb);
        var type = mb.GetType();
        if (!_stepsByType.TryGetValue(type, out var steps))
        {
            steps = FrameSteps.None;
            if (Overrides(type, nameof(MonoBehaviour.FixedUpdate))) steps |= FrameSteps.Fixed;
            if (Overrides(type, nameof(MonoBehaviour.Update))) steps |= FrameSteps.Update;
            if (Overrides(type, nameof(MonoBehaviour.LateUpdate))) steps |= FrameSteps.Late;
            _stepsByType[type] = steps;
        }
        if ((steps & FrameSteps.Fixed) != 0) _fixedUpdaters.Add(mb);
        if ((steps & FrameSteps.Update) != 0) _updaters.Add(mb);
        if ((steps & FrameSteps.Late) != 0) _lateUpdaters.Add(mb);
    }

    private static bool Overrides(Type type, string step)
    {
        var method = type.GetMethod(step, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(MonoBehaviour) && method.DeclaringType != typeof(MonoBehaviour);
    }

    /// <summary>Drops destroyed behaviours from the frame's lists (only after something was destroyed).</summary>
    private void ForgetDestroyedBehaviours()
    {
        if (!_behaviourDestroyed) return;
        _behaviourDestroyed = false;
        _behaviours.RemoveAll(static b => b.IsDestroyed);
        _fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
        _updaters.RemoveAll(static b => b.IsDestroyed);
        _lateUpdaters.RemoveAll(static b => b.IsDestroyed);
    }

    private void Guard(MonoBehaviour b, Action<MonoBehaviour> call)
    {
        if (Options.Errors == ErrorPolicy.Rethrow) { call(b); return; }
        try { call(b); }
        catch (Exception e) { ReportException(e, b); }
    }

    internal void ReportException(Exception e, EngineObject? context)
    {
        if (Options.Errors == ErrorPolicy.Rethrow) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        Debug.LogException(e, context);
    }

    private bool _windowFocused = true;
    private bool _focusTaken;

    /// <summary>The host reports that the window gained or lost focus.</summary>
    public void SetApplicationFocus(bool hasFocus)
    {
        _windowFocused = hasFocus;
        ReportFocus();
    }

    /// <summary>
    /// A screen drawn in the window that stands for another application in front of the game (a
    /// full-screen ad) takes the focus while it is up, as that application would on a phone.
    /// </summary>
    public void SetFocusTaken(bool taken)
    {
        _focusTaken = taken;
        ReportFocus();
    }

    /// <summary>The game has the focus when the window has it and nothing took it; behaviours hear only of changes.</summary>
    private void ReportFocus()
    {
        bool hasFocus = _windowFocused && !_focusTaken;
        if (hasFocus == Application.isFocused) return;
        Application.isFocused = hasFocus;
        EventSystem.OnApplicationFocus(hasFocus);
        ForEachAwake(b => b.OnApplicationFocus(hasFocus));
    }

    /// <summary>Tells every behaviour that the application was paused or resumed.</summary>
    public void SetApplicationPause(bool paused) => ForEachAwake(b => b.OnApplicationPause(paused));

    private void ForEachAwake(Action<MonoBehaviour> call)
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.isActiveAndEnabled) Guard(b, call);
        }
    }

    // ------------------------------------------------------------------ objects

    /// <summary>Brings a detached object (and its children) into the world: Awake/OnEnable run now.</summary>
    public GameObject Add(GameObject go)
    {
        if (go.Engine == this) return go;
        if (go.Engine is not null) throw new InvalidOperationException("Object already belongs to another engine.");
        Attach(go);
        return go;
    }

    /// <summary>Makes a live copy of a template at the root, at the template's own placement.</summary>
    public GameObject Instantiate(GameObject template)
    {
        var copy = Cloner.Clone(template);
        Attach(copy);
        return copy;
    }

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.Clone(template);
        copy.transform.position = position;
        copy.transform.rotation = rotation;
        if (parent is not null)
        {
            BatchAwake(() => copy.transform.SetParent(parent, true));
            if (copy.Engine is null) Attach(copy);
        }
        else Attach(copy);
        return copy;
    }

    public GameObject Instantiate(GameObject template, Transform parent, bool worldPositionStays = false)
    {
        var copy = Cloner.Clone(template);
        BatchAwake(() => copy.transform.SetParent(parent, worldPositionStays));
        if (copy.Engine is null) Attach(copy);
        return copy;
    }

    /// <summary>Runs <paramref name="build"/> with Awake held back, then wakes everything it attached, in order.</summary>
    public void BatchAwake(Action build)
    {
        int mark = WakeMark;
        _awakeBatch++;
        try { build(); }
        finally
        {
            _awakeBatch--;
            if (_awakeBatch == 0) WakePending(mark);
        }
    }

    /// <summary>
    /// Where the objects attached from now on will start in the wake queue. Inside a wake-up in
    /// progress (an Awake that instantiates), the objects still queued from the outer batch keep
    /// their turn: only the new ones wake now, so the copy is awake when Instantiate returns and
    /// the rest of the scene wakes afterwards, in its own order.
    /// </summary>
    private int WakeMark => _waking > 0 ? _pendingWake.Count : 0;

    internal void Attach(GameObject go)
    {
        go.VisitHierarchy(o =>
        {
            o.Engine = this;
            foreach (var c in o.components) RegisterComponent(c);
        });
        if (go.transform.parent is null) _roots.Add(go);
        int mark = WakeMark;
        _pendingWake.Add(go);
        if (_awakeBatch == 0) WakePending(mark);
    }

    /// <summary>Wakes the queued objects from <paramref name="from"/> on, in order; those before it are an outer wake-up's.</summary>
    private void WakePending(int from)
    {
        _waking++;
        try
        {
            while (_pendingWake.Count > from)
            {
                var go = _pendingWake[from];
                _pendingWake.RemoveAt(from);
                if (go.IsDestroyed || !go.activeInHierarchy) continue;
                WakeHierarchy(go);
            }
        }
        finally { _waking--; }
    }

    private void WakeHierarchy(GameObject go)
    {
        if (go.IsDestroyed || !go.activeSelf) return;
        // Copy first: an Awake may add components or children.
        var comps = go.components.ToArray();
        foreach (var c in comps) ActivateComponent(c);
        var kids = go.transform.children.ToArray();
        foreach (var k in kids) WakeHierarchy(k.gameObject);
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsDestroyed || c.gameObject.IsDestroyed || !c.gameObject.activeInHierarchy) return;
        if (c is MonoBehaviour mb)
        {
            if (!mb.awoken)
            {
                mb.awoken = true;
                Guard(mb, static x => x.Awake());
                if (mb.IsDestroyed || !mb.gameObject.activeInHierarchy) return;
            }
            if (mb.enabled)
            {
                EnableBehaviour(mb);
            }
        }
        else if (c is not Behaviour b || b.enabled)
        {
            c.OnActiveChanged(true);
        }
    }

    private void EnableBehaviour(MonoBehaviour mb)
    {
        if (mb.onEnableCalled) return;
        if (!mb.registered) { mb.registered = true; Register(mb); }
        mb.onEnableCalled = true;
        Guard(mb, static x => x.OnEnable());
        mb.OnActiveChanged(true);
        if (!mb.started && !_startQueue.Contains(mb)) _startQueue.Add(mb);
    }

    private void DisableBehaviour(MonoBehaviour mb)
    {
        if (!mb.onEnableCalled) return;
        mb.onEnableCalled = false;
        Guard(mb, static x => x.OnDisable());
        mb.OnActiveChanged(false);
    }

    private void DeactivateComponent(Component c)
    {
        if (c is MonoBehaviour mb)
        {
            DisableBehaviour(mb);
        }
        else if (c is not Behaviour b || b.enabled)
        {
            c.OnActiveChanged(false);
        }
    }

    private void RegisterComponent(Component c)
    {
        c.OnAttach();
    }

    internal void OnComponentAdded(Component c)
    {
        RegisterComponent(c);
        if (c.gameObject.activeInHierarchy && _awakeBatch == 0) ActivateComponent(c);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (active)
        {
            if (_awakeBatch > 0) { _pendingWake.Add(go); return; }
            WakeActive(go);
        }
        else
        {
            SleepActive(go);
        }
    }

    private void WakeActive(GameObject go)
    {
        if (!go.activeSelf) return;
        foreach (var c in go.components.ToArray()) ActivateComponent(c);
        foreach (var k in go.transform.children.ToArray()) WakeActive(k.gameObject);
    }

    private void SleepActive(GameObject go)
    {
        foreach (var c in go.components.ToArray()) DeactivateComponent(c);
        foreach (var k in go.transform.children.ToArray())
            if (k.gameObject.activeSelf) SleepActive(k.gameObject);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b, bool active)
    {
        if (b is MonoBehaviour mb)
        {
            if (active)
            {
                if (!mb.awoken) { ActivateComponent(mb); return; }
                EnableBehaviour(mb);
            }
            else
            {
                DisableBehaviour(mb);
            }
        }
        else b.OnActiveChanged(active);
    }

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    /// <summary>Marks an object or component for destruction at the end of this frame.</summary>
    public void Destroy(EngineObject obj)
    {
        if (obj.IsDestroyed || _destroyQueue.Contains(obj)) return;
        _destroyQueue.Add(obj);
        if (!_frameRunning) FlushDestroyQueue();
    }

    /// <summary>Destroys an object or component now.</summary>
    public void DestroyImmediate(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj is GameObject go) DestroyObjectNow(go);
        else if (obj is Component c) DestroyComponentNow(c);
    }

    private void FlushDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            var obj = _destroyQueue[0];
            _destroyQueue.RemoveAt(0);
            DestroyImmediate(obj);
        }
        ForgetDestroyedBehaviours();
    }

    private void DestroyObjectNow(GameObject go)
    {
        bool wasActive = go.activeInHierarchy;
        foreach (var k in go.transform.children.ToArray()) DestroyObjectNow(k.gameObject);
        foreach (var c in go.components.ToArray())
        {
            if (wasActive) DeactivateComponent(c);
            EndComponent(c);
        }
        go.IsDestroyed = true;
        if (go.transform.parent is null) _roots.Remove(go);
        else
        {
            go.transform.parent.children.Remove(go.transform);
            go.transform.Unlisted();
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("Destroy the GameObject instead of its Transform.");
        if (c.gameObject.activeInHierarchy) DeactivateComponent(c);
        EndComponent(c);
        c.gameObject.components.Remove(c);
    }

    private void EndComponent(Component c)
    {
        if (c is MonoBehaviour mb && mb.awoken) Guard(mb, static x => x.OnDestroy());
        c.OnDetach();
        c.IsDestroyed = true;
        if (c is MonoBehaviour) _behaviourDestroyed = true;
    }

    internal static void DestroyDetached(GameObject go)
    {
        go.VisitHierarchy(o =>
        {
            o.IsDestroyed = true;
            foreach (var c in o.components) c.IsDestroyed = true;
        });
        if (go.transform.parent is not null)
        {
            go.transform.parent.children.Remove(go.transform);
            go.transform.Unlisted();
        }
    }

    /// <summary>Destroys every root object not kept across loads (used by scene loads).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var root in _roots.ToArray())
            if (!root.DontDestroyOnLoad) DestroyObjectNow(root);
        ForgetDestroyedBehaviours();
        _startQueue.RemoveAll(static b => b.IsDestroyed);
        _destroyQueue.RemoveAll(static o => o.IsDestroyed);
    }

    /// <summary>
    /// A per-engine list of live components of one kind, kept by the components themselves
    /// (colliders, renderers, canvases, cameras register in OnAttach and leave in OnDetach).
    /// </summary>
    public List<T> Tracked<T>() where T : class
    {
        if (!_tracked.TryGetValue(typeof(T), out var list))
        {
            list = new List<T>();
            _tracked[typeof(T)] = list;
        }
        return (List<T>)list;
    }

    // ------------------------------------------------------------------ queries

    public GameObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            var hit = FindIn(r, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
        {
            var hit = FindIn(c.gameObject, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The first live component of type T on any active object (hierarchy order).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }
}
