namespace Dockside.Vendor.GameAnalytics;

/// <summary>Where the player stands in a progression.</summary>
public enum GAProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>The player's answer to the platform's tracking-authorisation question (iPhone).</summary>
public enum TrackingAuthorization
{
    NotDetermined,
    Restricted,
    Denied,
    Authorized,
}

/// <summary>Receives the answer to <see cref="GameAnalytics.RequestTrackingAuthorization"/>: exactly one of these is called.</summary>
public interface IGameAnalyticsATTListener
{
    void GameAnalyticsATTListenerNotDetermined();
    void GameAnalyticsATTListenerRestricted();
    void GameAnalyticsATTListenerDenied();
    void GameAnalyticsATTListenerAuthorized();
}
