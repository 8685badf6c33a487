using Dockside.Engine;

namespace Dockside;

/// <summary>The product the tests set their hosts up for, named as the game names itself.</summary>
internal static class TestProduct
{
    public static ProductInfo Info { get; } = new(
        Name: "Dockside",
        EnvironmentPrefix: "DOCKSIDE_",
        SettingsFileName: "dockside.settings.json",
        LogFileName: "dockside.log",
        DataFolderName: "Dockside",
        WindowTitle: "Dockside");
}
