namespace Dockside.Engine;

/// <summary>
/// Awaitable delays in game or real time. They complete in the frame update on the main
/// thread, in the order they fall due. A delay tied to a behaviour is dropped (never
/// completes) when that behaviour's object is destroyed, so the awaiting method just ends there.
/// A delay that has completed goes back to a pool for the next one, so a steady wait allocates
/// nothing; a dropped one is left to the collector, so a handle of it never reads as completed.
/// </summary>
public sealed class TimerQueue
{
    private readonly GameEngine _engine;
    private readonly List<Entry> _entries = new();
    private readonly Stack<Entry> _free = new();
    private long _sequence;

    private sealed class Entry : AwaitableSource
    {
        public double due;
        public bool scaled;
        public long seq;
        public Component? owner;

        public Entry(MainThreadContext mainThread) : base(mainThread) { }
    }

    internal TimerQueue(GameEngine engine) => _engine = engine;

    public int Pending => _entries.Count;

    /// <summary>Delays completed so far (dropped ones not counted).</summary>
    public long Completions { get; private set; }

    public Awaitable Delay(double seconds, bool scaled = true, Component? owner = null)
    {
        var t = _engine.Time;
        var e = _free.Count > 0 ? _free.Pop() : new Entry(_engine.Context);
        e.scaled = scaled;
        e.due = (scaled ? t.timeAsDouble : t.unscaledTimeAsDouble) + Math.Max(0, seconds);
        e.seq = _sequence++;
        e.owner = owner;
        _entries.Add(e);
        return e.Handle;
    }

    /// <summary>Completes every delay that is due, earliest first.</summary>
    internal void Step()
    {
        if (_entries.Count == 0) return;
        var t = _engine.Time;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                double now = e.scaled ? t.timeAsDouble : t.unscaledTimeAsDouble;
                bool dropped = e.owner is not null && e.owner.IsDestroyed;
                if (!dropped && now + 1e-9 < e.due) continue;
                if (best < 0 || Earlier(e, _entries[best])) best = i;
            }
            if (best < 0) return;
            var entry = _entries[best];
            _entries.RemoveAt(best);
            if (entry.owner is not null && entry.owner.IsDestroyed) continue;
            Completions++;
            var handle = entry.Handle;
            try { handle.Complete(); }
            catch (Exception ex) { _engine.ReportException(ex, entry.owner); }
            // Its continuations have run (or been posted): the handle stays completed, the entry serves the next delay.
            entry.owner = null;
            entry.Recycle();
            _free.Push(entry);
        }
    }

    private static bool Earlier(Entry a, Entry b) => a.due < b.due || (a.due == b.due && a.seq < b.seq);
}

/// <summary>
/// The main thread's synchronisation context: work posted from other threads (or from
/// awaits that resume elsewhere) runs during the next frame update, on the main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback cb, object? state)> _queue = new();
    private readonly object _lock = new();
    private readonly List<(SendOrPostCallback cb, object? state)> _drain = new();
    internal int MainThreadId { get; set; } = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_lock) _queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == MainThreadId) d(state);
        else
        {
            using var done = new ManualResetEventSlim();
            Post(s => { try { d(s); } finally { done.Set(); } }, state);
            done.Wait();
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void Drain(GameEngine engine)
    {
        lock (_lock)
        {
            if (_queue.Count == 0) return;
            while (_queue.Count > 0) _drain.Add(_queue.Dequeue());
        }
        foreach (var (cb, state) in _drain)
        {
            try { cb(state); }
            catch (Exception e) { engine.ReportException(e, null); }
        }
        _drain.Clear();
    }
}
