using System.Globalization;
using Dockside.Engine;

namespace Dockside.Vendor.AppLovin;

/// <summary>
/// Settings of the simulated ad network. Its times are real (unscaled) seconds, so they run on
/// while the game is paused at time scale 0. The SDK key has no built-in value and is never
/// logged or shown (<see cref="ToString"/> leaves it out); without one the network never
/// initialises.
/// </summary>
public sealed class AppLovinSettings
{
    public static IReadOnlyList<SettingDefinition> Definitions { get; } = new SettingDefinition[]
    {
        new("ApplovinSdkKey", SettingKind.Text, "SDK key of the ad network: 86 letters, digits, '-' or '_' (no default; without it no ad loads)", " KEY",
            Accepts: key => MaxSdk.IsValidSdkKey(key), Form: string.Create(CultureInfo.InvariantCulture, $"{MaxSdk.SdkKeyLength} letters, digits, '-' or '_'"), Secret: true),
        new("ApplovinLatency", SettingKind.Number, "seconds the ad network takes to initialise and to answer each load (default: 0.5)", " S", Min: 0, Max: 3600),
        new("ApplovinFillAppOpen", SettingKind.Number, "share of app-open loads that fill, 0 to 1 (default: 1)", " F", Min: 0, Max: 1),
        new("ApplovinFillInterstitial", SettingKind.Number, "share of interstitial loads that fill, 0 to 1 (default: 1)", " F", Min: 0, Max: 1),
        new("ApplovinFillRewarded", SettingKind.Number, "share of rewarded loads that fill, 0 to 1 (default: 1)", " F", Min: 0, Max: 1),
        new("ApplovinFillBanner", SettingKind.Number, "share of banner loads that fill, 0 to 1 (default: 1)", " F", Min: 0, Max: 1),
        new("ApplovinFillMrec", SettingKind.Number, "share of medium-rectangle loads that fill, 0 to 1 (default: 1)", " F", Min: 0, Max: 1),
        new("ApplovinLoadError", SettingKind.Text, "error code of a load that does not fill (default: NoFill)", " CODE"),
        new("ApplovinDisplayFailure", SettingKind.Text, "full-screen formats that fail to display: none, all, or a list of appopen, interstitial, rewarded (default: none)", " LIST"),
        new("ApplovinDisplayError", SettingKind.Text, "error code of a failed display (default: AdDisplayFailed)", " CODE"),
        new("ApplovinDisplayErrorMessage", SettingKind.Text, "message of a failed display (default: \"The ad could not be displayed\")", " TEXT"),
        new("ApplovinRevenue", SettingKind.Number, "revenue of one impression in US dollars (default: 0.001)", " USD", Min: 0, Max: 1000),
        new("ApplovinCountdown", SettingKind.Number, "seconds before an interstitial or app-open ad can be closed (default: 5)", " S", Min: 0, Max: 3600),
        new("ApplovinRewardedCountdown", SettingKind.Number, "seconds a rewarded ad must run to grant its reward (default: 10)", " S", Min: 0, Max: 3600),
        new("ApplovinAutoClose", SettingKind.Flag, "full-screen ads close themselves when their countdown ends (default: on when headless)", " true|false"),
        new("ApplovinTestAd", SettingKind.Text, "test hook: show a test ad of this format at start-up, without key or game: interstitial, rewarded, appopen, banner, mrec, debugger", " FORMAT"),
    };

    internal const double DefaultLatency = 0.5;
    internal const double DefaultRevenue = 0.001;
    internal const double DefaultCountdown = 5;
    internal const double DefaultRewardedCountdown = 10;
    internal const string DefaultDisplayErrorMessage = "The ad could not be displayed";

    /// <summary>The key given to <see cref="MaxSdk.SetSdkKey"/> by the game; null when none is set.</summary>
    public string? SdkKey { get; init; }

    /// <summary>Real seconds of initialisation and of each load.</summary>
    internal double Latency { get; init; } = DefaultLatency;

    /// <summary>Share of loads that fill, per format (0 never, 1 always; in between, evenly spread).</summary>
    internal double FillAppOpen { get; init; } = 1;
    internal double FillInterstitial { get; init; } = 1;
    internal double FillRewarded { get; init; } = 1;
    internal double FillBanner { get; init; } = 1;
    internal double FillMrec { get; init; } = 1;

    /// <summary>The error of a load that does not fill.</summary>
    internal MaxErrorCode LoadError { get; init; } = MaxErrorCode.NoFill;

    /// <summary>Full-screen formats whose every show fails to display.</summary>
    internal IReadOnlySet<MaxAdFormat> DisplayFailure { get; init; } = new HashSet<MaxAdFormat>();
    internal MaxErrorCode DisplayError { get; init; } = MaxErrorCode.AdDisplayFailed;
    internal string DisplayErrorMessage { get; init; } = DefaultDisplayErrorMessage;

    /// <summary>US dollars paid for one impression.</summary>
    internal double Revenue { get; init; } = DefaultRevenue;

    /// <summary>Real seconds before an interstitial or app-open ad offers its close button.</summary>
    internal double Countdown { get; init; } = DefaultCountdown;

