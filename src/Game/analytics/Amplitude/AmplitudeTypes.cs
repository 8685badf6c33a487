namespace Dockside;

/// <summary>Steps of the tutorial; each has its own Amplitude event.</summary>
public enum TutorialStep
{
    begin = 0,
    skip = 1,
    complete = 2,
}

/// <summary>The buttons of the settings screen reported by "click button".</summary>
public enum SettingType
{
    exit = 0,
    sound = 1,
    music = 2,
}

/// <summary>How a rewarded ad ended.</summary>
public enum RewardAdResult
{
    cancel = 0,
    complete = 1,
}

/// <summary>One ad revenue report on its way to Amplitude.</summary>
public class AdRevenueRecord
{
    public string? adUnitId;
    public double revenue;
    public string? networkName;
    public string? precision;
    public string? placementName;
    public string? currency;
    public string? adType;
    public string? platform;
    /// <summary>The Amplitude event name the report is sent under.</summary>
    public string? adAction;
}
