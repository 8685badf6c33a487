namespace Dockside.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!args.Contains("--headless")) return Dockside.Engine.Raylib.DemoProgram.Run(args);
        return 0;
    }
}
