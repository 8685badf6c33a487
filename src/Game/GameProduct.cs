using Dockside.Engine;

namespace Dockside;

/// <summary>What the game is called, and so its environment variables, settings file, log, data folder and window title.</summary>
public static class GameProduct
{
    public static ProductInfo Info { get; } = new(
        Name: "Dockside",
        EnvironmentPrefix: "DOCKSIDE_",
        SettingsFileName: "dockside.settings.json",
        LogFileName: "dockside.log",
        DataFolderName: "Dockside",
        WindowTitle: "Dockside");
}
