/*
 * Runs the game program twice with an interstitial requested at start, and judges each run by its
 * exit code, its printed output and one pixel of its screenshot. Locate first shows the same kind
 * of ad in an in-process headless engine, which tells where the close button and the ad body lie.
 * The first run has no click and must leave the ad open; the second clicks the close button and
 * must report the answer. Pixel reads the colour that tells the two states apart.
 */
using System.Globalization;
using System.Numerics;
using Dockside.Engine;
using Dockside.Vendor.AppLovin;
using RL = Raylib_cs.Raylib;

namespace Dockside.Window.Tests;

/// <summary>
/// The game in a real window with the simulated ad network: the ad test hook asks the game's ad
/// wrapper for an interstitial, the network draws it over the game, and a scripted click on its
/// close button, through the window's pointer input, closes it; the wrapper's answer is printed.
/// </summary>
[Collection(NativeCollection.Name)]
public class AdWindowTests
{
    /// <summary>
    /// Six copies of 17 characters make 102, cut to the first 86. Locate and the program's
    /// arguments share the result.
    /// </summary>
    private static readonly string Key = string.Concat(Enumerable.Repeat("DocksideTest-Key_", 6)).Substring(0, 86);

    /// <summary>Where the interstitial's close button and body land on a 540 × 960 screen, from the network's own layout.</summary>
    private static (Vector2 close, Vector2 body) Locate()
    {
        // GameArgs passes no width or height, so this size has to match the program's default
        // window; otherwise the points found here would miss the ad there.
        var host = new HeadlessHost(540, 960);
        var network = host.Engine.Add(AppLovinNetwork.Create(new AppLovinSettings { SdkKey = Key, Latency = 0, Countdown = 0 }));
        var sdk = MaxSdk.Of(host.Engine);
        sdk.SetSdkKey(Key);
        sdk.InitializeSdk();
        host.RunFrames(2);
        sdk.LoadInterstitial("locate");
        Assert.True(host.RunUntil(() => sdk.IsInterstitialReady("locate"), 30));
        sdk.ShowInterstitial("locate");
        host.RunFrames(2);
        var fullscreen = network.transform.Find("Fullscreen")!;
        // The ad's objects are looked up only after the show call and two more frames.
        return (UILayout.GetScreenCenter(fullscreen.Find("CloseButton")!.gameObject), UILayout.GetScreenCenter(fullscreen.Find("AdBody")!.gameObject));
    }

    private static string[] GameArgs(string dir) => new[]
    {
        "--data-dir", dir, "--applovin-sdk-key", Key, "--applovin-latency", "0", "--applovin-countdown", "0",
        "--ump-latency", "0", "--ad-test-show", "interstitial",
    };

    [WindowFact]
    public void An_interstitial_from_the_test_hook_is_drawn_over_the_game_and_a_click_on_its_close_button_answers_completed()
    {
        var (close, body) = Locate();
        string dir = Path.Combine(Path.GetTempPath(), "dockside-adwindow-" + Guid.NewGuid().ToString("N"));
        // Both pictures go into the first run's folder, although the second run keeps its data in
        // the folder ending in "-2".
        string onScreen = Path.Combine(dir, "ad.png"), afterClose = Path.Combine(dir, "closed.png");
        try
        {
            var (exit, output) = ProgramProcess.RunJoined(GameArgs(dir).Concat(new[] { "--screenshot", onScreen, "--frames", "40" }).ToArray());
            Assert.True(exit == 0, $"exit {exit}\n{output}");
            Assert.Contains("Ad test hook: interstitial requested", output);
            Assert.DoesNotContain("answered", output);
            var ad = Pixel(onScreen, body);
            // The ad body counts as present when the pixel is orange: red above 200, green 101 to
            // 179, blue below 90. The second run asserts the negation at the same point.
            Assert.True(ad.r > 200 && ad.g is > 100 and < 180 && ad.b < 90, $"no interstitial at its body: {ad}");

            (exit, output) = ProgramProcess.RunJoined(GameArgs(dir + "-2").Concat(new[]
            {
                "--screenshot", afterClose, "--frames", "70",
                "--click", string.Create(CultureInfo.InvariantCulture, $"{close.X},{close.Y}@40"),
            }).ToArray());
            // The click was pressed in frame 40 of 70, leaving the remaining frames for the
            // release and the answer. Its coordinates were written in the invariant culture
            // because a decimal comma would clash with the comma between x and y.
            Assert.True(exit == 0, $"exit {exit}\n{output}");
            Assert.Contains("Ad test hook: interstitial answered Completed", output);
            var after = Pixel(afterClose, body);
            Assert.False(after.r > 200 && after.g is > 100 and < 180 && after.b < 90, $"the interstitial is still drawn: {after}");
        }
        finally
        {
            foreach (var d in new[] { dir, dir + "-2" })
                if (Directory.Exists(d)) Directory.Delete(d, true);
        }
    }

    /// <summary>
    /// Fractions of the point are cut off to get a pixel. The image is native memory, so it is
    /// unloaded even when reading the colour throws.
    /// </summary>
    private static (int r, int g, int b) Pixel(string png, Vector2 at)
    {
        Assert.True(File.Exists(png), "no screenshot " + png);
        var image = RL.LoadImage(png);
        try
        {
            var c = RL.GetImageColor(image, (int)at.X, (int)at.Y);
            return (c.R, c.G, c.B);
        }
        finally { RL.UnloadImage(image); }
    }
}