    /// <summary>Real seconds a rewarded ad runs before it grants its reward.</summary>
    internal double RewardedCountdown { get; init; } = DefaultRewardedCountdown;

    /// <summary>Full-screen ads close by themselves at the end of their countdown (a rewarded one after its reward).</summary>
    internal bool AutoClose { get; init; }

    /// <summary>The test hook's format, or null: "interstitial", "rewarded", "appopen", "banner", "mrec" or "debugger".</summary>
    internal string? TestAd { get; init; }

    /// <summary>Made by <see cref="From"/> (or <see cref="Defaults"/>).</summary>
    internal AppLovinSettings() { }

    /// <summary>Every setting at its default (no key: the network never initialises).</summary>
    public static AppLovinSettings Defaults { get; } = new();

    /// <summary>The fill share of a format.</summary>
    internal double FillOf(MaxAdFormat format) => format switch
    {
        MaxAdFormat.AppOpen => FillAppOpen,
        MaxAdFormat.Interstitial => FillInterstitial,
        MaxAdFormat.Rewarded => FillRewarded,
        MaxAdFormat.Banner => FillBanner,
        _ => FillMrec,
    };

    /// <summary>The values of one run.</summary>
    /// <exception cref="SettingsException">An error code, a format list or the test ad is not understood.</exception>
    public static AppLovinSettings From(SettingsValues values) => new()
    {
        SdkKey = values.Text("ApplovinSdkKey"),
        Latency = values.Number("ApplovinLatency") ?? DefaultLatency,
        FillAppOpen = values.Number("ApplovinFillAppOpen") ?? 1,
        FillInterstitial = values.Number("ApplovinFillInterstitial") ?? 1,
        FillRewarded = values.Number("ApplovinFillRewarded") ?? 1,
        FillBanner = values.Number("ApplovinFillBanner") ?? 1,
        FillMrec = values.Number("ApplovinFillMrec") ?? 1,
        LoadError = ErrorCode(values, "ApplovinLoadError", MaxErrorCode.NoFill),
        DisplayFailure = Formats(values.Text("ApplovinDisplayFailure"), values),
        DisplayError = ErrorCode(values, "ApplovinDisplayError", MaxErrorCode.AdDisplayFailed),
        DisplayErrorMessage = values.Text("ApplovinDisplayErrorMessage") ?? DefaultDisplayErrorMessage,
        Revenue = values.Number("ApplovinRevenue") ?? DefaultRevenue,
        Countdown = values.Number("ApplovinCountdown") ?? DefaultCountdown,
        RewardedCountdown = values.Number("ApplovinRewardedCountdown") ?? DefaultRewardedCountdown,
        AutoClose = values.Flag("ApplovinAutoClose") ?? values.Flag("Headless") ?? false,
        TestAd = TestFormat(values.Text("ApplovinTestAd"), values),
    };

    /// <summary>The key is never part of the text.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"AppLovinSettings {{ SdkKey = {(string.IsNullOrEmpty(SdkKey) ? "none" : "set")}, Latency = {Latency}, AutoClose = {AutoClose} }}");

    private static readonly string[] TestFormats = { "interstitial", "rewarded", "appopen", "banner", "mrec", "debugger" };

    private static string? TestFormat(string? raw, SettingsValues values)
    {
        if (raw is null) return null;
        string v = raw.Trim().ToLowerInvariant();
        if (Array.IndexOf(TestFormats, v) < 0)
            throw new SettingsException($"Setting {values.Describe(Definitions.First(s => s.Name == "ApplovinTestAd"))} must be one of {string.Join(", ", TestFormats)}, not '{raw}'.");
        return v;
    }

    private static MaxErrorCode ErrorCode(SettingsValues values, string name, MaxErrorCode fallback)
    {
        string? raw = values.Text(name);
        if (raw is null) return fallback;
        if (Enum.TryParse(raw.Trim(), ignoreCase: true, out MaxErrorCode code) && Enum.IsDefined(code) && !int.TryParse(raw, out _)) return code;
        var definition = Definitions.First(s => s.Name == name);
        throw new SettingsException($"Setting {values.Describe(definition)} must be one of {string.Join(", ", Enum.GetNames<MaxErrorCode>())}, not '{raw}'.");
    }

    /// <summary>"none", "all" or a comma-separated list of full-screen formats.</summary>
    internal static IReadOnlySet<MaxAdFormat> Formats(string? raw, SettingsValues values)
    {
        var set = new HashSet<MaxAdFormat>();
        if (raw is null) return set;
        foreach (var part in raw.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            switch (part.ToLowerInvariant())
            {
                case "none": break;
                case "all": set.Add(MaxAdFormat.AppOpen); set.Add(MaxAdFormat.Interstitial); set.Add(MaxAdFormat.Rewarded); break;
                case "appopen": set.Add(MaxAdFormat.AppOpen); break;
                case "interstitial": set.Add(MaxAdFormat.Interstitial); break;
                case "rewarded": set.Add(MaxAdFormat.Rewarded); break;
                default:
                    throw new SettingsException($"Setting {values.Describe(Definitions.First(s => s.Name == "ApplovinDisplayFailure"))} lists formats from appopen, interstitial, rewarded (or none, all), not '{part}'.");
            }
        }
        return set;
    }
}
