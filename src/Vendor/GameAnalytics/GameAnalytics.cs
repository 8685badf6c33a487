using System.Globalization;
using System.Text;
using Dockside.Engine;

namespace Dockside.Vendor.GameAnalytics;

/// <summary>
/// The GameAnalytics SDK: start-up, the tracking-authorisation request, design and progression
/// events. Events sent before <see cref="Initialize"/> are dropped with an error line in the log.
/// Main thread only. The SDK of the run is wiring (GameAnalyticsWiring.cs).
/// </summary>
public static partial class GameAnalytics
{
    /// <summary>Whether the game handles sessions itself; off lets the SDK open and close them.</summary>
    public static void SetEnabledManualSessionHandling(bool enabled) => device.ManualSessionHandling = enabled;

    /// <summary>Starts the SDK; from now on it accepts events.</summary>
    public static void Initialize() => device.IsInitialized = true;

    /// <summary>
    /// Asks the platform for the player's tracking authorisation (iPhone only). The answer comes
    /// through one of the listener's four callbacks, or never.
    /// </summary>
    public static void RequestTrackingAuthorization(IGameAnalyticsATTListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        device.TrackingRequests++;
        switch (device.TrackingAnswer)
        {
            case TrackingAuthorization.NotDetermined: listener.GameAnalyticsATTListenerNotDetermined(); break;
            case TrackingAuthorization.Restricted: listener.GameAnalyticsATTListenerRestricted(); break;
            case TrackingAuthorization.Denied: listener.GameAnalyticsATTListenerDenied(); break;
            case TrackingAuthorization.Authorized: listener.GameAnalyticsATTListenerAuthorized(); break;
        }
    }

    /// <summary>A design event with no fields.</summary>
    public static void NewDesignEvent(string eventName) => Design(eventName, null);

    /// <summary>
    /// A design event with custom fields (text keys; integer, floating-point or text values).
    /// <paramref name="mergeFields"/> adds the SDK's global custom fields; this game sets none.
    /// </summary>
    public static void NewDesignEvent(string eventName, IDictionary<string, object> customFields, bool mergeFields)
    {
        // The SDK keeps its own copy of the fields; their order is not part of the event.
        Design(eventName, customFields is null ? null : new Dictionary<string, object>(customFields));
    }

    /// <summary>A design event with a numeric value.</summary>
    public static void NewDesignEvent(string eventName, float eventValue) =>
        Design(eventName, new Dictionary<string, object> { ["value"] = eventValue });

    public static void NewProgressionEvent(GAProgressionStatus status, string progression01) =>
        Progression(status, null, progression01);

    public static void NewProgressionEvent(GAProgressionStatus status, string progression01, string progression02) =>
        Progression(status, null, progression01, progression02);

    public static void NewProgressionEvent(GAProgressionStatus status, string progression01, string progression02, string progression03) =>
        Progression(status, null, progression01, progression02, progression03);

    public static void NewProgressionEvent(GAProgressionStatus status, string progression01, int score) =>
        Progression(status, score, progression01);

    public static void NewProgressionEvent(GAProgressionStatus status, string progression01, string progression02, int score) =>
        Progression(status, score, progression01, progression02);

    public static void NewProgressionEvent(GAProgressionStatus status, string progression01, string progression02, string progression03, int score) =>
        Progression(status, score, progression01, progression02, progression03);

    private static void Design(string eventName, Dictionary<string, object>? fields)
    {
        if (!Accepts("design", eventName)) return;
        IEnumerable<KeyValuePair<string, object?>>? props = fields?.Select(f => new KeyValuePair<string, object?>(f.Key, f.Value));
        device.Events.Append("gameanalytics", eventName, props);
    }

    /// <summary>A progression event is recorded under its id: the status and the parts, joined by ':'.</summary>
    private static void Progression(GAProgressionStatus status, int? score, params string[] parts)
    {
        var id = new StringBuilder(status.ToString());
        foreach (var part in parts) id.Append(':').Append(part);
        if (!Accepts("progression", id.ToString())) return;
        device.Events.Append("gameanalytics", id.ToString(),
            score is int s ? new[] { new KeyValuePair<string, object?>("score", s) } : null);
    }

    private static bool Accepts(string kind, string eventName)
    {
        if (device.IsInitialized) return true;
        Debug.LogError(string.Format(CultureInfo.InvariantCulture,
            "GameAnalytics: {0} event '{1}' dropped: the SDK is not initialised.", kind, eventName));
        return false;
    }
}
