namespace Dockside.Engine;

/// <summary>The screen (window or virtual headless screen) in pixels.</summary>
public sealed class Screen
{
    public Screen(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public int width { get; set; }
    public int height { get; set; }
}
