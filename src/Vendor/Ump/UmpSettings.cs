using Dockside.Engine;

namespace Dockside.Vendor.Ump;

/// <summary>What the headless consent dialog answers by itself.</summary>
internal enum UmpAutoAnswer { None, Consent, Decline, Dismiss }

/// <summary>
/// Settings of the simulated consent platform. Each branch of a consent flow is reachable from
/// here: the region (or the request's debug geography) decides whether consent is required, the
/// platform's stored choice whether it is obtained, and each operation can be made to fail.
/// </summary>
public sealed class UmpSettings
{
    public static IReadOnlyList<SettingDefinition> Definitions { get; } = new SettingDefinition[]
    {
        new("UmpRegion", SettingKind.Text, "where the consent platform places the device when the request's debug geography is off: EEA or NotEEA (default: NotEEA)", " REGION"),
        new("UmpStatus", SettingKind.Text, "force the consent status: Unknown, NotRequired, Required, Obtained or a number (default: from region and stored choice)", " STATUS"),
        new("UmpFormAvailable", SettingKind.Flag, "whether a consent form is available (default: only where consent is required or obtained)", " true|false"),
        new("UmpUpdateError", SettingKind.Text, "the consent-information update fails with this message", " TEXT"),
        new("UmpFormLoadError", SettingKind.Text, "loading the consent form fails with this message", " TEXT"),
        new("UmpFormShowError", SettingKind.Text, "showing the consent form fails with this message", " TEXT"),
        new("UmpAnswer", SettingKind.Text, "the consent dialog answers itself: consent, decline, dismiss or none (default: consent when headless, else none)", " ANSWER"),
        new("UmpLatency", SettingKind.Number, "seconds the consent platform takes to update and to load its form (default: 0.3)", " S", Min: 0, Max: 3600),
        new("UmpReset", SettingKind.Flag, "forget the stored consent choice at start-up (default: off)", " true|false"),
    };

    internal const double DefaultLatency = 0.3;

    /// <summary>True: the device counts as in the EEA when the debug geography is off.</summary>
    internal bool InEea { get; init; }
    /// <summary>A status reported whatever the region and stored choice (any integer; values outside the four names included).</summary>
    internal ConsentStatus? ForcedStatus { get; init; }
    /// <summary>Null: a form is available exactly where consent is required or obtained.</summary>
    internal bool? FormAvailable { get; init; }
    internal string? UpdateError { get; init; }
    internal string? FormLoadError { get; init; }
    internal string? FormShowError { get; init; }
    internal UmpAutoAnswer Answer { get; init; }
    internal double Latency { get; init; } = DefaultLatency;
    internal bool Reset { get; init; }

    /// <summary>Made by <see cref="From"/> (or <see cref="Defaults"/>).</summary>
    internal UmpSettings() { }

    public static UmpSettings Defaults { get; } = new();

    /// <exception cref="SettingsException">The region, status or answer is not understood.</exception>
    public static UmpSettings From(SettingsValues values) => new()
    {
        InEea = Region(values.Text("UmpRegion"), values),
        ForcedStatus = Status(values.Text("UmpStatus"), values),
        FormAvailable = values.Flag("UmpFormAvailable"),
        UpdateError = values.Text("UmpUpdateError"),
        FormLoadError = values.Text("UmpFormLoadError"),
        FormShowError = values.Text("UmpFormShowError"),
        Answer = AnswerOf(values.Text("UmpAnswer"), values.Flag("Headless") ?? false, values),
        Latency = values.Number("UmpLatency") ?? DefaultLatency,
        Reset = values.Flag("UmpReset") ?? false,
    };

    private static SettingDefinition Definition(string name) => Definitions.First(s => s.Name == name);

    private static bool Region(string? raw, SettingsValues values) => raw?.Trim().ToLowerInvariant() switch
    {
        null or "noteea" => false,
        "eea" => true,
        _ => throw new SettingsException($"Setting {values.Describe(Definition("UmpRegion"))} must be EEA or NotEEA, not '{raw}'."),
    };

    private static ConsentStatus? Status(string? raw, SettingsValues values)
    {
        if (raw is null) return null;
        if (int.TryParse(raw.Trim(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n)) return (ConsentStatus)n;
        if (Enum.TryParse(raw.Trim(), ignoreCase: true, out ConsentStatus s)) return s;
        throw new SettingsException($"Setting {values.Describe(Definition("UmpStatus"))} must be Unknown, NotRequired, Required, Obtained or a number, not '{raw}'.");
    }

    private static UmpAutoAnswer AnswerOf(string? raw, bool headless, SettingsValues values)
    {
        if (raw is null) return headless ? UmpAutoAnswer.Consent : UmpAutoAnswer.None;
        if (Enum.TryParse(raw.Trim(), ignoreCase: true, out UmpAutoAnswer a) && !int.TryParse(raw, out _)) return a;
        throw new SettingsException($"Setting {values.Describe(Definition("UmpAnswer"))} must be consent, decline, dismiss or none, not '{raw}'.");
    }
}
