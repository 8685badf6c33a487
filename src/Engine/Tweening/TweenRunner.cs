namespace Dockside.Engine;

/// <summary>
/// Advances every running tween once per frame, after coroutines. A tween made during a frame
/// starts advancing in the next frame. Scaled tweens follow the time scale; tweens with
/// <see cref="Tween.SetUpdate(bool)"/> true run on real time.
/// </summary>
public sealed class TweenRunner
{
    private readonly GameEngine _engine;
    private readonly List<Tween> _active = new();
    private readonly List<Tween> _added = new();

    internal TweenRunner(GameEngine engine) => _engine = engine;

    public GameEngine Engine => _engine;
    public int Count => _active.Count + _added.Count;

    internal void Add(Tween t) => _added.Add(t);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (real time unless told otherwise).</summary>
    public Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        var t = new DelayedCallTween(this, delay) { };
        t.SetUpdate(ignoreTimeScale);
        t.OnComplete(callback);
        return t;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var list in new[] { _active, _added })
            foreach (var t in list)
                if (!t.IsFinished && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        return n;
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        if (_added.Count > 0)
        {
            _active.AddRange(_added);
            _added.Clear();
        }
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.IsFinished) continue;
            try
            {
                t.Advance(t.IgnoreTimeScale ? unscaledDelta : scaledDelta);
            }
            catch (Exception e)
            {
                t.Kill();
                _engine.ReportException(e, null);
            }
        }
        _active.RemoveAll(static t => t.IsFinished);
    }
}
