using Dockside.Engine;

namespace Dockside.Vendor.Amplitude;

// Host-side wiring a real binding replaces: the platform the shared client runs on (its files,
// the record of accepted events, its upload pace) and the client's end at quit. Only the scene
// builder calls these; the game's wrappers use the client's own operations.

public static partial class Amplitude
{
    /// <summary>
    /// Host side: the platform the shared client runs on from now on. A client made under an
    /// earlier platform is shut down (its pending events are dropped, nothing is sent).
    /// </summary>
    public static void UsePlatform(AmplitudePlatform newPlatform)
    {
        ArgumentNullException.ThrowIfNull(newPlatform);
        AmplitudeClient? old;
        lock (Lock)
        {
            old = shared;
            shared = null;
            platform = newPlatform;
        }
        old?.Abandon();
    }

    /// <summary>Back to no shared client on an in-memory platform (tests start from here).</summary>
    internal static void ResetForTests() => UsePlatform(AmplitudePlatform.InMemory);
}

public sealed partial class AmplitudeClient
{
    /// <summary>
    /// At quit: ends the session ("session_end" when session events are on), uploads what is
    /// waiting, for at most <see cref="AmplitudePlatform.QuitFlushLimit"/>, and stops the worker.
    /// Later events are dropped.
    /// </summary>
    public void Shutdown()
    {
        Task? loop;
        lock (_lock)
        {
            if (!_initialised || _closed) return;
            if (_trackSessions) Accept(SessionEndEvent, null);
            _closed = true;
            loop = _uploads;
        }
        _stop.Cancel();
        var last = Task.Run(async () =>
        {
            if (loop is not null) await loop.ConfigureAwait(false);
            await UploadPending().ConfigureAwait(false);
        });
        if (!last.Wait(_platform.QuitFlushLimit))
            Debug.LogWarning("Amplitude: the upload at quit did not finish in time; its events are dropped.");
    }

    /// <summary>Stops the worker and drops whatever is waiting, sending nothing.</summary>
    internal void Abandon()
    {
        lock (_lock)
        {
            _closed = true;
            _pending.Clear();
        }
        _stop.Cancel();
    }
}

/// <summary>
/// Where the client keeps what outlives a run and records what it accepts.
/// </summary>
/// <param name="DataDirectory">Folder of the device-id file; null keeps the id in memory (a new one each run).</param>
/// <param name="Events">The run's record of accepted events (<c>events.jsonl</c>).</param>
public sealed record AmplitudePlatform(string? DataDirectory, EventsFile Events)
{
    /// <summary>No files: the id lives in memory and nothing is recorded.</summary>
    internal static AmplitudePlatform InMemory { get; } = new(null, EventsFile.None);

    /// <summary>How long one upload may take before it counts as failed.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long the upload at quit may hold the program before the rest is dropped.</summary>
    public TimeSpan QuitFlushLimit { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Pending events that start an upload at once.</summary>
    public int UploadThreshold { get; init; } = 30;

    /// <summary>Real time after which pending events are uploaded even below the threshold.</summary>
    public TimeSpan UploadPeriod { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The wall clock stamped on events (event time, session id).</summary>
    public Func<DateTimeOffset> Now { get; init; } = static () => DateTimeOffset.UtcNow;
}
