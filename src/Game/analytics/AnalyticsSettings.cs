using Dockside.Engine;
using Dockside.Vendor.Firebase;

namespace Dockside;

/// <summary>
/// Settings of the analytics services' stand-ins. The Firebase dependency check is the one part
/// of them that a run can vary: what it answers and how long it takes on its worker thread.
/// </summary>
public sealed class AnalyticsSettings
{
    /// <summary>The value of <c>FirebaseDependencyStatus</c> that makes the check fail without any status.</summary>
    public const string FaultedCheck = "Faulted";

    public static IReadOnlyList<SettingDefinition> Definitions { get; } = new SettingDefinition[]
    {
        new("FirebaseDependencyStatus", SettingKind.Text,
            "what the Firebase dependency check answers: " + string.Join(", ", Enum.GetNames<DependencyStatus>()) + " or " + FaultedCheck + " (no status) (default: Available)",
            " STATUS"),
        new("FirebaseCheckMs", SettingKind.Int, "milliseconds the Firebase dependency check takes before it answers (default: 0)", " MS", Min: 0, Max: 600_000),
    };

    /// <summary>
    /// <c>--firebase-dependency-status</c> / <c>DOCKSIDE_FIREBASE_DEPENDENCY_STATUS</c> /
    /// "FirebaseDependencyStatus", default <see cref="DependencyStatus.Available"/>: the status the
    /// check answers; null when the setting is <see cref="FaultedCheck"/> (the check fails without one).
    /// </summary>
    public DependencyStatus? FirebaseCheckAnswer { get; private init; } = DependencyStatus.Available;

    /// <summary><c>--firebase-check-ms</c> / <c>DOCKSIDE_FIREBASE_CHECK_MS</c> / "FirebaseCheckMs", default 0.</summary>
    public int FirebaseCheckMs { get; private init; }

    /// <exception cref="SettingsException">The dependency status names no status.</exception>
    public static AnalyticsSettings From(SettingsValues values) => new()
    {
        FirebaseCheckAnswer = ParseStatus(values.Text("FirebaseDependencyStatus"), values),
        FirebaseCheckMs = values.Int("FirebaseCheckMs") ?? 0,
    };

    private static DependencyStatus? ParseStatus(string? text, SettingsValues values)
    {
        if (text is null) return DependencyStatus.Available;
        string name = text.Trim();
        if (string.Equals(name, FaultedCheck, StringComparison.OrdinalIgnoreCase)) return null;
        foreach (var status in Enum.GetValues<DependencyStatus>())
            if (string.Equals(name, status.ToString(), StringComparison.OrdinalIgnoreCase)) return status;
        throw new SettingsException($"Setting {values.Describe(Definitions[0])} must be one of {string.Join(", ", Enum.GetNames<DependencyStatus>())} or {FaultedCheck}, not '{text}'.");
    }
}
