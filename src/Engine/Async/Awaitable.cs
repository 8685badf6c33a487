using System.Runtime.CompilerServices;

namespace Dockside.Engine;

/// <summary>
/// Something game code can await that the engine completes during a frame, on the main thread.
/// The awaiting method resumes right there, inside the frame, whatever thread or context started
/// it — so a test that calls an async game method directly still sees it continue only when
/// the engine steps. An awaitable that never completes (its owner was destroyed) simply leaves
/// the awaiting method where it is.
/// <para>
/// It is a small handle onto a completion that the engine may reuse once it has completed (the
/// delays do, so waiting allocates nothing). A handle stands for one use: once its completion
/// has been handed on, the handle reads as completed for good, so awaiting it again goes straight
/// on and never waits for whatever the completion serves next. The default handle is completed.
/// </para>
/// </summary>
public readonly struct Awaitable : ICriticalNotifyCompletion
{
    private readonly AwaitableSource? _source;
    private readonly int _version;

    internal Awaitable(AwaitableSource source, int version)
    {
        _source = source;
        _version = version;
    }

    /// <summary>
    /// A new awaitable of its own, completed by <see cref="Complete"/>. Of one engine when
    /// <paramref name="mainThread"/> is given: completed outside that engine's frame (from a test,
    /// or another thread), its awaiting methods resume in the engine's next frame instead of at once.
    /// </summary>
    public Awaitable(MainThreadContext? mainThread)
    {
        _source = new AwaitableSource(mainThread);
        _version = 0;
    }

    public static Awaitable Completed => default;

    public bool IsCompleted => _source is null || _source.IsCompleted(_version);

    public Awaitable GetAwaiter() => this;
    public void GetResult() { }

    public void OnCompleted(Action continuation)
    {
        if (_source is null) continuation();
        else _source.OnCompleted(_version, continuation);
    }

    public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);

    /// <summary>Completes it and runs every awaiting continuation now, in the order they awaited.</summary>
    public void Complete() => _source?.Complete(_version);

    /// <summary>A task for code that needs one (Task.WhenAll and friends).</summary>
    public Task AsTask() => _source is null ? Task.CompletedTask : _source.AsTask(_version);
}

/// <summary>
/// The completion behind <see cref="Awaitable"/> handles. <see cref="Recycle"/> readies it for
/// another use: every handle given out before then reads as completed.
/// </summary>
internal class AwaitableSource
{
    private Action? _continuations;
    private TaskCompletionSource? _task;
    private readonly MainThreadContext? _mainThread;
    private int _version;
    private bool _completed;

    internal AwaitableSource(MainThreadContext? mainThread) => _mainThread = mainThread;

    /// <summary>The handle of the current use.</summary>
    internal Awaitable Handle => new(this, _version);

    internal bool IsCompleted(int version) => _completed || version != _version;

    internal void OnCompleted(int version, Action continuation)
    {
        if (IsCompleted(version)) continuation();
        else _continuations += continuation;
    }

    internal void Complete(int version)
    {
        if (IsCompleted(version)) return;
        _completed = true;
        // A task's own awaiters follow the task's rules, so it can complete right here.
        _task?.TrySetResult();
        var c = _continuations;
        _continuations = null;
        if (c is null) return;
        if (_mainThread is not null && SynchronizationContext.Current != _mainThread) _mainThread.Post(static s => ((Action)s!)(), c);
        else c();
    }

    internal Task AsTask(int version)
    {
        if (IsCompleted(version)) return Task.CompletedTask;
        _task ??= new TaskCompletionSource();
        return _task.Task;
    }

    /// <summary>Only once completed: earlier handles stay completed, the next use starts pending.</summary>
    internal void Recycle()
    {
        _version++;
        _completed = false;
        _continuations = null;
        _task = null;
    }
}
