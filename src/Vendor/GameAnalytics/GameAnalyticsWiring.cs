namespace Dockside.Vendor.GameAnalytics;

// Host-side wiring a real binding replaces: the SDK of one run on one device (where accepted
// events are recorded, what the platform answers to the tracking question), handed over once by
// the game's start-up. The game's wrappers use only GameAnalytics' own calls.

public static partial class GameAnalytics
{
    private static volatile GameAnalyticsDevice device = new(EventsFile.None);

    /// <summary>The SDK of this run. Set once at start-up, before any call.</summary>
    public static GameAnalyticsDevice Device
    {
        get => device;
        set => device = value ?? throw new ArgumentNullException(nameof(value));
    }
}

/// <summary>
/// The GameAnalytics SDK of one run on one device: where accepted events are recorded, what the
/// player answers to the tracking-authorisation question, and the SDK's own state (whether it is
/// initialised, whether sessions are handled by hand). The game's start-up hands one to
/// <see cref="GameAnalytics.Device"/>.
/// </summary>
public sealed class GameAnalyticsDevice
{
    /// <param name="events">Where each accepted event is appended.</param>
    /// <param name="trackingAnswer">The answer to the tracking-authorisation request; null: the platform never answers.</param>
    public GameAnalyticsDevice(EventsFile events, TrackingAuthorization? trackingAnswer = TrackingAuthorization.NotDetermined)
    {
        ArgumentNullException.ThrowIfNull(events);
        Events = events;
        TrackingAnswer = trackingAnswer;
    }

    internal EventsFile Events { get; }
    internal TrackingAuthorization? TrackingAnswer { get; }

    /// <summary>True once <see cref="GameAnalytics.Initialize"/> has run.</summary>
    internal bool IsInitialized { get; set; }

    /// <summary>Whether the game opens and closes sessions itself (off: the SDK does).</summary>
    internal bool ManualSessionHandling { get; set; }

    /// <summary>How many times the tracking authorisation was requested.</summary>
    internal int TrackingRequests { get; set; }

    /// <summary>The remote configuration the service holds for this device, by key (empty: every read gives its default).</summary>
    internal Dictionary<string, string> RemoteConfigs { get; } = new(StringComparer.Ordinal);
}
