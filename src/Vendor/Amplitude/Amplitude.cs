namespace Dockside.Vendor.Amplitude;

/// <summary>
/// Entry point of our Amplitude client: the one shared default client of the run. The game only
/// ever asks for <see cref="GetInstance"/>; the host says once, before the game starts, where this
/// installation keeps the client's files and where accepted events are recorded
/// (<see cref="UsePlatform"/>), which a real binding learns from the device itself.
/// </summary>
public static class Amplitude
{
    private static readonly object Lock = new();
    private static AmplitudePlatform platform = AmplitudePlatform.InMemory;
    private static AmplitudeClient? shared;

    /// <summary>The shared default client, made on first use with the platform in force.</summary>
    public static AmplitudeClient GetInstance()
    {
        lock (Lock) return shared ??= new AmplitudeClient(platform);
    }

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

/// <summary>
/// Where the client keeps what outlives a run and records what it accepts.
/// </summary>
/// <param name="DataDirectory">Folder of the device-id file; null keeps the id in memory (a new one each run).</param>
/// <param name="Events">The run's record of accepted events (<c>events.jsonl</c>).</param>
public sealed record AmplitudePlatform(string? DataDirectory, EventsFile Events)
{
    /// <summary>No files: the id lives in memory and nothing is recorded.</summary>
    public static AmplitudePlatform InMemory { get; } = new(null, EventsFile.None);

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
