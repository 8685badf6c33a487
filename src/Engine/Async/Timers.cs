namespace Dockside.Engine;

/// <summary>
/// Awaitable delays in game or real time. They complete in the frame update on the main
/// thread, in the order they fall due. A delay tied to a behaviour is dropped (never
/// completes) when that behaviour's object is destroyed, so the awaiting method just ends there.
/// </summary>
public sealed class TimerQueue
{
    private readonly GameEngine _engine;
    private readonly List<Entry> _entries = new();
    private long _sequence;

    private sealed class Entry
    {
        public double due;
        public bool scaled;
        public long seq;
        public Component? owner;
        public Awaitable awaitable = null!;
    }

    internal TimerQueue(GameEngine engine) => _engine = engine;

    public int Pending => _entries.Count;

    public Awaitable Delay(double seconds, bool scaled = true, Component? owner = null)
    {
        var t = _engine.Time;
        var e = new Entry
        {
            scaled = scaled,
            due = (scaled ? t.timeAsDouble : t.unscaledTimeAsDouble) + Math.Max(0, seconds),
            seq = _sequence++,
            owner = owner,
            awaitable = new Awaitable(_engine.Context),
        };
        _entries.Add(e);
        return e.awaitable;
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
            try { entry.awaitable.Complete(); }
            catch (Exception ex) { _engine.ReportException(ex, entry.owner); }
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
