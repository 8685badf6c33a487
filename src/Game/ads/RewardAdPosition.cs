namespace Dockside;

/// <summary>Where a rewarded ad was requested; its value name goes to Amplitude as "rw_position".</summary>
public enum RewardAdPosition
{
    NONE = 0,
    /// <summary>The retry button of the heads-up display.</summary>
    RW_RETRY_GAMEPLAY = 1,
}
