namespace Dockside.Engine;

/// <summary>
/// What a program built on this engine is called, and so what the host names after it: its
/// environment variables, settings file, log file, data folder and window. The program passes
/// one to <see cref="HostSettings"/>; the engine has no name of its own.
/// </summary>
/// <param name="Name">The program's name: the usage line of <c>--help</c> and <see cref="Application.productName"/>.</param>
/// <param name="EnvironmentPrefix">Put before a setting's upper-case name to make its environment variable: <c>APP_</c> gives <c>APP_DATA_DIR</c>.</param>
/// <param name="SettingsFileName">The settings file looked for next to the executable.</param>
/// <param name="LogFileName">The log file, in the data folder.</param>
/// <param name="DataFolderName">The folder in the user's data folder that is the default data folder.</param>
/// <param name="WindowTitle">The title of the desktop window.</param>
public sealed record ProductInfo(string Name, string EnvironmentPrefix, string SettingsFileName, string LogFileName,
    string DataFolderName, string WindowTitle);
