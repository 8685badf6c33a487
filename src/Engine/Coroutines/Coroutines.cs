using System.Collections;

namespace Dockside.Engine;

/// <summary>Something a coroutine can yield to wait on. Checked once per frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the coroutine yields this; <paramref name="time"/> is the engine's clock.</summary>
    internal virtual void Begin(GameTime time) { }

    /// <summary>True while the coroutine must keep waiting.</summary>
    internal abstract bool KeepWaiting(GameTime time);
}

/// <summary>Waits a number of scaled (game-time) seconds.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly double _seconds;
    private double _until;
    public WaitForSeconds(float seconds) => _seconds = seconds;
    internal override void Begin(GameTime time) => _until = time.timeAsDouble + _seconds;
    internal override bool KeepWaiting(GameTime time) => time.timeAsDouble < _until - 1e-9;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private double _until;
    public WaitForSecondsRealtime(float seconds) => waitTime = seconds;

    /// <summary>Seconds of real time each wait lasts; read when a wait begins, so one instance can be reused with a new length.</summary>
    public float waitTime { get; set; }

    internal override void Begin(GameTime time) => _until = time.unscaledTimeAsDouble + waitTime;
    internal override bool KeepWaiting(GameTime time) => time.unscaledTimeAsDouble < _until - 1e-9;
}

/// <summary>Waits until the condition holds (tested once per frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    internal override bool KeepWaiting(GameTime time) => !_condition();
}

/// <summary>Waits while the condition holds (tested once per frame).</summary>
public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    internal override bool KeepWaiting(GameTime time) => _condition();
}

/// <summary>A yield instruction defined by a keep-waiting test, for library code (tweens, services).</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
    internal override bool KeepWaiting(GameTime time) => keepWaiting;
}

/// <summary>A running routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new();
    internal YieldInstruction? waiting;
    internal readonly MonoBehaviour owner;
    /// <summary>The frame in which the routine was started; the runner's step of that frame leaves it alone.</summary>
    internal readonly int startFrame;

    internal Coroutine(MonoBehaviour owner, IEnumerator routine, int startFrame)
    {
        this.owner = owner;
        this.startFrame = startFrame;
        stack.Push(routine);
    }

    public bool IsDone { get; internal set; }
    internal override bool KeepWaiting(GameTime time) => !IsDone;
}

/// <summary>
/// Steps every coroutine once per frame, after Update. A routine started during a frame runs
/// at once to its first yield, and goes on from there in the next frame's step at the earliest. Routines end with their behaviour: when its object is destroyed
/// or deactivated. Yielding null waits one frame.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly GameEngine _engine;
    private readonly List<Coroutine> _running = new();

    internal CoroutineRunner(GameEngine engine) => _engine = engine;

    public int Count => _running.Count;

    internal Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine, _engine.Time.frameCount);
        if (!owner.gameObject.activeInHierarchy || owner.IsDestroyed)
            throw new InvalidOperationException($"Coroutine cannot be started on inactive object '{owner.name}'.");
        _running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.IsDone = true;
    }

    internal void StopAll(MonoBehaviour owner)
    {
        foreach (var co in _running)
            if (co.owner == owner) co.IsDone = true;
    }

    internal void Step()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            if (!OwnerAlive(co)) { co.IsDone = true; continue; }
            // Started earlier in this frame: it has run to its first yield already, and a yield waits at least until the next frame.
            if (co.startFrame == _engine.Time.frameCount) continue;
            if (co.waiting is not null)
            {
                if (co.waiting.KeepWaiting(_engine.Time)) continue;
                co.waiting = null;
            }
            Advance(co);
        }
        _running.RemoveAll(static c => c.IsDone);
    }

    private static bool OwnerAlive(Coroutine co) => !co.owner.IsDestroyed && co.owner.Engine is not null && co.owner.gameObject.activeInHierarchy;

    private void Advance(Coroutine co)
    {
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                co.IsDone = true;
                _engine.ReportException(e, co.owner);
                return;
            }
            if (!moved)
            {
                co.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return; // next frame
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case YieldInstruction yi:
                    yi.Begin(_engine.Time);
                    co.waiting = yi;
                    return;
                default:
                    return; // any other value waits one frame
            }
        }
        co.IsDone = true;
    }
}
