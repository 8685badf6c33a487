using Dockside.Engine;

namespace Dockside.Vendor.AppLovin;

/// <summary>The five kinds of ad the network serves.</summary>
public enum MaxAdFormat { AppOpen, Interstitial, Rewarded, Banner, MRec }

/// <summary>Where a banner sits on the screen.</summary>
public enum MaxBannerPosition { TopLeft, TopCenter, TopRight, Centered, CenterLeft, CenterRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>Where an ad view (the medium rectangle) sits on the screen.</summary>
public enum MaxAdViewPosition { TopLeft, TopCenter, TopRight, Centered, CenterLeft, CenterRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>Why a load or a display failed. Logged by name.</summary>
public enum MaxErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    AdLoadFailed = -5001,
    AdDisplayFailed = -4205,
    NetworkError = -1000,
    NetworkTimeout = -1001,
    NoNetwork = -1009,
    FullscreenAdAlreadyShowing = -23,
    FullscreenAdNotReady = -24,
    InvalidAdUnitId = -5603,
    SdkNotInitialized = -5601,
}

/// <summary>The error of a failed load or display.</summary>
public sealed class MaxErrorInfo
{
    internal MaxErrorInfo(MaxErrorCode code, string message)
    {
        Code = code;
        Message = message;
    }

    public MaxErrorCode Code { get; }
    public string Message { get; }

    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>
/// One ad as the network describes it in its notifications. Texts the network does not know stay
/// null (a placement that was never given, for instance).
/// </summary>
public sealed class MaxAdInfo
{
    /// <summary>The ad unit the ad was loaded for.</summary>
    public string AdUnitIdentifier { get; internal init; } = "";
    /// <summary>"APPOPEN", "INTER", "REWARDED", "BANNER" or "MREC".</summary>
    public string AdFormat { get; internal init; } = "";
    /// <summary>The network that filled the ad.</summary>
    public string NetworkName { get; internal init; } = "";
    /// <summary>The filling network's own placement id.</summary>
    public string NetworkPlacement { get; internal init; } = "";
    /// <summary>The placement name the game gave at show (or set on the view), else null.</summary>
    public string? Placement { get; internal init; }
    /// <summary>The creative that was served.</summary>
    public string CreativeIdentifier { get; internal init; } = "";
    /// <summary>Revenue of this impression in US dollars.</summary>
    public double Revenue { get; internal init; }
    /// <summary>How exact <see cref="Revenue"/> is: "exact", "estimated", "publisher_defined" or "undisclosed".</summary>
    public string RevenuePrecision { get; internal init; } = "";

    /// <summary>The label the network uses for a format in <see cref="AdFormat"/>.</summary>
    internal static string FormatLabel(MaxAdFormat format) => format switch
    {
        MaxAdFormat.AppOpen => "APPOPEN",
        MaxAdFormat.Interstitial => "INTER",
        MaxAdFormat.Rewarded => "REWARDED",
        MaxAdFormat.Banner => "BANNER",
        _ => "MREC",
    };
}

/// <summary>The reward a rewarded ad grants.</summary>
public sealed record MaxReward(string Label, int Amount);

/// <summary>What initialisation reports. Nothing in the game reads it beyond its arrival.</summary>
public sealed record MaxSdkConfiguration(bool IsSuccessfullyInitialized, string CountryCode);

/// <summary>
/// The notifications of one full-screen format (app-open, interstitial). Every one is delivered
/// on the engine's main thread, in the frame after the event happened at the latest.
/// The first argument of each is the ad unit id.
/// </summary>
public class MaxFullscreenAdEvents
{
    public event Action<string, MaxAdInfo>? OnAdLoadedEvent;
    public event Action<string, MaxErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, MaxAdInfo>? OnAdDisplayedEvent;
    public event Action<string, MaxErrorInfo, MaxAdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, MaxAdInfo>? OnAdClickedEvent;
    /// <summary>The ad was closed.</summary>
    public event Action<string, MaxAdInfo>? OnAdHiddenEvent;
    /// <summary>The impression was paid for (right after display).</summary>
    public event Action<string, MaxAdInfo>? OnAdRevenuePaidEvent;

    internal Action<string, MaxAdInfo>? Loaded => OnAdLoadedEvent;
    internal Action<string, MaxErrorInfo>? LoadFailed => OnAdLoadFailedEvent;
    internal Action<string, MaxAdInfo>? Displayed => OnAdDisplayedEvent;
    internal Action<string, MaxErrorInfo, MaxAdInfo>? DisplayFailed => OnAdDisplayFailedEvent;
    internal Action<string, MaxAdInfo>? Clicked => OnAdClickedEvent;
    internal Action<string, MaxAdInfo>? Hidden => OnAdHiddenEvent;
    internal Action<string, MaxAdInfo>? RevenuePaid => OnAdRevenuePaidEvent;
}

/// <summary>The notifications of rewarded ads: those of every full-screen ad, and the reward.</summary>
public sealed class MaxRewardedAdEvents : MaxFullscreenAdEvents
{
    /// <summary>The player has earned the reward (the ad's countdown ran out).</summary>
    public event Action<string, MaxReward, MaxAdInfo>? OnAdReceivedRewardEvent;

    internal Action<string, MaxReward, MaxAdInfo>? Reward => OnAdReceivedRewardEvent;
}

/// <summary>The notifications of an ad view (banner, medium rectangle), on the main thread.</summary>
public sealed class MaxAdViewEvents
{
    public event Action<string, MaxAdInfo>? OnAdLoadedEvent;
    public event Action<string, MaxErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, MaxAdInfo>? OnAdClickedEvent;
    /// <summary>An impression was paid for: the loaded view came on screen.</summary>
    public event Action<string, MaxAdInfo>? OnAdRevenuePaidEvent;

    internal Action<string, MaxAdInfo>? Loaded => OnAdLoadedEvent;
    internal Action<string, MaxErrorInfo>? LoadFailed => OnAdLoadFailedEvent;
    internal Action<string, MaxAdInfo>? Clicked => OnAdClickedEvent;
    internal Action<string, MaxAdInfo>? RevenuePaid => OnAdRevenuePaidEvent;
}
