using System.Globalization;
using System.Numerics;
using Dockside.Vendor.AppLovin;

namespace Dockside.Engine.Raylib.Tests;

/// <summary>
/// The ad network's test hook in the real window: an interstitial drawn over the game, clicked or
/// closed through the window's pointer input.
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
}
