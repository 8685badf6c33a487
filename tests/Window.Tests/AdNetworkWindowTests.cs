using System.Globalization;
using System.Numerics;
using Dockside.Engine;
using Dockside.Engine.Raylib;
using Dockside.Vendor.AppLovin;
using RL = Raylib_cs.Raylib;

namespace Dockside.Window.Tests;

/// <summary>
/// The ad network's test hook in the real window: an interstitial drawn over the game, clicked or
/// closed through the window's pointer input; a full-screen ad's screen hides the game under it.
/// </summary>
[Collection(NativeCollection.Name)]
public class AdNetworkWindowTests
{
    /// <summary>Where the test interstitial's parts land on a 540 × 960 screen, from the same drawing code headless.</summary>
    private static (Vector2 body, Vector2 close) Locate()
    {
        var host = new HeadlessHost(540, 960);
        var network = host.Engine.Add(AppLovinNetwork.Create(new AppLovinSettings { TestAd = "interstitial", Countdown = 0 }));
        host.RunFrames(3);
        GameObject? Find(string name)
        {
            GameObject? hit = null;
            network.VisitHierarchy(o => { if (hit is null && o.name == name && o.activeInHierarchy) hit = o; });
            return hit;
        }
        return (UILayout.GetScreenCenter(Find("AdBody")!), UILayout.GetScreenCenter(Find("CloseButton")!));
    }

    [WindowTheory]
    // where the click lands → what the ad reports
    [InlineData("close", "hidden", "clicked")]
    [InlineData("body", "clicked", "hidden")]
    public void A_click_in_the_window_closes_the_test_interstitial_or_clicks_it(string where, string expected, string notExpected)
    {
        var (body, close) = Locate();
        var at = where == "close" ? close : body;
        string dir = Path.Combine(Path.GetTempPath(), "dockside-ad-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exit, output) = ProgramProcess.RunJoined("--data-dir", dir, "--frames", "60",
                "--applovin-test-ad", "interstitial", "--applovin-countdown", "0",
                "--click", string.Create(CultureInfo.InvariantCulture, $"{at.X},{at.Y}@30"));
            Assert.True(exit == 0, $"exit {exit}\n{output}");
            Assert.Contains("Ad network test ad test-inter: displayed", output);
            Assert.Contains("Ad network test ad test-inter: " + expected, output);
            Assert.DoesNotContain("Ad network test ad test-inter: " + notExpected, output);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
    /// <summary>One painted element of the ad's screen as it lands on a 540 × 960 screen, in drawing order.</summary>
    private sealed record Painted(ScreenRect rect, float radius, Color color, bool text);

    /// <summary>The test ad's screen headless, from the same drawing code: every image and text on it, bottom first.</summary>
    private static List<Painted> AdScreen(string format)
    {
        var host = new HeadlessHost(540, 960);
        var network = host.Engine.Add(AppLovinNetwork.Create(new AppLovinSettings { TestAd = format, Countdown = 5, RewardedCountdown = 5 }));
        host.RunFrames(3);
        var painted = new List<Painted>();
        network.transform.Find("Fullscreen")!.gameObject.VisitHierarchy(o =>
        {
            if (!o.activeInHierarchy) return;
            var placement = UILayout.GetPlacement(o, 540, 960);
            float ppu = MathF.Min(placement.pixelsPerUnit.X, placement.pixelsPerUnit.Y);
            if (o.GetComponent<Image>() is Image image) painted.Add(new Painted(placement.rect, image.cornerRadius * ppu, image.color, false));
            if (o.GetComponent<Text>() is Text text && text.text.Length > 0) painted.Add(new Painted(placement.rect, 0, text.color, true));
        });
        Assert.NotEmpty(painted);
        return painted;
    }

    /// <summary>How far inside a rounded rectangle's shape a point is, in pixels (negative outside).</summary>
    private static float Inside(ScreenRect r, float radius, Vector2 p)
    {
        float rad = MathF.Min(radius, MathF.Min(r.width, r.height) / 2);
        var half = r.size / 2 - new Vector2(rad);
        var q = Vector2.Abs(p - r.center) - half;
        float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - rad;
        return -outside;
    }

    /// <summary>The colour the ad's screen gives a point: its topmost image there; null near an edge or under a text (anti-aliased there).</summary>
    private static Color? AdColourAt(List<Painted> painted, Vector2 p)
    {
        for (int i = painted.Count - 1; i >= 0; i--)
        {
            var e = painted[i];
            if (e.text)
            {
                if (Inside(e.rect, 0, p) > -3) return null;
                continue;
            }
            float d = Inside(e.rect, e.radius, p);
            if (MathF.Abs(d) < 3) return null;
            if (d > 0) return e.color;
        }
        return null;
    }

    [WindowTheory]
    // the test ad: an interstitial counts down under its badge and countdown; a rewarded ad shows its close button at once
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    [InlineData("appopen")]
    public void A_full_screen_ads_screen_shows_nothing_of_the_heads_up_display_under_it(string format)
    {
        var painted = AdScreen(format);
        var hud = LevelScreens.BuildHud();
        string dir = Path.Combine(Path.GetTempPath(), "dockside-adscreen-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "ad.png");
        try
        {
            var (exit, output) = ProgramProcess.RunJoined("--data-dir", dir, "--level", "3", "--frames", "30", "--screenshot", shot,
                "--applovin-test-ad", format, "--applovin-countdown", "5", "--applovin-rewarded-countdown", "5");
            Assert.True(exit == 0, $"exit {exit}\n{output}");
            Assert.Matches(@"Ad network test ad test-\S+: displayed", output);
            Assert.True(File.Exists(shot), "no screenshot\n" + output);
            var image = RL.LoadImage(shot);
            try
            {
                foreach (var name in new[] { "MovesCard", "LevelPill", "RetryButton" })
                {
                    var where = UILayout.GetPlacement(hud.transform.Find(name)!.gameObject, 540, 960).rect;
                    int checkedPoints = 0;
                    for (float y = where.y + 2; y < where.yMax - 2; y += 5)
                        for (float x = where.x + 2; x < where.xMax - 2; x += 5)
                        {
                            if (AdColourAt(painted, new Vector2(x, y)) is not Color expected) continue;
                            var c = RL.GetImageColor(image, (int)x, (int)y);
                            int[] want = { (int)MathF.Round(expected.r * 255), (int)MathF.Round(expected.g * 255), (int)MathF.Round(expected.b * 255) };
                            Assert.True(Math.Abs(c.R - want[0]) <= 4 && Math.Abs(c.G - want[1]) <= 4 && Math.Abs(c.B - want[2]) <= 4,
                                $"where the {name} sits, at ({x}, {y}): ({c.R}, {c.G}, {c.B}) on screen, the ad's ({want[0]}, {want[1]}, {want[2]})");
                            checkedPoints++;
                        }
                    Assert.True(checkedPoints > 20, $"only {checkedPoints} points of the {name} checked");
                }
            }
            finally { RL.UnloadImage(image); }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
