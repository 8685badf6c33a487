using Dockside.Engine;

namespace Dockside.Game.Tests.Flow;

/// <summary>Level tracking's session bookkeeping and the ad rules' immediate answers, as play uses them today.</summary>
public class InterimServicesTests : FlowTestBase
{
    private (TrackingController tracking, AdsController ads) AddServices()
    {
        var go = new GameObject("Services");
        var tracking = go.AddComponent<TrackingController>();
        var ads = go.AddComponent<AdsController>();
        engine.Add(go);
        return (tracking, ads);
    }

    [Theory]
    [InlineData(10, 2)]    // 2.5 s: ties go to the even number
    [InlineData(14, 4)]    // 3.5 s
    [InlineData(18, 4)]    // 4.5 s
    [InlineData(1, 0)]     // 0.25 s
    public void A_level_end_measures_whole_game_seconds_then_starts_a_fresh_session(int quarterSeconds, int expected)
    {
        var (tracking, _) = AddServices();
        host.Frame(0.25);
        tracking.StartSessionGamePlay();
        Assert.Equal(engine.Time.time, GamePlayState.levelStartTime);
        GamePlayState.retryCount = 2;
        for (int i = 0; i < quarterSeconds; i++) host.Frame(0.25);

        tracking.TrackingGamePlay(LevelEndStatus.win);

        Assert.Equal(expected, tracking.levelLength);
        Assert.Equal(0f, GamePlayState.levelStartTime);
        Assert.Equal(0, GamePlayState.retryCount);
    }

    [Fact]
    public void A_retry_changes_no_session_value()
    {
        var (tracking, _) = AddServices();
        GamePlayState.levelStartTime = 4f;
        GamePlayState.retryCount = 2;
        tracking.TrackingRetry();
        Assert.Equal(4f, GamePlayState.levelStartTime);
        Assert.Equal(2, GamePlayState.retryCount);
    }

    [Fact]
    public void Ad_requests_are_answered_at_once_and_no_ad_shows()
    {
        var (_, ads) = AddServices();
        var answers = new List<AdShowResult>();
        ads.ShowInterEnd(answers.Add);
        ads.ShowInterEnd(null);
        Assert.Equal(new[] { AdShowResult.Unknown }, answers);

        var calls = new List<string>();
        ads.ShowRewardAds(RewardAdPosition.RW_RETRY_GAMEPLAY, () => calls.Add("rewarded"), () => calls.Add("not rewarded"), () => calls.Add("not ready"), null);
        ads.ShowRewardAds(RewardAdPosition.RW_RETRY_GAMEPLAY, null, null, null, null);
        Assert.Equal(new[] { "not ready" }, calls);

        Assert.False(ads.StartAdByLevel(3).MoveNext());
    }
}
