using System.Diagnostics;
using System.Numerics;
using Dockside.Engine;
using RL = Raylib_cs.Raylib;

namespace Dockside.Engine.Raylib.Tests;

/// <summary>A test that needs a display server; skipped (with the reason) where none answers.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayCheck.CanOpenWindow(out string reason)) Skip = reason;
    }
}

/// <summary>
/// The real program in a real window: it runs as a child process (a crash in the native
/// window code cannot take the test run with it), draws the demo scene, takes a scripted
/// click through the window's pointer input and writes a screenshot.
/// </summary>
[Collection(NativeCollection.Name)]
public class WindowSmokeTests
{
    private sealed record Spots(Vector2 button, ScreenRect title, Vector2 redBox, Vector2 emptyGround);

    /// <summary>Where the demo's parts land on a 540 × 960 window, from the same layout and camera code.</summary>
    private static Spots Locate()
    {
        var host = new HeadlessHost(540, 960);
        DemoScene.Register(host.Engine);
        host.Engine.Scenes.LoadScene(DemoScene.Name);
        host.Frame();
        var e = host.Engine;
        var cam = Camera.Main(e)!;
        var box = e.Find("Box0")!.transform.position;
        var ground = cam.WorldToScreenPoint(new Vector3(-4.5f, 0, -1));
        return new Spots(
            UILayout.GetScreenCenter(e.Find(DemoScene.ButtonObject)!),
            UILayout.GetScreenRect(e.Find(DemoScene.TitleObject)!),
            ToVec2(cam.WorldToScreenPoint(box)),
            ToVec2(ground));
    }

    private static Vector2 ToVec2(Vector3 v) => new(v.X, v.Y);

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_program_draws_its_scene_and_a_click_fires_the_button_under_it(bool onButton)
    {
        var spots = Locate();
        var screen = new ScreenRect(0, 0, 540, 960);
        Assert.True(screen.Contains(spots.redBox) && screen.Contains(spots.emptyGround), $"sample points off screen: {spots}");
        var click = onButton ? spots.button : new Vector2(spots.button.X, 600);
        string dir = Path.Combine(Path.GetTempPath(), "dockside-smoke-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "nested", "shot.png");
        try
        {
            var (exit, output) = RunProgram("--demo", "--screenshot", shot, "--frames", "40",
                "--click", FormattableString.Invariant($"{click.X},{click.Y}@10"));

            Assert.True(exit == 0, $"exit {exit}\n{output}");
            Assert.Equal(onButton, output.Contains("Demo button clicked (1)"));
            Assert.True(File.Exists(shot), "no screenshot\n" + output);

            var image = RL.LoadImage(shot);
            try
            {
                Assert.Equal((540, 960), (image.Width, image.Height));
                Pixel At(Vector2 p) => Pixel.Of(RL.GetImageColor(image, (int)p.X, (int)p.Y));

                // Not one flat colour: many distinct colours over a coarse grid.
                var distinct = new HashSet<Pixel>();
                for (int y = 5; y < 960; y += 40)
                    for (int x = 5; x < 540; x += 40)
                        distinct.Add(At(new Vector2(x, y)));
                Assert.True(distinct.Count > 12, $"only {distinct.Count} colours");

                // The title area holds white glyphs on the dark panel.
                var inTitle = new List<Pixel>();
                for (float y = spots.title.y; y < spots.title.yMax; y += 2)
                    for (float x = spots.title.x; x < spots.title.xMax; x += 2)
                        inTitle.Add(At(new Vector2(x, y)));
                Assert.Contains(inTitle, p => p.r > 220 && p.g > 220 && p.b > 220);
                Assert.Contains(inTitle, p => p.r < 60 && p.g < 60 && p.b < 80);

                // The button's orange, beside its label; the background ground elsewhere.
                var buttonEdge = At(spots.button + new Vector2(-115, 0));
                Assert.True(buttonEdge.r > 200 && buttonEdge.g is > 100 and < 180 && buttonEdge.b < 90, $"button pixel {buttonEdge}");

                // 3D agrees with picking: the red box is where the camera maths puts it.
                var box = At(spots.redBox);
                Assert.True(box.r > box.g + 60 && box.r > box.b + 60, $"red box pixel {box}");
                var ground = At(spots.emptyGround);
                Assert.True(Math.Abs(ground.r - ground.b) < 60 && ground.b > 60, $"ground pixel {ground}");
            }
            finally { RL.UnloadImage(image); }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [WindowTheory]
    [InlineData(90)]  // the loading screen, after the start-up fade
    [InlineData(400)] // the first level, behind its heads-up display
    public void The_game_draws_its_screens_in_the_window(int frames)
    {
        string dir = Path.Combine(Path.GetTempPath(), "dockside-game-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "shot.png");
        try
        {
            var (exit, output) = RunProgram("--data-dir", dir, "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(exit == 0, $"exit {exit}\n{output}");
            var image = RL.LoadImage(shot);
            try
            {
                var distinct = new HashSet<Pixel>();
                for (int y = 5; y < 960; y += 40)
                    for (int x = 5; x < 540; x += 40)
                        distinct.Add(Pixel.Of(RL.GetImageColor(image, x, y)));
                Assert.True(distinct.Count > 6, $"only {distinct.Count} colours");
            }
            finally { RL.UnloadImage(image); }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private readonly record struct Pixel(int r, int g, int b)
    {
        public static Pixel Of(Raylib_cs.Color c) => new(c.R, c.G, c.B);
    }

    /// <summary>Runs the built program (next to the test assembly) and returns its exit code and output.</summary>
    internal static (int exit, string output) RunProgram(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Dockside.dll");
        Assert.True(File.Exists(dll), $"{dll} missing");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish within two minutes");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
