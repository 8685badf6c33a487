using System.Numerics;
using Dockside.Desktop;
using Dockside.Engine;
using RL = Raylib_cs.Raylib;

namespace Dockside.Window.Tests;

/// <summary>
/// The real program in a real window: it runs as a child process (a crash in the native
/// window code cannot take the test run with it), opens a shipped level, takes a scripted
/// click through the window's pointer input and writes a screenshot.
/// </summary>
[Collection(NativeCollection.Name)]
public class WindowSmokeTests
{
    /// <summary>The level the click test opens: a short one whose cars all drive free.</summary>
    private const int SmokeLevel = 1;

    private sealed record Spots(ScreenRect levelLabel, Vector2 retryButton, Vector2 car, Vector2 emptyDock);

    /// <summary>
    /// Where the level's parts land on a 540 × 960 window, from the same scene, layout and camera
    /// code in a headless engine (once: the game's managers are one per process).
    /// </summary>
    private static readonly Lazy<Spots> Located = new(() =>
    {
        var host = new HeadlessHost(540, 960);
        GameScenes.Register(host.Engine);
        DirectLevel.Open(host.Engine, SmokeLevel);
        host.Frame();
        var e = host.Engine;
        var cam = Camera.Main(e)!;
        var car = e.FindObjectsOfType<CarController>().OrderBy(c => c.transform.position.X).First();
        var hud = ScreenGamePlayUI.Instance;
        var retry = hud.GetComponentInChildren<Button>()!;
        return new Spots(
            UILayout.GetScreenRect(hud.txtlevel),
            UILayout.GetScreenCenter(retry),
            ToVec2(cam.WorldToScreenPoint(car.transform.position + new Vector3(0, 0.5f, 0))),
            ToVec2(cam.WorldToScreenPoint(new Vector3(5.5f, 0, -8.5f))));
    });

