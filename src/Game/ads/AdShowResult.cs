namespace Dockside;

/// <summary>
/// The answer to a full-screen ad request. A refusal is the OR of every refusal flag that applies
/// (12: ads switched off and the formats not set up yet).
/// </summary>
[Flags]
public enum AdShowResult
{
    /// <summary>No ad was asked for (the placement rules refused, or an app-open request failed the ads-allowed test).</summary>
    Unknown = 0,
    /// <summary>The ad was shown and has closed.</summary>
    Completed = 1,
    /// <summary>Refusal: the no-ads state is on.</summary>
    BuyNoAd = 2,
    /// <summary>Refusal: the formats are not set up yet.</summary>
    NotInitialized = 4,
    /// <summary>Refusal: ads are switched off.</summary>
    SetTurnOnAdFalse = 8,
    /// <summary>No ad of the format was ready, or the ad failed to display.</summary>
    AdNotAvailable = 16,
}
