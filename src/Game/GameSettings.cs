using Dockside.Engine;

namespace Dockside;

/// <summary>
/// The game's own settings. Each subsystem declares its settings (a list of
/// <see cref="SettingDefinition"/>s and a typed record read from <see cref="SettingsValues"/>) in its
/// own folder; this class only gathers them, so the program can read and check them all at once
/// and the scenes can hand each subsystem its values.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Every setting the game declares, for the program's settings reader and <c>--help</c>.</summary>
    public static IReadOnlyList<SettingDefinition> Definitions { get; } = new List<SettingDefinition>()
        // each subsystem adds its list here: .Concat(SomeSettings.Definitions)
        .Concat(RemoteConfigSettings.Definitions)
        .Concat(AnalyticsSettings.Definitions)
        .Concat(Dockside.Vendor.AppLovin.AppLovinSettings.Definitions)
        .Concat(Dockside.Vendor.Ump.UmpSettings.Definitions)
        .Concat(AdSettings.Definitions)
        .Concat(Vendor.Review.ReviewSettings.Definitions)
        .ToArray();

    /// <summary>The game's settings from the checked values of one run.</summary>
    public static GameSettings From(SettingsValues values) => new()
    {
        RemoteConfig = RemoteConfigSettings.From(values),
        Analytics = AnalyticsSettings.From(values),
        AppLovin = Dockside.Vendor.AppLovin.AppLovinSettings.From(values),
        Ump = Dockside.Vendor.Ump.UmpSettings.From(values),
        Ads = AdSettings.From(values),
        Review = Vendor.Review.ReviewSettings.From(values),
    };

    /// <summary>Remote configuration and the Amplitude module: endpoints and API key.</summary>
    public RemoteConfigSettings RemoteConfig { get; private init; } = RemoteConfigSettings.From(SettingsValues.Empty);

    /// <summary>The analytics services' stand-ins: the Firebase dependency check.</summary>
    public AnalyticsSettings Analytics { get; private init; } = AnalyticsSettings.From(SettingsValues.Empty);

    /// <summary>The simulated ad network (mediation SDK stand-in).</summary>
    public Dockside.Vendor.AppLovin.AppLovinSettings AppLovin { get; private init; } = Dockside.Vendor.AppLovin.AppLovinSettings.Defaults;

    /// <summary>The simulated consent platform.</summary>
    public Dockside.Vendor.Ump.UmpSettings Ump { get; private init; } = Dockside.Vendor.Ump.UmpSettings.Defaults;

    /// <summary>The game's ad side: ad unit ids, the ad test hook.</summary>
    public AdSettings Ads { get; private init; } = AdSettings.Defaults;

    /// <summary>The store's review stand-in: its request answer and who answers its dialog.</summary>
    public Vendor.Review.ReviewSettings Review { get; private init; } = Vendor.Review.ReviewSettings.From(SettingsValues.Empty);

    /// <summary>Every setting at its default (tests and tools that give none).</summary>
    public static GameSettings Defaults => From(SettingsValues.Empty);
}
