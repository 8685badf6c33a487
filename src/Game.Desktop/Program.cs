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
        string[] windowArgs;
        IReadOnlyList<InputScriptEvent>? script = null;
        try
        {
            settings = HostSettings.FromProcess(GameProduct.Info, WithoutWindowOnlyOptions(args, out windowArgs), ProgramSettings.AllDefinitions);
            if (settings.HelpRequested)
            {
                Console.Out.WriteLine(HostSettings.Usage(GameProduct.Info, ProgramSettings.AllDefinitions, ProgramSettings.WindowOnlyOptions));
                return 0;
            }
            if (settings.InputScript is not null) script = InputScript.Load(settings.InputScript);
            _ = GameSettings.From(settings.Values); // the game's own checks of its values: a bad one stops here, with exit code 2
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
            try { return Run(settings, platform, script, windowArgs); }
            catch (Exception e)
            {
                // Into the log file (when logging is on), and always a line on standard error.
                Debug.LogException(e);
                Console.Error.WriteLine($"{GameProduct.Info.Name} stopped: {e.Message}");
                return 1;
            }
        }
    }

    private static int Run(HostSettings settings, PlatformServices platform, IReadOnlyList<InputScriptEvent>? script, string[] windowArgs)
    {
        if (settings.Headless)
        {
            var host = HeadlessRun.CreateHost(settings, platform, script);
            RegisterGame(host.Engine, settings);
            int autoplay = ProgramSettings.From(settings.Values).Autoplay;
            if (autoplay > 0)
            {
                int code = AutoPlayer.RunFromLoading(host.Engine, host, autoplay, Console.Out);
                host.Engine.Application.Quit(); // as a headless run ends: the services' clients close their sessions and upload
                return code;
            }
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
        WindowOptions window;
        try { window = WindowOptions.Parse(GameProduct.Info, windowArgs); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (window.BenchDraw) window.Level ??= BenchLevel;
        if (window.Level is int level)
        {
            GameScenes.Register(engine, settings: GameSettings.From(settings.Values));
            DirectLevel.Open(engine, level);
        }
        else RegisterGame(engine, settings);
        window.Width = settings.Width;
        window.Height = settings.Height;
        window.ScreenshotPath = settings.ScreenshotPath;
        window.Frames = settings.Frames ?? (settings.ScreenshotPath is null ? 0 : 60);
        return RaylibHost.Run(engine, window);
    }

    /// <summary>The level the drawing benchmark draws unless --level names another: the hardest one.</summary>
    private const int BenchLevel = 12;

    /// <summary>Splits off the window backend's own options (<see cref="ProgramSettings.WindowOnlyOptions"/>); the rest are the program's settings.</summary>
    private static string[] WithoutWindowOnlyOptions(string[] args, out string[] windowArgs)
    {
        var rest = new List<string>();
        var window = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            var option = ProgramSettings.WindowOnlyOptions.FirstOrDefault(o => o.Option == args[i]);
            if (option is { Arg.Length: 0 }) window.Add(args[i]);
            else if (option is not null && i + 1 < args.Length) { window.Add(args[i]); window.Add(args[++i]); }
            else rest.Add(args[i]);
        }
        windowArgs = window.ToArray();
        return rest.ToArray();
    }

    /// <summary>Registers the game's scenes and resources with the engine and asks for the first scene.</summary>
    static void RegisterGame(GameEngine engine, HostSettings settings)
    {
        if (engine.Scenes.IsLoadPending) return;
        GameScenes.Register(engine, settings: GameSettings.From(settings.Values));
        engine.Scenes.LoadScene(nameof(SceneName.Loading));
    }
}