    private static Vector2 ToVec2(Vector3 v) => new(v.X, v.Y);

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_program_draws_a_level_and_a_click_on_a_car_launches_it(bool onCar)
    {
        var spots = Located.Value;
        var screen = new ScreenRect(0, 0, 540, 960);
        Assert.True(screen.Contains(spots.car) && screen.Contains(spots.emptyDock), $"sample points off screen: {spots}");
        var click = onCar ? spots.car : spots.emptyDock;
        string dir = Path.Combine(Path.GetTempPath(), "dockside-smoke-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "nested", "shot.png");
        try
        {
            var (exit, output) = ProgramProcess.RunJoined("--data-dir", dir, "--level", SmokeLevel.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--screenshot", shot, "--frames", "70",
                "--click", FormattableString.Invariant($"{click.X},{click.Y}@30"));

            Assert.True(exit == 0, $"exit {exit}\n{output}");
            Assert.True(File.Exists(shot), "no screenshot\n" + output);
            // The level opened on a throw-away record: the player's own is not written.
            Assert.False(File.Exists(Path.Combine(dir, PlatformServices.PrefsFileName)) && File.ReadAllText(Path.Combine(dir, PlatformServices.PrefsFileName)).Contains("USER_INFO"),
                "the direct level wrote the player record");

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

                // The level label: dark glyphs on the light card.
                var inLabel = new List<Pixel>();
                for (float y = spots.levelLabel.y; y < spots.levelLabel.yMax; y += 2)
                    for (float x = spots.levelLabel.x; x < spots.levelLabel.xMax; x += 2)
                        inLabel.Add(At(new Vector2(x, y)));
                Assert.Contains(inLabel, p => p.r > 230 && p.g > 230 && p.b > 220);
                Assert.Contains(inLabel, p => p.r < 80 && p.g < 90 && p.b < 130);

                // The retry button's orange, beside its caption.
                var retry = At(spots.retryButton + new Vector2(-45, 0));
                Assert.True(retry.r > 200 && retry.g is > 90 and < 180 && retry.b < 90, $"retry pixel {retry}");

                // 3D agrees with picking: the car is where the camera maths puts it, until the click
                // (through the window's pointer, the game's raycast and tap rules) sends it away.
                // The car's paint is strong; the light dock tiles under it are nearly grey.
                var car = At(spots.car);
                bool carThere = car.Saturation > 80;
                Assert.True(carThere != onCar, $"car spot {car}, clicked on the car: {onCar}");
            }
            finally { RL.UnloadImage(image); }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    public enum Target { Car, EmptyDock }

    /// <summary>
    /// A real click sent to the window through the X server (XTest), its press and release back
    /// to back, so both reach the window between two frames, as a quick click or a touchpad tap
    /// does; and one held for half a second, so the press and the release come in different
    /// frames even while the first frames are slow. It goes to the window as soon as the window
    /// shows: the window handles its events from its first frame on, and the level is open before that.
    /// </summary>
    [WindowTheory]
    // where the click lands, how long the button is held (xdotool seconds; none: not at all) → whether the car drives off
    [InlineData(Target.Car, null, true)]
    [InlineData(Target.EmptyDock, null, false)]
    [InlineData(Target.Car, "0.5", true)]
    public void A_real_click_on_a_car_launches_it_however_quick(Target target, string? hold, bool carLeaves)
    {
        var spots = Located.Value;
        var at = target == Target.Car ? spots.car : spots.emptyDock;
        string dir = Path.Combine(Path.GetTempPath(), "dockside-quick-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "shot.png");
        try
        {
            using var program = ProgramProcess.Start("--data-dir", dir, "--level", SmokeLevel.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--screenshot", shot, "--frames", "120");
            string window = XWindows.WaitForWindow(program);
            var click = new List<string> { "mousemove", "--window", window, X(at.X), X(at.Y), "mousedown", "1" };
            if (hold is not null) click.AddRange(new[] { "sleep", hold });
            click.AddRange(new[] { "mouseup", "1" });
            XWindows.Send(click.ToArray());
            var (exit, output) = program.WaitForExitJoined();

            Assert.True(exit == 0, $"exit {exit}\n{output}");
            var image = RL.LoadImage(shot);
            try
            {
                var car = Pixel.Of(RL.GetImageColor(image, (int)spots.car.X, (int)spots.car.Y));
                Assert.True((car.Saturation <= 80) == carLeaves, $"car spot {car}, clicked on {target}, held {hold ?? "not at all"}");
            }
            finally { RL.UnloadImage(image); }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }

        static string X(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Multisampling shows in the screenshot as it does on screen: edges blend into what lies
    /// behind them, so the picture holds many more distinct colours than one drawn without it.
    /// </summary>
    [WindowFact]
    public void A_screenshot_of_the_multisampled_window_has_smoothed_edges()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dockside-aa-" + Guid.NewGuid().ToString("N"));
        try
        {
            int Colours(params string[] extra)
            {
                string shot = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".png");
                var (exit, output) = ProgramProcess.RunJoined(new[] { "--data-dir", dir, "--level", "12", "--screenshot", shot, "--frames", "20" }.Concat(extra).ToArray());
                Assert.True(exit == 0, $"exit {exit}\n{output}");
                var image = RL.LoadImage(shot);
                try
                {
                    var distinct = new HashSet<Pixel>();
                    for (int y = 0; y < image.Height; y++)
                        for (int x = 0; x < image.Width; x++)
                            distinct.Add(Pixel.Of(RL.GetImageColor(image, x, y)));
                    return distinct.Count;
                }
                finally { RL.UnloadImage(image); }
            }

            int smooth = Colours(), stepped = Colours("--no-aa");
            Assert.True(smooth > stepped * 3 / 2, $"{smooth} colours with multisampling, {stepped} without");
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
            var (exit, output) = ProgramProcess.RunJoined("--data-dir", dir, "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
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
        public int Saturation => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b));
    }
}
