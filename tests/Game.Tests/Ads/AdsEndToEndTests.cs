using System.Text.RegularExpressions;
using Dockside.Engine;
using Dockside.Game.Tests.Flow;
using Dockside.Game.Tests.Remote;

namespace Dockside.Game.Tests.Ads;

/// <summary>
/// A whole run from the loading screen with the remote answer served over the loopback network
/// and a network that serves ads: the heads-up retry plays a rewarded ad, the replayed level is
/// won through the pointer, an interstitial shows before the win popup, and the events file and
/// the stored ad counters tell of both.
/// </summary>
public sealed class AdsEndToEndTests : AdRulesTestBase
{
    private static readonly ColorType R = ColorType.Red;
    private readonly LoopbackServer server = new();

    private Button HudRetry => ScreenGamePlayUI.Instance.GetComponentInChildren<Button>()!;

    [Fact]
    public void A_rewarded_retry_then_a_won_level_with_its_interstitial_before_the_popup()
    {
        // Interstitials from level 1 at every level end: the answer the local backend's demo gives, tightened.
        server.Answer = r => r.Method == "GET"
            ? Reply.Json(Answer(("inter_end", 1), ("inter_cd", 15), ("lvl_start_ad", LevelStartAd(0, 0, -1))))
            : Reply.Json("{}");
        UseServingNetwork(("ExperimentEndpoint", server.BaseAddress), ("EventEndpoint", server.BaseAddress), ("AmplitudeApiKey", "e2e-key"),
            ("ApplovinCountdown", 2.0), ("ApplovinRewardedCountdown", 2.0));
        UseLevels(FlowLevels.Level("Level1", new[] { R }, 3, 55f, FlowLevels.Lanes(R, R, R)));
        StoreLevel(1);
        engine.Scenes.LoadNow(nameof(SceneName.Loading));
        RunUntil(() => engine.Scenes.ActiveScene.name == nameof(SceneName.Gameplay), "the loading screen opens the level");
        PumpUntil(() => remote.JsonResponse.Length > 0, "the served answer is applied");
        Assert.Equal(1, remote.GameplayToShowInterAd);

        // The heads-up retry: a rewarded ad, watched to its reward, then the level again.
        var first = level;
        Click(HudRetry);
        RunUntil(() => AdOnScreen, "the rewarded ad shows");
        Assert.Same(first, level);
        RunUntilReloaded(first);
        Assert.False(AdOnScreen);

        // The level played to its win through the pointer: the interstitial comes before the popup.
        for (int set = 0; set < 3; set++)
        {
            TapCar(Car(set));
            RunUntil(() => Container(set).containerState != ContainerState.Line, $"set {set}'s container leaves its path");
            RunGameMs(1100);
            if (AdOnScreen) break;
        }
        RunUntil(() => AdOnScreen, "the interstitial shows");
        Assert.False(popups.popupWin.gameObject.activeSelf);
        RunUntil(() => !AdOnScreen, "the interstitial closes itself");
        RunUntil(() => popups.popupWin.gameObject.activeSelf, "the win popup opens");
        Assert.Equal("Level 1 Completed!", popups.popupWin.txtContent.text);
        Assert.True(ads.nextInterTime > 0f);

        // The events file: the rewarded payout and both ads as GameAnalytics saw them.
        Assert.Equal(new[] { "RW_RETRY_GAMEPLAY" }, Events("amplitude").Where(e => e.Name == "reward ad completed").Select(e => e.Properties.GetProperty("rw_position").GetString()));
        var adEvents = Events("gameanalytics").Where(e => e.Name == "ad")
            .Select(e => e.Properties.GetProperty("action").GetString() + " " + e.Properties.GetProperty("ad_type").GetString()).ToList();
        Assert.Contains("Show RewardedVideo", adEvents);
        Assert.Contains("RewardReceived RewardedVideo", adEvents);
        Assert.Contains("Show Interstitial", adEvents);
        Assert.Contains(Events("amplitude"), e => e.Name == "level retry");
        Assert.Contains(Events("gameanalytics"), e => e.Name == "LEVEL_LENGTH" && e.Properties.GetProperty("LEVEL_STATUS").GetString() == "win");

        // The stored ad counters: two ads watched in this installation's life.
        Assert.Equal(2, engine.Prefs!.GetInt(AdStoreKeys.WATCH_AD_NUM_ALL_GAME_LIFE));

        // The rules' remote reads sent their exposures.
        PumpUntil(() => Exposed().Contains("lvl_start_ad") && Exposed().Contains("inter_end"), "the exposures arrive");
    }

    private string[] Exposed() => server.Posts
        .Where(p => p.BodyText.Contains("\"$exposure\"", StringComparison.Ordinal))
        .Select(p => Regex.Match(p.BodyText, "\"flag_key\": \"([^\"]*)\"").Groups[1].Value)
        .ToArray();

    /// <summary>Zero-length frames until the condition holds (the network answers on its own time).</summary>
    private void PumpUntil(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "never happened: " + what);
            host.Frame(0);
            Thread.Yield();
        }
    }

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }
}
