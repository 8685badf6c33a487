using System.Globalization;

namespace Dockside.Engine;

/// <summary>
/// The program's <c>--headless</c> mode: an engine on a stepped clock and a virtual screen,
/// game errors logged rather than thrown, driven by an optional input script for a fixed number
/// of frames or seconds.
/// </summary>
public static class HeadlessRun
{
    /// <summary>Makes the host: screen size from the settings, the platform's services, the script as pointer input.</summary>
    public static HeadlessHost CreateHost(HostSettings settings, PlatformServices platform, IReadOnlyList<InputScriptEvent>? script)
    {
        var host = new HeadlessHost(new EngineOptions
        {
            ScreenWidth = settings.Width,
            ScreenHeight = settings.Height,
            Errors = ErrorPolicy.LogAndContinue,
            DataDirectory = platform.DataDirectory,
        });
        platform.Attach(host.Engine);
        if (script is not null) host.Engine.Input.Source = new ScriptedInput(script);
        return host;
    }

    /// <summary>
    /// Runs the frames or seconds the settings ask for (fewer if the game quits), then quits the
    /// application. Returns the program's exit code.
    /// </summary>
    public static int Run(HeadlessHost host, HostSettings settings)
    {
        if (settings.ScreenshotPath is not null)
            Debug.LogWarning("A headless run draws nothing, so no screenshot is saved; run with the window for --screenshot.");

        if (settings.HeadlessFrames is int frames) host.RunFrames(frames);
        else host.RunSeconds(settings.Seconds!.Value);

        var engine = host.Engine;
        if (engine.Input.Source is ScriptedInput { Pending: > 0 } script)
            Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"The run ended before {script.Pending} input script event(s) were played."));
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Headless run finished after {engine.Time.frameCount} frames ({engine.Time.realtimeSinceStartupAsDouble:0.###} s)."));
        engine.Application.Quit();
        return 0;
    }
}
