using System.Runtime.CompilerServices;

namespace Dockside.Engine;

/// <summary>
/// Something game code can await that the engine completes during a frame, on the main thread.
/// The awaiting method resumes right there, inside the frame, whatever thread or context started
/// it — so a test that calls an async game method directly still sees it continue only when
/// the engine steps. An awaitable that never completes (its owner was destroyed) simply leaves
/// the awaiting method where it is.
/// </summary>
public sealed class Awaitable : ICriticalNotifyCompletion
{
    private Action? _continuations;
    private TaskCompletionSource? _task;
    private readonly MainThreadContext? _mainThread;

    public Awaitable() { }

    /// <summary>
    /// An awaitable of one engine: completed outside that engine's frame (from a test, or
    /// another thread), its awaiting methods resume in the engine's next frame instead of at once.
    /// </summary>
    public Awaitable(MainThreadContext mainThread) => _mainThread = mainThread;

    public static Awaitable Completed { get; } = CreateCompleted();

    private static Awaitable CreateCompleted()
    {
        var a = new Awaitable();
        a.IsCompleted = true;
        return a;
    }

    public bool IsCompleted { get; private set; }

    public Awaitable GetAwaiter() => this;
    public void GetResult() { }

    public void OnCompleted(Action continuation)
    {
        if (IsCompleted) continuation();
        else _continuations += continuation;
    }

    public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);

    /// <summary>Completes it and runs every awaiting continuation now, in the order they awaited.</summary>
    public void Complete()
    {
        if (IsCompleted) return;
        IsCompleted = true;
        // A task's own awaiters follow the task's rules, so it can complete right here.
        _task?.TrySetResult();
        var c = _continuations;
        _continuations = null;
        if (c is null) return;
        if (_mainThread is not null && SynchronizationContext.Current != _mainThread) _mainThread.Post(static s => ((Action)s!)(), c);
        else c();
    }

    /// <summary>A task for code that needs one (Task.WhenAll and friends).</summary>
    public Task AsTask()
    {
        if (IsCompleted) return Task.CompletedTask;
        _task ??= new TaskCompletionSource();
        return _task.Task;
    }
}
