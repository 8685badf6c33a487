namespace Dockside.Engine.Raylib;

/// <summary>The desktop window showing the demo scene (until the game's own scenes exist).</summary>
public static class DemoProgram
{
    /// <summary>Opens the window with the demo scene, or the crowded board with --bench-draw.</summary>
    public static int Run(string[] args)
    {
        WindowOptions options;
        try { options = WindowOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 64;
        }
        var engine = new GameEngine(new EngineOptions { ScreenWidth = options.Width, ScreenHeight = options.Height });
        DemoScene.Register(engine);
        engine.Scenes.LoadScene(options.BenchDraw ? DemoScene.BoardName : DemoScene.Name);
        return RaylibHost.Run(engine, options);
    }
}
