using Dockside.Engine;

namespace Dockside.Game.Tests.Ads;

/// <summary>
/// The heads-up retry button's rewarded ad: it goes to the wrapper with no gate of its own, its
/// outcome reaches Amplitude, a payout holds interstitials for the remote number of seconds, and
/// the level is retried whatever happens.
/// </summary>
public class RewardedRuleTests : AdRulesTestBase
{
    private Button HudRetry => ScreenGamePlayUI.Instance.GetComponentInChildren<Button>()!;

    private string[] RewardEvents() => Events("amplitude")
        .Where(e => e.Name is "reward ad completed" or "reward ad failed")
        .Select(e => e.Name + " " + e.Properties.GetProperty("rw_position").GetString())
        .ToArray();

    [Fact]
    public void A_payout_reports_itself_retries_the_level_and_holds_interstitials_for_the_remote_seconds()
    {
        UseServingNetwork();
        CacheAnswer(("rw_skipinter", 60), ("lvl_start_ad", LevelStartAd(0, 0, -1)));
        OpenAfterSetUp(1);
        var before = level;

        Click(HudRetry);
        Assert.True(AdOnScreen);
        RunUntil(() => !AdOnScreen, "the rewarded ad grants its reward and closes");
        float paidAt = ads.rewardSkipInterUntil - 60f;
        RunUntilReloaded(before);

        Assert.Equal(new[] { "reward ad completed RW_RETRY_GAMEPLAY" }, RewardEvents());
        Assert.InRange(paidAt, 0.1f, engine.Time.time);
        Assert.Equal(0f, ads.nextInterTime);

        // Held to the second: just before the end the rule says no, at the end it asks the wrapper.
        var answers = new List<AdShowResult>();
        RunToGameTime(ads.rewardSkipInterUntil - 0.1f);
        ads.ShowInterEnd(answers.Add);
        RunToGameTime(ads.rewardSkipInterUntil);
        WaitForAds();
        ads.ShowInterEnd(answers.Add);
        Assert.Equal(AdShowResult.Unknown, answers[0]);
        Assert.Single(answers);
        RunUntil(() => answers.Count == 2, "the interstitial closes");
        Assert.Equal(AdShowResult.Completed, answers[1]);
    }

    [Fact]
    public void A_rewarded_ad_closed_without_its_reward_moves_no_window_and_still_retries()
    {
        UseServingNetwork(("ApplovinAutoClose", false), ("ApplovinRewardedCountdown", 30.0));
        CacheAnswer(("rw_skipinter", 60));
        OpenAfterSetUp(1);
        var before = level;

        Click(HudRetry);
        TapClose();
        RunUntilReloaded(before);

        Assert.Equal(0f, ads.rewardSkipInterUntil);
        Assert.Empty(RewardEvents());
        Assert.Equal(1, GamePlayState.retryCount);
    }

    [Fact]
    public void Without_a_rewarded_ad_the_failure_is_reported_and_the_level_retried()
    {
        CacheAnswer(("rw_skipinter", 60));
        OpenAt(1);
        var before = level;

        Click(HudRetry);
        RunUntilReloaded(before);

        Assert.Equal(new[] { "reward ad failed RW_RETRY_GAMEPLAY" }, RewardEvents());
        Assert.Equal(0f, ads.rewardSkipInterUntil);
    }

    [Fact]
    public void The_rewarded_request_has_no_gate_of_its_own()
    {
        // Ads switched off, a level long before any interstitial, a cooldown running: it still plays.
        UseServingNetwork();
        CacheAnswer(("turn_on_ads", false), ("inter_cd", 600), ("lvl_start_ad", LevelStartAd(50, 50, 50)));
        OpenAfterSetUp(1);
        ads.nextInterTime = 1e6f;

        Click(HudRetry);

        Assert.True(AdOnScreen);
    }
}
