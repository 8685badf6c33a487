using System.Globalization;
using Dockside.Engine;
using Dockside.Vendor.AppLovin;
using Dockside.Vendor.Firebase;
using Dockside.Vendor.Singular;
using Vell.Analytic;

namespace Dockside;

/// <summary>
/// Fans the ad wrapper's facts out to the services: the revenue of each paid impression (Singular,
/// Amplitude, Firebase, in that order), the time spent in a full-screen ad (GameAnalytics), and
/// the watched-ad milestones. Fire and forget; no state. GameAnalytics learns of revenue through
/// its own subscription to the mediation SDK, not from here.
/// </summary>
/// <remarks>
/// The three services spell the mediation platform differently, each exactly as it expects:
/// <see cref="SingularPlatform"/>, <see cref="AmplitudePlatform"/> and, inside the Firebase
/// adapter, "AppLovin". Runs on the thread of the ad notification that calls it.
/// </remarks>
public static class AdRevenueReporter
{
    public const string SingularPlatform = "AppLovinMax";
    public const string AmplitudePlatform = "ApplovinMax";
    public const string Currency = "USD";
    public const string AmplitudeRevenueEvent = "ad revenue";
    public const string WatchTimeEvent = "watch_ad_spent_time";

    /// <summary>One paid impression of any format.</summary>
    public static void TrackAdRevenue(double revenue, string? adUnitId, string? adFormat, string? revenuePrecision, string? networkName, string? placement)
    {
        var data = new SingularAdData(SingularPlatform, Currency, revenue)
            .With("ad_unit_id", adUnitId)
            .With("ad_type", adFormat)
            .With("ad_precision", revenuePrecision)
            .With("ad_mediation_platform", networkName)
            .With("ad_placement_name", placement);
        SingularSDK.AdRevenue(data);

        // Without the Amplitude module (a scene that lacks it) only its part of the report is lost.
        var amplitude = AmplitudeController.Instance;
        if (amplitude.IsAlive() && amplitude.tracking.IsAlive())
            amplitude.tracking.SendAdRevenueToAmplitude(adUnitId, revenue, networkName, revenuePrecision, placement,
                Currency, adFormat, AmplitudePlatform, AmplitudeRevenueEvent);

        FirebaseAnalyticController.TrackingAdRevenue(revenue, adUnitId!, adFormat!, revenuePrecision!, networkName!, placement!);
    }

    /// <summary>The whole seconds the player spent in an interstitial or a rewarded ad.</summary>
    public static void TrackWatchAdSpentTime(MaxAdInfo record, int seconds)
    {
        Debug.LogFormat("spent watch ad time: {0}s", seconds);
        GameAnalyticEventSender.SendDesignEvent(WatchTimeEvent, new Dictionary<string, object>
        {
            ["ad_unit_id"] = record.AdUnitIdentifier,
            ["ad_type"] = record.AdFormat,
            ["network_name"] = record.NetworkName,
            ["placement"] = record.Placement!,
            ["network_placement"] = record.NetworkPlacement,
            ["watch_time"] = string.Format(CultureInfo.InvariantCulture, "{0}", seconds),
        });
    }

    /// <summary>The milestones of the lifetime count of watched ads (each reached once per installation).</summary>
    public static void TrackWatchAdCount(int count)
    {
        switch (count)
        {
            case 3:
                GameAnalyticEventSender.SendDesignEvent("WATCH_3_ADS");
                SingularSDK.Event("WATCH_3_ADS");
                break;
            case 5:
                GameAnalyticEventSender.SendDesignEvent("WATCH_5_ADS");
                SingularSDK.Event("WATCH_5_ADS");
                FirebaseAnalytics.LogEvent("WATCH_5_ADS");
                break;
            case 10:
                FirebaseAnalytics.LogEvent("WATCH_10_ADS");
                break;
            case 20:
                FirebaseAnalytics.LogEvent("WATCH_20_ADS");
                break;
        }
    }
}
