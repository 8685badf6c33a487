/*
 * Checks that AdsController answers ad requests straight away through the caller's callbacks,
 * without showing an ad.
 */
using Dockside.Engine;

namespace Dockside.Game.Tests.Flow;

/// <summary>The ad rules' immediate answers, as play uses them today.</summary>
public class InterimServicesTests : FlowTestBase
{
    private AdsController AddAds()
    {
        var go = new GameObject("Services");
        var ads = go.AddComponent<AdsController>();
        engine.Add(go);
        return ads;
    }

    [Fact]
    public void Ad_requests_are_answered_at_once_and_no_ad_shows()
    {
        var ads = AddAds();
        var answers = new List<AdShowResult>();
        ads.ShowInterEnd(answers.Add);
        // Leaving out the callback must be accepted, and must add nothing to the answers.
        ads.ShowInterEnd(null);
        Assert.Equal(new[] { AdShowResult.Unknown }, answers);

        var calls = new List<string>();
        ads.ShowRewardAds(RewardAdPosition.RW_RETRY_GAMEPLAY, () => calls.Add("rewarded"), () => calls.Add("not rewarded"), () => calls.Add("not ready"), null);
        ads.ShowRewardAds(RewardAdPosition.RW_RETRY_GAMEPLAY, null, null, null, null);
        // Only the "not ready" callback runs, and only once; the second request passes no
        // callbacks and must not throw.
        Assert.Equal(new[] { "not ready" }, calls);

        // The routine ends on its first step, so waiting on it costs no frame.
        Assert.False(ads.StartAdByLevel(3).MoveNext());
    }
}
