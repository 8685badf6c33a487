namespace Dockside.Game.Tests.Ads;

/// <summary>The app-open ad on the player's return to the game in play, after the end-of-level interstitial.</summary>
public class ResumeAdTests : AdRulesTestBase
{
    private const string AppOpenShown = "open ad displayed event.";

    [Theory]
    // lvl_start_ad's app-open level, stored level → app-open ads shown by the player's first return after the interstitial
    [InlineData(0, 6, 1)]
    [InlineData(5, 6, 1)]
    [InlineData(6, 6, 0)]   // the rules keep it away at this level
    public void The_players_first_return_after_an_interstitial_shows_the_app_open_ad_where_the_rules_allow_it(long focusLevel, int storedLevel, int shown)
    {
        UseServingNetwork(("ApplovinCountdown", 1.0));
        CacheAnswer(("inter_end", 1), ("lvl_start_ad", LevelStartAd(0, -1, focusLevel)));
        OpenAfterSetUp(storedLevel);

        popups.ShowWin();
        RunUntil(() => AdOnScreen, "the end-of-level interstitial shows");
        RunUntil(() => !AdOnScreen, "the interstitial closes itself");
        RunUntil(() => popups.popupWin.gameObject.activeSelf, "the win popup opens");
        RunUntil(() => wrapper.IsOpenAdAvailable(), "an app-open ad is ready");
        // The interstitial's own closing is not a return of the player's: it brings no app-open ad.
        Assert.Equal(0, Count(AppOpenShown));

        engine.SetApplicationFocus(false);
        host.Frame();
        engine.SetApplicationFocus(true);
        host.RunFrames(180);

        Assert.Equal(shown, Count(AppOpenShown));
        Assert.False(AdOnScreen);
    }
}
