using Dockside.Engine;
using Dockside.Vendor.GameAnalytics;

namespace Vell.Analytic;

/// <summary>Thin wrappers over the GameAnalytics SDK's design and progression events.</summary>
public static class GameAnalyticEventSender
{
    /// <summary>A design event with no fields.</summary>
    public static void SendDesignEvent(string eventName) => GameAnalytics.NewDesignEvent(eventName);

    /// <summary>A design event with custom fields, not merged with the SDK's global fields.</summary>
    public static void SendDesignEvent(string eventName, Dictionary<string, object> fields) =>
        GameAnalytics.NewDesignEvent(eventName, fields, false);

    /// <summary>A design event with a numeric value.</summary>
    public static void SendDesignValueEvent(string eventName, float value) => GameAnalytics.NewDesignEvent(eventName, value);

    /// <summary>A progression event with a score, of the first one to three parts.</summary>
    public static void SendProgressionEvent(GAProgressionStatus status, int score, params string[] parts) =>
        Progression(status, score, parts);

    /// <summary>A progression event without a score, of the first one to three parts.</summary>
    public static void SendProgressionEvent(GAProgressionStatus status, params string[] parts) =>
        Progression(status, null, parts);

    private static void Progression(GAProgressionStatus status, int? score, string[]? parts)
    {
        int count = parts?.Length ?? 0;
        if (count == 0)
        {
            Debug.LogWarning("Progression event param is empty.");
            return;
        }
        // Parts past the third are ignored.
        switch (count, score)
        {
            case (1, null): GameAnalytics.NewProgressionEvent(status, parts![0]); break;
            case (2, null): GameAnalytics.NewProgressionEvent(status, parts![0], parts[1]); break;
            case (_, null): GameAnalytics.NewProgressionEvent(status, parts![0], parts[1], parts[2]); break;
            case (1, int s): GameAnalytics.NewProgressionEvent(status, parts![0], s); break;
            case (2, int s): GameAnalytics.NewProgressionEvent(status, parts![0], parts[1], s); break;
            case (_, int s): GameAnalytics.NewProgressionEvent(status, parts![0], parts[1], parts[2], s); break;
        }
    }
}
