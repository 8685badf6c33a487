using Dockside.Engine;

namespace Dockside;

/// <summary>
/// Settings of the game's ad side. The ad unit ids are scene data (<see cref="AdScene"/>); a
/// setting replaces the scene's id of its format. The mediation SDK key is the ad network's
/// setting ("ApplovinSdkKey"), read there.
/// </summary>
public sealed class AdSettings
{
    /// <summary>The test hook's requests.</summary>
    public static readonly IReadOnlyList<string> TestShowKinds = new[] { "interstitial", "screentext", "rewarded" };

    public static IReadOnlyList<SettingDefinition> Definitions { get; } = new SettingDefinition[]
    {
        new("AppOpenAdUnitId", SettingKind.Text, "ad unit id of the app-open ad (default: the scene's)", " ID"),
        new("InterstitialAdUnitId", SettingKind.Text, "ad unit id of the interstitial (default: the scene's)", " ID"),
        new("RewardedAdUnitId", SettingKind.Text, "ad unit id of the rewarded ad (default: the scene's)", " ID"),
        new("BannerAdUnitId", SettingKind.Text, "ad unit id of the banner (default: the scene's)", " ID"),
        new("MrecAdUnitId", SettingKind.Text, "ad unit id of the medium rectangle (default: the scene's)", " ID"),
        new("AdTestShow", SettingKind.Text,
            "test hook: as soon as one is ready, request one ad through the game's ad wrapper and print its answer: " + string.Join(", ", TestShowKinds) + " (default: off)", " KIND"),
    };

    public string? AppOpenAdUnitId { get; private init; }
    public string? InterstitialAdUnitId { get; private init; }
    public string? RewardedAdUnitId { get; private init; }
    public string? BannerAdUnitId { get; private init; }
    public string? MrecAdUnitId { get; private init; }

    /// <summary>The test hook's request, or null (off).</summary>
    public string? AdTestShow { get; private init; }

    /// <exception cref="SettingsException">The test hook's kind is not one of <see cref="TestShowKinds"/>.</exception>
    public static AdSettings From(SettingsValues values) => new()
    {
        AppOpenAdUnitId = values.Text("AppOpenAdUnitId"),
        InterstitialAdUnitId = values.Text("InterstitialAdUnitId"),
        RewardedAdUnitId = values.Text("RewardedAdUnitId"),
        BannerAdUnitId = values.Text("BannerAdUnitId"),
        MrecAdUnitId = values.Text("MrecAdUnitId"),
        AdTestShow = TestShow(values.Text("AdTestShow"), values),
    };

    public static AdSettings Defaults { get; } = From(SettingsValues.Empty);

    private static string? TestShow(string? raw, SettingsValues values)
    {
        if (raw is null) return null;
        string kind = raw.Trim().ToLowerInvariant();
        if (TestShowKinds.Contains(kind)) return kind;
        var definition = Definitions.First(s => s.Name == "AdTestShow");
        throw new SettingsException($"Setting {values.Describe(definition)} must be one of {string.Join(", ", TestShowKinds)}, not '{raw}'.");
    }
}
