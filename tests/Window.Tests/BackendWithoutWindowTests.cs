/*
 * Checks the calculations behind the Raylib window with plain values, so no window or sound device
 * has to exist. Most tests call one static function and compare its result with a worked table:
 * colour and sample conversion, command line options, display and sound detection, text wrapping,
 * fill shapes and timing figures. The others drive scripted clicks and the release of memory after
 * scene loads frame by frame, some of them on a headless engine.
 */
using System.Numerics;
using Dockside.Engine;
using Dockside.Engine.Raylib;
using Dockside.Engine.Tests;

namespace Dockside.Window.Tests;

/// <summary>The window backend's parts that need no window: conversions, options, geometry.</summary>
public class BackendWithoutWindowTests
{
    /// <summary>
    /// The channel is scaled by 255 and rounded, not cut off: 0.5 gives 127.5 and so 128. Values
    /// outside 0 to 1 are clamped, and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.2f, 51)]
    [InlineData(-0.3f, 0)]
    [InlineData(1.7f, 255)]
    [InlineData(float.NaN, 0)]
    public void Colour_channels_become_bytes(float channel, int expected) =>
        Assert.Equal(expected, RaylibConvert.ToByte(channel));

    /// <summary>
    /// Alpha is converted like the other channels, 0.25 × 255 = 63.75 giving 64. Shade multiplies
    /// only red, green and blue, so a pressed button stays as transparent as it was.
    /// </summary>
    [Fact]
    public void A_faded_colour_keeps_its_alpha_in_the_raylib_colour()
    {
        var c = RaylibConvert.ToRaylib(new Color(1f, 0.5f, 0f, 0.25f));
        Assert.Equal((255, 128, 0, 64), (c.R, c.G, c.B, c.A));
        var pressed = RaylibConvert.Shade(new Color(1f, 0.5f, 0f, 0.25f), 0.5f);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.25f), pressed);
    }

    /// <summary>
    /// The scale is 32767 on both sides, so -1 gives -32767 and not -32768. Half gives 16383.5,
    /// rounded to 16384, and louder samples are clamped instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(3f, 32767)]
    [InlineData(-7f, -32767)]
    [InlineData(float.NaN, 0)]
    public void Samples_become_16_bit_pcm(float sample, short expected) =>
        Assert.Equal(expected, RaylibConvert.ToPcm16(new[] { sample })[0]);

    [Fact]
    public void Window_options_default_to_a_portrait_window_and_read_the_command_line()
    {
        var d = WindowOptions.Parse(TestProduct.Info, Array.Empty<string>());
        Assert.Equal((540, 960, "Dockside", 0, true), (d.Width, d.Height, d.Title, d.Frames, d.Antialias));
        Assert.Null(d.ScreenshotPath);

        // An option this parser does not know is passed over without an error, and repeated clicks
        // add up in the order given.
        var o = WindowOptions.Parse(TestProduct.Info, new[] { "--headless-like-other", "--screenshot", "out/a.png", "--click", "10,20.5@3", "--click", "1,2@9", "--no-aa", "--width", "600" });
        Assert.Equal("out/a.png", o.ScreenshotPath);
        Assert.Equal(30, o.Frames);   // a screenshot without --frames waits 30 frames
        Assert.Equal(new[] { new ScriptedClick(new Vector2(10, 20.5f), 3), new ScriptedClick(new Vector2(1, 2), 9) }, o.Clicks);
        Assert.False(o.Antialias);
        Assert.Equal(600, o.Width);
    }

    /// <summary>
    /// Frame numbers start at 1, for the run length and for clicks alike. A click needs both
    /// coordinates and a frame, and its coordinates must be real numbers. The null row stands for
    /// an option that ends the command line without its value.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-4")]
    [InlineData("--width", "wide")]
    [InlineData("--click", "10,20")]
    [InlineData("--click", "10@5")]
    [InlineData("--click", "a,b@1")]
    [InlineData("--click", "1,2@0")]
    [InlineData("--click", "NaN,2@1")]
    [InlineData("--screenshot", null)]
    public void Bad_window_options_are_refused(string name, string? value)
    {
        var args = value is null ? new[] { name } : new[] { name, value };
        Assert.Throws<ArgumentException>(() => WindowOptions.Parse(TestProduct.Info, args));
    }

    [Fact]
    public void A_scripted_click_presses_in_its_frame_and_releases_in_the_next()
    {
        var script = new ScriptedPointer(new[] { new ScriptedClick(new Vector2(5, 6), 3) });
        var seen = new List<(int frame, Vector2 pos, bool down)>();
        for (int f = 1; f <= 5; f++)
        {
            // A fresh state each frame stands for the real pointer at (100, 100), so the list
            // shows in which frames the script overrides it. Frame 4 still holds the click's
            // position, which makes the release land where the press did.
            var state = new PointerState { position = new Vector2(100, 100), primaryDown = false };
            script.Apply(f, ref state);
            seen.Add((f, state.position, state.primaryDown));
        }
        Assert.Equal(new[]
        {
            (1, new Vector2(100, 100), false), (2, new Vector2(100, 100), false),
            (3, new Vector2(5, 6), true), (4, new Vector2(5, 6), false), (5, new Vector2(100, 100), false),
        }, seen);
    }

    [Fact]
    public void A_scripted_click_reaches_a_button_through_the_input_source()
    {
        var ui = new UiFixture();
        int clicks = 0;
        var (button, _) = UiFixture.AddButton("b", ui.AddCanvas().transform, new Vector2(200, 200));
        button.onClick += () => clicks++;
        var script = new ScriptedPointer(new[] { new ScriptedClick(new Vector2(270, 480), 2) });
        ui.Engine.Input.Source = new ScriptSource(script);

        // The press falls in frame 2 and the release in frame 3, so four frames cover the whole
        // click and one more.
        ui.Host.RunFrames(4);

        Assert.Equal(1, clicks);
    }

    private sealed class ScriptSource(ScriptedPointer script) : IInputSource
    {
        public void Poll(int frame, ref PointerState state) => script.Apply(frame, ref state);
    }

    /// <summary>
    /// For a local display the number after the colon names the socket to look for, without the
    /// screen suffix: ":99.0" asks for X99. A missing, empty or malformed name is refused even when
    /// the socket check would say yes.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData("", true, false)]
    [InlineData(":99", true, true)]
    [InlineData(":99", false, false)]
    [InlineData(":99.0", true, true)]
    [InlineData("unix:3", true, true)]
    [InlineData("localhost:10.0", false, true)]   // a remote display is taken on trust
    [InlineData("nonsense", true, false)]
    [InlineData(":x", true, false)]
    public void A_window_is_only_opened_where_a_display_answers(string? display, bool socketExists, bool expected)
    {
        var asked = new List<string>();
        bool ok = DisplayCheck.CanOpenWindow(display, p => { asked.Add(p); return socketExists; }, usesX11: true, out string reason);
        Assert.Equal(expected, ok);
        // The reason is empty exactly when a window may be opened.
        Assert.Equal(ok, reason.Length == 0);
        if (display is ":99.0") Assert.Equal(new[] { "/tmp/.X11-unix/X99" }, asked);
        // Where X11 is not used, neither the display name nor a socket is required.
        Assert.True(DisplayCheck.CanOpenWindow(null, _ => false, usesX11: false, out _));
    }

    /// <summary>
    /// Every character measures 10 here, so "one two" takes 70 of 75 and "three" moves down. A word
    /// wider than the limit stays whole on its own line, a line break in the text is kept, and a
    /// width of 0 turns wrapping off. Empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 75f, new[] { "one two", "three" })]
    [InlineData("supercalifragilistic is long", 80f, new[] { "supercalifragilistic", "is long" })]
    [InlineData("a\nb c", 1000f, new[] { "a", "b c" })]
    [InlineData("no wrapping at all here", 0f, new[] { "no wrapping at all here" })]
    [InlineData("", 50f, new[] { "" })]
    public void Text_wraps_at_spaces_to_the_width(string text, float width, string[] expected) =>
        Assert.Equal(expected, TextWrap.Wrap(text, width, s => s.Length * 10f));

    /// <summary>
    /// A vertical quarter of height 50 is 12.5, so its top lies at 20 + 50 - 12.5 = 57.5. A fill
    /// above 1 is treated as full.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 10, 20, 25, 50)]
    [InlineData(FillMethod.Vertical, 0.25f, 10, 57.5f, 100, 12.5f)]   // fills up from the bottom
    [InlineData(FillMethod.Horizontal, 1.5f, 10, 20, 100, 50)]
    public void Linear_fills_show_the_filled_part(FillMethod method, float fill, float x, float y, float w, float h) =>
        Assert.Equal(new ScreenRect(x, y, w, h), UIRenderer.FillClip(new ScreenRect(10, 20, 100, 50), method, fill));

    [Theory]
    // width, height, fill, expected share of the area
    [InlineData(100, 100, 1f, 1f)]
    [InlineData(100, 100, 0.5f, 0.5f)]
    [InlineData(100, 100, 0.25f, 0.25f)]
    [InlineData(100, 100, 0.125f, 0.125f)]
    [InlineData(200, 100, 0.5f, 0.5f)]
    [InlineData(200, 100, 0f, 0f)]
    public void A_radial_fill_covers_its_share_of_the_image(float w, float h, float fill, float share)
    {
        var rect = new ScreenRect(0, 0, w, h);
        var poly = UIRenderer.RadialFillPolygon(rect, fill);
        double area = 0;
        // The polygon is cut into triangles that all share its first point, and half of each cross
        // product is one triangle's area. With fewer than three points the loop does not run and
        // the area stays 0.
        for (int i = 1; i + 1 < poly.Count; i++)
        {
            Vector2 a = poly[0], b = poly[i], c = poly[i + 1];
            area += Math.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
        }
        Assert.Equal(share, area / (w * h), 3);
        // It starts at the bottom and turns clockwise on screen: a quarter lies in the bottom-left quadrant.
        if (fill == 0.25f) Assert.All(poly, p => Assert.True(p.X <= w / 2 + 1e-3f && p.Y >= h / 2 - 1e-3f, $"{p} outside the bottom-left quadrant"));
        Assert.All(poly, p => Assert.True(p.X >= -1e-3f && p.X <= w + 1e-3f && p.Y >= -1e-3f && p.Y <= h + 1e-3f));
    }

    /// <summary>
    /// Roundness is twice the radius divided by the shorter side: 2 × 10 / 40 = 0.5. Radius 50
    /// would give 2.5 and is capped at 1, and a rectangle without width gives 0 instead of a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(100, 40, 10, 0.5f)]
    [InlineData(100, 40, 50, 1f)]
    [InlineData(100, 40, 0, 0f)]
    [InlineData(0, 40, 10, 0f)]
    public void Corner_radius_becomes_raylib_roundness(float w, float h, float radius, float expected) =>
        Assert.Equal(expected, UIRenderer.RoundnessFor(new ScreenRect(0, 0, w, h), radius), 4);

    /// <summary>
    /// The side vector has length 1 whatever the segment's length, here 2 and 3. A segment of no
    /// length has no direction, so it gives the zero vector, not NaN.
    /// </summary>
    [Fact]
    public void Ribbons_lie_flat_for_level_segments_and_stay_usable_for_vertical_ones()
    {
        var flat = SceneRenderer.RibbonSide(new Vector3(0, 0, 2), new Vector3(0, -1, 1));
        Assert.Equal(0f, flat.Y, 4);
        Assert.Equal(1f, flat.Length(), 4);
        var vertical = SceneRenderer.RibbonSide(new Vector3(0, 3, 0), Vector3.Normalize(new Vector3(0, -1, 1)));
        Assert.Equal(1f, vertical.Length(), 4);
        Assert.Equal(Vector3.Zero, SceneRenderer.RibbonSide(Vector3.Zero, Vector3.UnitZ));
    }

    /// <summary>
    /// The values need not be sorted. An even count averages the middle two, (2 + 3) / 2 = 2.5, the
    /// 95th percentile of such short lists is their largest value, and an empty list gives zeros.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3.0, 1.0, 2.0 }, 2.0, 3.0)]
    [InlineData(new[] { 4.0, 1.0, 3.0, 2.0 }, 2.5, 4.0)]
    [InlineData(new double[0], 0.0, 0.0)]
    public void Bench_figures(double[] values, double median, double p95) =>
        Assert.Equal((median, p95), BenchStats.MedianAndP95(values));

    /// <summary>
    /// Sequencer and timer devices alone do not count as a card. A configured sound server is
    /// enough by itself, while a runtime folder counts only if the socket check succeeds, and that
    /// check cannot help without a folder.
    /// </summary>
    [Theory]
    [InlineData(new[] { "/dev/snd/controlC0", "/dev/snd/pcmC0D0p" }, null, null, false, true)]
    [InlineData(new[] { "/dev/snd/seq", "/dev/snd/timer" }, null, null, false, false)]
    [InlineData(new string[0], "tcp:host", null, false, true)]
    [InlineData(new string[0], null, "/run/user/1000", true, true)]
    [InlineData(new string[0], null, "/run/user/1000", false, false)]
    [InlineData(new string[0], null, null, true, false)]
    public void Sound_is_only_tried_where_a_card_or_sound_server_exists(string[] files, string? pulse, string? runtime, bool socket, bool expected) =>
        Assert.Equal(expected, SoundDeviceProbe.Present(files, pulse, runtime, _ => socket));

    [Fact]
    public void Memory_is_given_back_after_a_frame_that_loaded_a_scene_and_not_after_others()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("A", scene => scene.Add("Thing"));
        var garbage = new LoadGarbage();

        // frame → releases so far (a release is a full collection: milliseconds a frame if it ran every frame)
        var seen = new List<int>();
        // AfterFrame has to follow the engine's frame, so that a load done in that frame is
        // already visible to it.
        void Frame() { host.Frame(); garbage.AfterFrame(host.Engine); seen.Add(garbage.Releases); }
        Frame();                                   // nothing loaded yet
        host.Engine.Scenes.LoadScene("A");
        Frame();                                   // the scene loads in this frame
        Frame();
        Frame();
        // Loading the same scene again must release again, so it is the load that counts and not a
        // change of scene name.
        host.Engine.Scenes.LoadScene("A");
        Frame();                                   // loaded again

        Assert.Equal(new[] { 0, 1, 1, 1, 2 }, seen);
    }
}
