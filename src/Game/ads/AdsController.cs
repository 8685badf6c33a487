using System.Collections;
using Dockside.Engine;
using Vell.Utils;

namespace Dockside;

/// <summary>
/// Ad placement rules. For now no ad is ever shown: every request is answered at once.
/// </summary>
public class AdsController : Singleton<AdsController>
{
    /// <summary>Requests an end-of-level interstitial; answers <see cref="AdShowResult.Unknown"/> at once.</summary>
    public void ShowInterEnd(Action<AdShowResult>? onComplete)
    {
        onComplete?.Invoke(AdShowResult.Unknown);
    }

    /// <summary>Requests a rewarded ad; no ad is ready, so the not-ready callback runs at once.</summary>
    public void ShowRewardAds(RewardAdPosition rewardAdsPos, Action? onComplete, Action? onNotEarn, Action? onAdNotReady, string? placement = null)
    {
        onAdNotReady?.Invoke();
    }

    /// <summary>The ad schedule of a level; ends at once.</summary>
    public IEnumerator StartAdByLevel(long level)
    {
        yield break;
    }
}
