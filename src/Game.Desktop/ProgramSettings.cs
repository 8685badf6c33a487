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

    /// <summary>
    /// Options only the window reads, from the command line only: test hooks and the drawing
    /// benchmark. A headless run ignores them.
    /// </summary>
    public static IReadOnlyList<CommandLineOption> WindowOnlyOptions { get; } = new CommandLineOption[]
    {
        new("--click", " X,Y@FRAME", "test hook: press at window pixel X,Y in that frame, release in the next; repeatable"),
        new("--no-aa", "", "draw without multisampling"),
        new("--level", " N", "test hook: open shipped level N at once, skipping the loading screen, on a throw-away player record"),
        new("--bench-draw", "", "the drawing benchmark: times the drawing of a level (--level; default: 12) instead of playing"),
        new("--bench-frames", " N", "frames the drawing benchmark times (default: 600)"),
    };

    /// <summary>Everything the program reads: its own settings, then the game's.</summary>
    public static IReadOnlyList<SettingDefinition> AllDefinitions { get; } = Definitions.Concat(GameSettings.Definitions).ToArray();
}
