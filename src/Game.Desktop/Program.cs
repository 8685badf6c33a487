using Dockside.Engine;
using Dockside.Engine.Raylib;

namespace Dockside.Desktop;

/// <summary>
/// The desktop program. Exit codes: 0 after a normal run, 1 when the platform cannot start
/// (e.g. the data folder cannot be created), 2 for bad settings or a bad input script.
/// Run with --help for the options.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        HostSettings settings;
        IReadOnlyList<InputScriptEvent>? script = null;
        try
        {
            settings = HostSettings.FromProcess(args);
            if (settings.HelpRequested)
            {
                Console.Out.WriteLine(HostSettings.Usage);
                return 0;
            }
            if (settings.InputScript is not null) script = InputScript.Load(settings.InputScript);
        }
        catch (Exception e) when (e is SettingsException or InputScriptException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot read the input script: {e.Message}");
            return 2;
        }

        PlatformServices platform;
        try { platform = PlatformServices.Start(settings); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot use the data folder '{settings.DataDirectory}': {e.Message}");
            return 1;
        }

        using (platform)
        {
            try { return Run(settings, platform, script); }
            catch (Exception e)
            {
                // Into the log file (when logging is on), and always a line on standard error.
                Debug.LogException(e);
                Console.Error.WriteLine($"Dockside stopped: {e.Message}");
                return 1;
            }
        }
    }

    private static int Run(HostSettings settings, PlatformServices platform, IReadOnlyList<InputScriptEvent>? script)
    {
        if (settings.Headless)
        {
            var host = HeadlessRun.CreateHost(settings, platform, script);
            RegisterGame(host.Engine, settings);
            return HeadlessRun.Run(host, settings);
        }

        if (script is not null) Debug.LogWarning("The input script only drives headless runs (--headless); the window reads the mouse.");
        var engine = new GameEngine(new EngineOptions
        {
            ScreenWidth = settings.Width,
            ScreenHeight = settings.Height,
            Errors = ErrorPolicy.LogAndContinue,
            DataDirectory = platform.DataDirectory,
        });
        platform.Attach(engine);
        RegisterGame(engine, settings);
        var window = new WindowOptions(settings.Width, settings.Height, engine.Application.productName,
            settings.ScreenshotPath, settings.Frames ?? 60);
        return RaylibHost.Run(engine, window);
    }

    /// <summary>Registers the game's scenes and resources with the engine and asks for the first scene.</summary>
    static void RegisterGame(GameEngine engine, HostSettings settings)
    {
        // The game's scenes are registered here.
    }
}
