using System.Runtime.CompilerServices;

namespace Dockside.Engine;

/// <summary>
/// A value animated over time. Configure fluently right after creating it:
/// <c>transform.DOMove(p, 0.5f).SetEase(Ease.OutBack).OnComplete(Done)</c>.
/// Await it (<c>await tween</c>) or yield <see cref="WaitForCompletion"/> to wait for its end;
/// killing it ends the wait too.
/// </summary>
public abstract class Tween
{
    private readonly TweenRunner _runner;
    private Action? _onComplete;
    private TaskCompletionSource? _tcs;
    private float _elapsed;
    private float _delay;
    private bool _started;

    protected Tween(TweenRunner runner, float duration)
    {
        _runner = runner;
        Duration = Math.Max(0f, duration);
        runner.Add(this);
    }

    public float Duration { get; }
    public float Elapsed => _elapsed;
    public object? Target { get; private set; }
    public bool IgnoreTimeScale { get; private set; }
    public Ease EaseType { get; private set; } = Ease.OutQuad;
    public AnimationCurve? EaseCurve { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsFinished => IsComplete || IsKilled;
    public bool IsActive() => !IsFinished;

    public Tween SetEase(Ease ease) { EaseType = ease; EaseCurve = null; return this; }
    public Tween SetEase(AnimationCurve curve) { EaseCurve = curve; return this; }
    /// <summary>True: run on real time, ignoring the time scale.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { IgnoreTimeScale = ignoreTimeScale; return this; }
    public Tween SetDelay(float seconds) { _delay = Math.Max(0f, seconds); return this; }
    public Tween SetTarget(object target) { Target = target; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Stops the tween where it is (or jumps to its end and completes when asked).</summary>
    public void Kill(bool complete = false)
    {
        if (IsFinished) return;
        if (complete)
        {
            _elapsed = Duration;
            Apply(1f);
            Finish(true);
            return;
        }
        IsKilled = true;
        _tcs?.TrySetResult();
    }

    /// <summary>A task that ends when the tween completes or is killed.</summary>
    public Task AsTask()
    {
        if (IsFinished) return Task.CompletedTask;
        _tcs ??= new TaskCompletionSource();
        return _tcs.Task;
    }

    public TaskAwaiter GetAwaiter() => AsTask().GetAwaiter();

    /// <summary>For coroutines: <c>yield return tween.WaitForCompletion();</c></summary>
    public YieldInstruction WaitForCompletion() => new WaitUntil(() => IsFinished);

    internal void Advance(float dt)
    {
        if (!_started)
        {
            _started = true;
            Begin();
        }
        if (_delay > 0f)
        {
            _delay -= dt;
            if (_delay > 0f) return;
            dt = -_delay;
            _delay = 0f;
        }
        _elapsed += dt;
        if (_elapsed >= Duration)
        {
            _elapsed = Duration;
            Apply(1f);
            Finish(true);
            return;
        }
        float t = Duration <= 0f ? 1f : _elapsed / Duration;
        Apply(t);
    }

    private void Finish(bool completed)
    {
        IsComplete = completed;
        _onComplete?.Invoke();
        _tcs?.TrySetResult();
    }

    /// <summary>The eased fraction for a raw fraction of the duration.</summary>
    protected float Eased(float t) => EaseCurve is not null ? EaseCurve.Evaluate(t) : Easing.Evaluate(EaseType, t);

    /// <summary>Captures start values when the tween first runs.</summary>
    protected virtual void Begin() { }

    /// <summary>Applies the value at raw fraction <paramref name="t"/> (0..1) of the duration.</summary>
    protected abstract void Apply(float t);
}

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

    public FloatTween(TweenRunner runner, Func<float> get, Action<float> set, float to, float duration) : base(runner, duration)
    {
        _get = get;
        _set = set;
        _to = to;
    }

    protected override void Begin() => _from = _get();
    protected override void Apply(float t) => _set(Mathf.LerpUnclamped(_from, _to, Eased(t)));
}
