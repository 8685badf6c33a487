using Dockside.Engine;

namespace Dockside.Desktop;

/// <summary>The program's own settings, beside the engine's hosting ones and the game's.</summary>
public sealed class ProgramSettings
{
    public static IReadOnlyList<SettingDefinition> Definitions { get; } = new SettingDefinition[]
    {
        new("Autoplay", SettingKind.Int, "let the game play itself for N levels (default: 0 = off)", " N", Min: 0),
    };

    /// <summary>
    /// <c>--autoplay N</c> / <c>DOCKSIDE_AUTOPLAY</c> / "Autoplay", N ≥ 0, default 0 (off): with
    /// <c>--headless</c>, the automatic player plays N levels from the loading screen.
    /// </summary>
    public int Autoplay { get; private init; }

    public static ProgramSettings From(SettingsValues values) => new() { Autoplay = values.Int("Autoplay") ?? 0 };

    /// <summary>Everything the program reads: its own settings, then the game's.</summary>
    public static IReadOnlyList<SettingDefinition> AllDefinitions { get; } = Definitions.Concat(GameSettings.Definitions).ToArray();
}
