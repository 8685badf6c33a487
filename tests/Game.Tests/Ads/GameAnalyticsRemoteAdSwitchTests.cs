using System.Reflection;
using Dockside.Vendor.AppLovin;
using Dockside.Vendor.GameAnalytics;
using Vell.Ad;
using Vell.Analytic;

namespace Dockside.Game.Tests.Ads;

/// <summary>The GameAnalytics remote loader's last step: with ads on, it hands the focus-ad switch to the wrapper and asks for the banner.</summary>
public class GameAnalyticsRemoteAdSwitchTests : AdTestBase
{
    private bool FocusAdAllowed =>
        (bool)typeof(ApplovinMaxController).GetField("enableFocusAd", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(wrapper)!;

    private bool BannerShown => sdk.Snapshot().Views.Any(v => v.Format == MaxAdFormat.Banner);

    [Theory]
    [InlineData("true", "false", false, true)]
    [InlineData("TRUE", "True", true, true)]
    [InlineData("false", "false", true, false)]   // ads off: the switches are left as they were
    public void With_ads_on_the_loader_sets_the_focus_ad_switch_and_asks_for_the_banner(string turnOnAds, string focusAd, bool focusAfter, bool banner)
    {
        StartSetUp();
        wrapper.SetTurnOnAd(true);
        wrapper.SetFocusAd(true);
        GameAnalytics.Device.RemoteConfigs["turn_on_ads"] = turnOnAds;
        GameAnalytics.Device.RemoteConfigs["focus_ad"] = focusAd;

        new GameAnalyticRemoteSettings().LoadFromRemote();
        host.Frame();

        Assert.Equal(focusAfter, FocusAdAllowed);
        Assert.Equal(banner, BannerShown);
    }
}
