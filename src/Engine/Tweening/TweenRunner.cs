namespace Dockside.Engine;

/// <summary>
/// Advances every running tween once per frame, after coroutines. A tween made during a frame
/// (before, during or after this update) starts advancing in the next frame's update; one made
/// between frames, in the next frame. Scaled tweens follow the time scale; tweens with
/// <see cref="Tween.SetUpdate(bool)"/> true run on real time. Tweens advance in the order they
/// were made, so of two tweens ending in the same frame the older one completes first.
/// Advancing running tweens allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    private static readonly Predicate<Tween> Finished = static t => t.IsFinished;

    private readonly GameEngine _engine;
    private readonly List<Tween> _active = new();
    private readonly List<Tween> _added = new();

    internal TweenRunner(GameEngine engine) => _engine = engine;

    public GameEngine Engine => _engine;

    /// <summary>How many tweens (delayed calls included) have neither completed nor been killed.</summary>
    public int Count => CountAlive(_active) + CountAlive(_added);

    private static int CountAlive(List<Tween> list)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsFinished) n++;
        return n;
    }

    internal void Add(Tween t)
    {
        t.bornFrame = _engine.Time.frameCount;
        _added.Add(t);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds: of real time by
    /// default, of scaled game time when <paramref name="ignoreTimeScale"/> is false. The returned
    /// tween can be killed (the call is then dropped) or awaited.
    /// </summary>
    public Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = new DelayedCallTween(this, delay);
        t.SetUpdate(ignoreTimeScale);
        t.OnComplete(callback);
        return t;
    }

    /// <summary>
    /// Kills every running tween whose target is <paramref name="target"/> (see
    /// <see cref="Tween.Kill(bool)"/>) and returns how many. A null target matches nothing.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        if (target is null) return 0;
        return KillIn(_active, target, complete) + KillIn(_added, target, complete);
    }

    private static int KillIn(List<Tween> list, object target, bool complete)
    {
        // Only the tweens there now: completion callbacks may start new tweens on the same target.
        int count = list.Count, n = 0;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsFinished || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        int frame = _engine.Time.frameCount;
        if (_added.Count > 0)
        {
            _active.AddRange(_added);
            _added.Clear();
        }
        // Tweens made while this runs (by completion callbacks or resumed awaits) wait in _added.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.IsFinished || t.bornFrame >= frame) continue;
            if (t.TargetDestroyed)
            {
                t.Stop();
                continue;
            }
            try
            {
                t.Advance(t.IgnoreTimeScale ? unscaledDelta : scaledDelta);
            }
            catch (Exception e)
            {
                t.Stop();
                _engine.ReportException(e, t.Target as EngineObject);
            }
        }
        _active.RemoveAll(Finished);
    }
}
