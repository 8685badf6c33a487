using Dockside.Vendor.AppLovin;

namespace Dockside.Vendor.GameAnalytics;

/// <summary>What happened to an ad, in a GameAnalytics ad event.</summary>
public enum GAAdAction
{
    Undefined = 0,
    Clicked,
    Show,
    FailedShow,
    RewardReceived,
    Loaded,
}

/// <summary>The kind of ad in a GameAnalytics ad event.</summary>
public enum GAAdType
{
    Undefined = 0,
    RewardedVideo,
    Interstitial,
    Banner,
}

public static partial class GameAnalytics
{
    /// <summary>The event name under which an ad event is recorded.</summary>
    internal const string AdEventName = "ad";

    /// <summary>The event name under which an impression learnt from the mediation SDK is recorded.</summary>
    internal const string ImpressionEventName = "impression";

    /// <summary>
    /// An ad event: the action, the ad type, the ad SDK's name and the placement. Dropped (with an
    /// error line) before <see cref="Initialize"/>, like every other event.
    /// </summary>
    public static void NewAdEvent(GAAdAction adAction, GAAdType adType, string adSdkName, string adPlacement)
    {
        if (!Accepts("ad", AdEventName)) return;
        device.Events.Append("gameanalytics", AdEventName, new KeyValuePair<string, object?>[]
        {
            new("action", adAction.ToString()),
            new("ad_type", adType.ToString()),
            new("ad_sdk_name", adSdkName),
            new("ad_placement", adPlacement),
        });
    }

    /// <summary>
    /// Makes the SDK record ad revenue by itself: from now on every revenue-paid notification of the
    /// mediation SDK's five formats becomes an impression event (on the thread the notification
    /// comes on). Impressions before <see cref="Initialize"/> are dropped.
    /// </summary>
    public static void SubscribeMaxImpressions(MaxSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        sdk.AppOpen.OnAdRevenuePaidEvent += OnMaxImpression;
        sdk.Interstitial.OnAdRevenuePaidEvent += OnMaxImpression;
        sdk.Rewarded.OnAdRevenuePaidEvent += OnMaxImpression;
        sdk.Banner.OnAdRevenuePaidEvent += OnMaxImpression;
        sdk.MRec.OnAdRevenuePaidEvent += OnMaxImpression;
    }

    private static void OnMaxImpression(string adUnitId, MaxAdInfo info)
    {
        if (!Accepts("impression", ImpressionEventName)) return;
        device.Events.Append("gameanalytics", ImpressionEventName, new KeyValuePair<string, object?>[]
        {
            new("ad_network_name", "MAX"),
            new("ad_unit_id", info.AdUnitIdentifier),
            new("ad_format", info.AdFormat),
            new("network_name", info.NetworkName),
            new("placement", info.Placement),
            new("revenue", info.Revenue),
            new("revenue_precision", info.RevenuePrecision),
        });
    }
}
