using System.Globalization;

namespace Dockside;

/// <summary>
/// The game's Amplitude events. Each method builds a fresh map of properties in a fixed order
/// and hands it, with a fixed event name, to the client; nothing is kept, queued or retried.
/// Property values are numbers (32- or 64-bit integers) or texts (enumeration value names,
/// "True"/"False", decimal digits, the revenue's text, texts passed through); a text that is
/// null travels as JSON null. Events asked for before the adapter has handed over the client
/// are dropped. Callable from the main thread and from the ad SDK's callback thread.
/// </summary>
public partial class AmplitudeTracking
{
    public const string LevelStartedEvent = "level started";
    public const string LevelCompletedEvent = "level completed";
    public const string LevelFailedEvent = "level failed";
    public const string LevelRetryEvent = "level retry";
    public const string AdClickedEvent = "ad clicked";
    public const string RewardAdStartedEvent = "reward ad started";
    public const string RewardAdCompletedEvent = "reward ad completed";
    public const string RewardAdFailedEvent = "reward ad failed";
    public const string CannonEvent = "cannon activate";
    public const string ButtonClickEvent = "click button";

    /// <summary>The events of <see cref="TutorialStep"/> 0, 1 and 2.</summary>
    private static readonly string[] TutorialEvents = { "tutorial begin", "tutorial skip", "tutorial complete" };

    public void TrackingLevelStarted(long level) => Send(LevelStartedEvent, new Dictionary<string, object?>
    {
        ["current_level"] = level,
    });

    public void TrackingLevelComplete(long level, int playtime) => Send(LevelCompletedEvent, new Dictionary<string, object?>
    {
        ["current_level"] = level,
        ["level_duration"] = playtime,
    });

    public void TrackingLevelFail(long level, int playtime, LevelEndStatus lvlStatus) => Send(LevelFailedEvent, new Dictionary<string, object?>
    {
        ["current_level"] = level,
        ["level_duration"] = playtime,
        ["fail_type"] = lvlStatus.ToString(),
    });

    /// <summary>The level comes from the player record at the moment of the call, and goes as text (unlike the other level events).</summary>
    public void TrackingLevelRetry() => Send(LevelRetryEvent, new Dictionary<string, object?>
    {
        ["current_level"] = Storage.Db.storage.UserInfo.level.ToString(CultureInfo.InvariantCulture),
    });

    public void TrackingAdClicked() => Send(AdClickedEvent);

    /// <summary><paramref name="adNetwork"/> and <paramref name="placement"/> are not sent; a null ad id goes as the empty text.</summary>
    public void TrackingStartRewardAds(bool status, string? adNetwork, string? adId, string? placement) => Send(RewardAdStartedEvent, new Dictionary<string, object?>
    {
        ["ad_status"] = status.ToString(),
        ["ad_unit_id"] = adId ?? "",
    });

    public void TrackingRewardAdComplete(RewardAdPosition rewardAdsPos) => Send(RewardAdCompletedEvent, new Dictionary<string, object?>
    {
        ["rw_position"] = rewardAdsPos.ToString(),
    });

    public void TrackingRewardAdFailed(RewardAdPosition rewardAdsPos) => Send(RewardAdFailedEvent, new Dictionary<string, object?>
    {
        ["rw_position"] = rewardAdsPos.ToString(),
    });

    /// <summary>One paid ad impression: the arguments become a record, sent by <see cref="TrackingAdRevenue"/>.</summary>
    public void SendAdRevenueToAmplitude(string? adUnitId, double revenue, string? networkName, string? precision, string? placementName,
        string? currency, string? adType, string? platform, string? adAction)
    {
        TrackingAdRevenue(new AdRevenueRecord
        {
            adUnitId = adUnitId,
            revenue = revenue,
            networkName = networkName,
            precision = precision,
            placementName = placementName,
            currency = currency,
            adType = adType,
            platform = platform,
            adAction = adAction,
        });
    }

    /// <summary>Sends the record under its <see cref="AdRevenueRecord.adAction"/>; the revenue goes as text (<see cref="RevenueText"/>).</summary>
    public void TrackingAdRevenue(AdRevenueRecord data) => Send(data.adAction ?? "", new Dictionary<string, object?>
    {
        ["ad_unit_id"] = data.adUnitId,
        ["$ad_revenue"] = RevenueText(data.revenue),
        ["ad_network_name"] = data.networkName,
        ["ad_precision"] = data.precision,
        ["ad_placement_name"] = data.placementName,
        ["ad_currency"] = data.currency,
        ["ad_type"] = data.adType,
        ["ad_platform"] = data.platform,
    });

    /// <summary>A step outside the table sends an event whose name is the empty text.</summary>
    public void TrackingTutorial(TutorialStep step)
    {
        int index = (int)step;
        Send(index >= 0 && index < TutorialEvents.Length ? TutorialEvents[index] : "");
    }

    public void TrackingCanon() => Send(CannonEvent);

    public void TrackingButtonClick(SettingType typeSetting) => Send(ButtonClickEvent, new Dictionary<string, object?>
    {
        ["setting_type"] = typeSetting.ToString(),
    });

    /// <summary>
    /// The revenue in the general format of the current culture, rounded to 15 significant
    /// digits: trailing zeros dropped, the culture's decimal separator, the exponent form below
    /// 0.0001 (1E-05). 15 digits, not the shortest round-trip text: 0.1 + 0.2 reads 0.3.
    /// </summary>
    public static string RevenueText(double revenue) => revenue.ToString("G15", CultureInfo.CurrentCulture);

    private void Send(string eventName) => amplitude?.LogEvent(eventName);

    private void Send(string eventName, Dictionary<string, object?> properties) => amplitude?.LogEvent(eventName, properties);
}
