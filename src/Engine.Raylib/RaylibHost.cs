namespace Dockside.Engine.Raylib;

/// <summary>How the game window is opened.</summary>
/// <param name="Width">Window width in pixels.</param>
/// <param name="Height">Window height in pixels.</param>
/// <param name="Title">Window title.</param>
/// <param name="ScreenshotPath">If set, save a picture of the window here after <paramref name="ScreenshotFrames"/> frames, then close.</param>
/// <param name="ScreenshotFrames">Frames to run before the screenshot.</param>
public sealed record WindowOptions(int Width, int Height, string Title, string? ScreenshotPath = null, int ScreenshotFrames = 60);

/// <summary>Runs an engine in a desktop window. (Placeholder until the window backend lands: opens nothing.)</summary>
public static class RaylibHost
{
    /// <summary>Runs the engine until the window closes; returns the program's exit code.</summary>
    public static int Run(GameEngine engine, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        Debug.LogWarning("This build has no window backend yet; use --headless.");
        return 0;
    }
}
