
namespace Dockside.Engine;

/// <summary>
/// A value animated over time. Configure fluently right after creating it:
/// <c>transform.DOMove(p, 0.5f).SetEase(Ease.OutBack).OnComplete(Done)</c>.
/// <para>
/// A tween starts advancing in the tween update of the frame after the one that made it,
/// by the whole of that frame's time. It takes its start value when it starts (after its
/// delay), follows the time scale unless <see cref="SetUpdate(bool)"/> asks for real time,
/// and on its last update applies the end value, then runs its completion callbacks, once.
/// </para>
/// <para>
/// Await it (<c>await tween</c>, <see cref="AsTask"/>) or yield <see cref="WaitForCompletion"/>
/// in a coroutine to wait for its end; killing it ends the wait too. A tween whose target is a
/// destroyed object is killed quietly at its next update: nothing is applied, nothing called.
/// </para>
/// </summary>
public abstract class Tween
{
    // Float frame times summed in double land a hair short of round durations; this much
    // short still counts as done, so a 0.3 s tween does not run one frame too long.
    private const double EndTolerance = 1e-6;

    private Action? _onComplete;
    private Awaitable? _done;
    private double _elapsed;
    private double _delay;
    private bool _started;

    /// <summary>The frame during which the tween was made; it first advances in a later one.</summary>
    internal int bornFrame;
    private readonly MainThreadContext _mainThread;

    protected Tween(TweenRunner runner, float duration)
    {
        ArgumentNullException.ThrowIfNull(runner);
        _mainThread = runner.Engine.Context;
        Duration = duration > 0f ? duration : 0f; // negative and NaN mean "at once"
        runner.Add(this);
    }

    public float Duration { get; }

    /// <summary>Seconds played so far (delay not included), up to <see cref="Duration"/>.</summary>
    public float Elapsed => (float)_elapsed;

    public object? Target { get; private set; }
    public bool IgnoreTimeScale { get; private set; }
    public Ease EaseType { get; private set; } = Ease.OutQuad;
    public AnimationCurve? EaseCurve { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsFinished => IsComplete || IsKilled;
    public bool IsActive() => !IsFinished;

    public Tween SetEase(Ease ease)
    {
        EaseType = ease;
        EaseCurve = null;
        return this;
    }

    /// <summary>Eases by a curve: the fraction done is <c>curve.Evaluate(elapsed fraction)</c>. Null goes back to the named ease.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        EaseCurve = curve;
        return this;
    }

    /// <summary>True: run on real time, ignoring the time scale.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Waits this long (in the tween's own time: scaled or real) before starting. Ignored once started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!_started) _delay = seconds > 0f ? seconds : 0f;
        return this;
    }

    public Tween SetTarget(object target)
    {
        Target = target;
        return this;
    }

    /// <summary>Adds a callback run once when the tween completes (never when it is killed without completing).</summary>
    public Tween OnComplete(Action action)
    {
        if (!IsFinished) _onComplete += action;
        return this;
    }

    /// <summary>
    /// Stops the tween where it is; its completion callbacks never run. With
    /// <paramref name="complete"/> it instead jumps to its end value and completes (unless its
    /// target is already destroyed, which only stops it). Either way anything waiting for it resumes.
    /// Does nothing to a tween that has already ended.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsFinished) return;
        if (!complete || TargetDestroyed)
        {
            Stop();
            return;
        }
        try
        {
            if (!_started)
            {
                _started = true;
                _delay = 0;
                Begin();
            }
            _elapsed = Duration;
            Apply(1f);
        }
        catch
        {
            Stop();
            throw;
        }
        if (!IsFinished) Complete();
    }

    /// <summary>A task that ends when the tween completes or is killed.</summary>
    public Task AsTask() => Done.AsTask();

    /// <summary>
    /// Awaiting a tween resumes the awaiting method inside the tween update in which the tween
    /// ended, on the main thread, whichever context started that method.
    /// </summary>
    public Awaitable GetAwaiter() => Done;

    private Awaitable Done
    {
        get
        {
            if (IsFinished) return Awaitable.Completed;
            return _done ??= new Awaitable(_mainThread);
        }
    }

    /// <summary>For coroutines: <c>yield return tween.WaitForCompletion();</c> waits until it completes or is killed.</summary>
    public YieldInstruction WaitForCompletion() => new CompletionWait(this);

    private sealed class CompletionWait : YieldInstruction
    {
        private readonly Tween _tween;
        public CompletionWait(Tween tween) => _tween = tween;
        internal override bool KeepWaiting(GameTime time) => !_tween.IsFinished;
    }

    internal bool TargetDestroyed => Target is EngineObject o && o.IsDestroyed;

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds of its own time.</summary>
    internal void Advance(double dt)
    {
        if (_delay > 0)
        {
            _delay -= dt;
            if (_delay > EndTolerance) return;
            dt = Math.Max(0, -_delay);
            _delay = 0;
        }
        if (!_started)
        {
            _started = true;
            Begin();
            if (IsFinished) return; // a setter may kill its own tween
        }
        _elapsed += dt;
        if (_elapsed + EndTolerance >= Duration)
        {
            _elapsed = Duration;
            Apply(1f);
            if (!IsFinished) Complete();
            return;
        }
        Apply((float)(_elapsed / Duration));
    }

    /// <summary>Ends the tween without completing it (a kill, or a fault while advancing).</summary>
    internal void Stop()
    {
        if (IsFinished) return;
        IsKilled = true;
        _onComplete = null;
        _done?.Complete();
    }

    private void Complete()
    {
        IsComplete = true;
        var callbacks = _onComplete;
        _onComplete = null;
        try
        {
            callbacks?.Invoke();
        }
        finally
        {
            // Waiters resume even when a callback threw.
            _done?.Complete();
        }
    }

    /// <summary>The eased fraction for a raw fraction of the duration.</summary>
    protected float Eased(float t) => EaseCurve is not null ? EaseCurve.Evaluate(t) : Easing.Evaluate(EaseType, t);

    /// <summary>Captures start values when the tween starts (after its delay, just before its first <see cref="Apply"/>).</summary>
    protected virtual void Begin() { }

    /// <summary>Applies the value at raw fraction <paramref name="t"/> (0..1) of the duration; 1 means the end.</summary>
    protected abstract void Apply(float t);
}

/// <summary>A tween with no value of its own: its end is the call (see <see cref="TweenRunner.DelayedCall"/>).</summary>
internal sealed class DelayedCallTween : Tween
{
    public DelayedCallTween(TweenRunner runner, float delay) : base(runner, delay) { }
    protected override void Apply(float t) { }
}

/// <summary>A tween driven by getter/setter delegates over a float.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _to;
    private float _from;

    public FloatTween(TweenRunner runner, Func<float> get, Action<float> set, float to, float duration)
        : base(runner, Checked(duration, get, set))
    {
        _get = get;
        _set = set;
        _to = to;
    }

    // Checked before the base constructor hands the tween to the runner, so a bad call leaves nothing running.
    private static float Checked(float duration, Func<float> get, Action<float> set)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return duration;
    }

    protected override void Begin() => _from = _get();
    protected override void Apply(float t) => _set(TweenMath.Lerp(_from, _to, Eased(t)));
}
