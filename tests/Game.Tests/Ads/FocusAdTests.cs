using Dockside.Vendor.AppLovin;

namespace Dockside.Game.Tests.Ads;

/// <summary>The app-open ad behind the cover overlay when the application regains focus, and the flag that skips one.</summary>
public class FocusAdTests : AdTestBase
{
    private bool CoverOn => engine.Find("[InformMax]")!.transform.Find("Cover")!.gameObject.activeSelf;

    private string AdOnScreenFormat()
    {
        var state = sdk.Snapshot();
        return state.Fullscreen?.Unit.Format.ToString() ?? "none";
    }

    /// <summary>Returns to the app; "app-open" when an app-open ad came up behind the overlay (then closed by the player), else "none".</summary>
    private string ReturnAndSee()
    {
        ReturnToApp();
        if (!CoverOn) return "none";
        RunUntil(() => AdOnScreen || !CoverOn, "the app-open ad shows or the overlay closes");
        if (!AdOnScreen)
        {
            RunRealSeconds(1);
            return "overlay only";
        }
        string format = AdOnScreenFormat();
        TapClose();
        RunRealSeconds(1);
        Assert.False(CoverOn);
        return format == "AppOpen" ? "app-open" : format;
    }

    private void ShowAndClose(string what)
    {
        switch (what)
        {
            case "interstitial":
                RunUntilReady(MaxAdFormat.Interstitial);
                wrapper.ShowInterstitial(null);
                TapClose();
                break;
            case "rewarded":
                RunUntilReady(MaxAdFormat.Rewarded);
                wrapper.ShowRewardedAd(null, null, null);
                TapClose();
                break;
            case "failed interstitial":
                RunUntilReady(MaxAdFormat.Interstitial);
                wrapper.ShowInterstitial(null);
                host.RunFrames(2);
                break;
            case "app-open":
                Assert.Equal("app-open", ReturnAndSee());
                break;
            case "except":
                wrapper.EnableExceptFocusAd();
                break;
        }
        RunUntilReady(MaxAdFormat.AppOpen);
    }

    [Theory]
    // what came before, app-open allowed at the first return → what the first return brings, and the
    // second (app-open allowed by then). An interstitial or rewarded ad holds the focus while it is
    // up, so its closing is the regain of focus that uses the flag up; one that failed to display
    // never held it, so the flag waits for the player's next return.
    [InlineData("nothing", true, "app-open", "app-open")]
    [InlineData("interstitial", true, "app-open", "app-open")]
    [InlineData("rewarded", true, "app-open", "app-open")]
    [InlineData("failed interstitial", true, "none", "app-open")]
    [InlineData("except", true, "none", "app-open")]
    [InlineData("app-open", true, "app-open", "app-open")]
    [InlineData("interstitial", false, "none", "app-open")]
    [InlineData("nothing", false, "none", "app-open")]
    public void A_full_screen_ad_the_wrapper_showed_skips_the_next_app_open_only(string before, bool allowed, string first, string second)
    {
        network = new AppLovinSettings
        {
            SdkKey = TestSdkKey, Latency = 0, Countdown = 0,
            DisplayFailure = before == "failed interstitial" ? new HashSet<MaxAdFormat> { MaxAdFormat.Interstitial } : new HashSet<MaxAdFormat>(),
        };
        StartSetUp();
        RunUntilReady(MaxAdFormat.AppOpen);
        wrapper.SetFocusAd(true);
        ShowAndClose(before);
        wrapper.SetFocusAd(allowed);

        Assert.Equal(first, ReturnAndSee());
        wrapper.SetFocusAd(true);
        RunUntilReady(MaxAdFormat.AppOpen);
        Assert.Equal(second, ReturnAndSee());
    }

    [Fact]
    public void Losing_focus_does_nothing_and_ads_switched_off_or_no_ads_keep_the_app_open_away()
    {
        StartSetUp();
        RunUntilReady(MaxAdFormat.AppOpen);
        wrapper.SetFocusAd(true);

        Focus(false);
        host.RunFrames(3);
        Assert.False(CoverOn);

        wrapper.SetTurnOnAd(false);
        Assert.Equal("none", ReturnAndSee());
        wrapper.SetTurnOnAd(true);
        wrapper.SetIsNoAd(true);
        Assert.Equal("none", ReturnAndSee());
        wrapper.SetIsNoAd(false);
        Assert.Equal("app-open", ReturnAndSee());
    }

    [Fact]
    public void An_app_open_ad_that_fails_to_display_closes_the_overlay_again()
    {
        network = new AppLovinSettings { SdkKey = TestSdkKey, Latency = 0, DisplayFailure = new HashSet<MaxAdFormat> { MaxAdFormat.AppOpen } };
        StartSetUp();
        RunUntilReady(MaxAdFormat.AppOpen);
        wrapper.SetFocusAd(true);

        Assert.Equal("overlay only", ReturnAndSee());
        Assert.False(CoverOn);
        Assert.Equal(1, Count("open ad display failed event."));
        Assert.Equal(0, Messages.Count(m => m.StartsWith("spent watch ad time", StringComparison.Ordinal)));
    }

    [Fact]
    public void Ads_switched_off_while_the_overlay_opens_close_it_without_an_ad()
    {
        StartSetUp();
        RunUntilReady(MaxAdFormat.AppOpen);
        wrapper.SetFocusAd(true);
        ReturnToApp();
        Assert.True(CoverOn);
        wrapper.SetTurnOnAd(false);
        RunRealSeconds(2);

        Assert.False(CoverOn);
        Assert.False(AdOnScreen);
        Assert.Equal("Ready", StateText(MaxAdFormat.AppOpen));
    }
}
