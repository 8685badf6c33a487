using System.Globalization;
using System.Numerics;

namespace Dockside.Engine.Raylib;

/// <summary>A scripted press at a window position in one frame, released in the next.</summary>
public readonly record struct ScriptedClick(Vector2 position, int frame);

/// <summary>Settings of the desktop window, most of them from the command line.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>The window's title; <see cref="Parse"/> takes it from the product.</summary>
    public string Title { get; set; } = "";
    /// <summary>Smooths edges (multisampling); costs time on software renderers.</summary>
    public bool Antialias { get; set; } = true;

    /// <summary>Where to write a PNG of the window, after <see cref="Frames"/> frames, before quitting.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Frames to run before the screenshot (or before quitting without one); 0 runs until closed.</summary>
    public int Frames { get; set; }

    /// <summary>Presses injected through the window's pointer input (test hook, "--click X,Y@FRAME").</summary>
    public List<ScriptedClick> Clicks { get; } = new();

    /// <summary>Measures drawing time instead of playing ("--bench-draw").</summary>
    public bool BenchDraw { get; set; }
    public int BenchFrames { get; set; } = 600;

    /// <summary>
    /// A level the program opens at once instead of starting from its first screen ("--level N",
    /// a test hook); the drawing benchmark draws it. Null: the program's own start.
    /// </summary>
    public int? Level { get; set; }

    /// <summary>
    /// Reads the window's options from the command line and ignores every other argument:
    /// --width N, --height N, --screenshot PATH, --frames N, --click X,Y@FRAME (repeatable),
    /// --no-aa, --bench-draw [--bench-frames N], --level N. The title is the product's window title.
    /// </summary>
    public static WindowOptions Parse(ProductInfo product, IReadOnlyList<string> args)
    {
        var o = new WindowOptions { Title = product.WindowTitle };
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value.");
            switch (a)
            {
                case "--width": o.Width = PositiveInt(a, Next()); break;
                case "--height": o.Height = PositiveInt(a, Next()); break;
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--frames": o.Frames = PositiveInt(a, Next()); break;
                case "--click": o.Clicks.Add(ParseClick(Next())); break;
                case "--no-aa": o.Antialias = false; break;
                case "--bench-draw": o.BenchDraw = true; break;
                case "--bench-frames": o.BenchFrames = PositiveInt(a, Next()); break;
                case "--level": o.Level = PositiveInt(a, Next()); break;
            }
        }
        if (o.ScreenshotPath is not null && o.Frames == 0) o.Frames = 30;
        return o;
    }

    /// <summary>"X,Y@FRAME", window pixels from the top-left, frames counted from 1.</summary>
    public static ScriptedClick ParseClick(string text)
    {
        int at = text.IndexOf('@');
        int comma = text.IndexOf(',');
        if (at < 0 || comma < 0 || comma > at) throw new ArgumentException($"Bad click '{text}': expected X,Y@FRAME.");
        var inv = CultureInfo.InvariantCulture;
        if (!float.TryParse(text.AsSpan(0, comma), NumberStyles.Float, inv, out float x)
            || !float.TryParse(text.AsSpan(comma + 1, at - comma - 1), NumberStyles.Float, inv, out float y)
            || !int.TryParse(text.AsSpan(at + 1), NumberStyles.None, inv, out int frame) || frame < 1
            || !float.IsFinite(x) || !float.IsFinite(y))
            throw new ArgumentException($"Bad click '{text}': expected X,Y@FRAME.");
        return new ScriptedClick(new Vector2(x, y), frame);
    }

    private static int PositiveInt(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new ArgumentException($"{name} needs a positive whole number, got '{value}'.");
}
