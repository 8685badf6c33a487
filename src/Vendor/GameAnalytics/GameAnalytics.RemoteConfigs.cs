namespace Dockside.Vendor.GameAnalytics;

public static partial class GameAnalytics
{
    /// <summary>
    /// The remote configuration's value for <paramref name="key"/> as text, or
    /// <paramref name="defaultValue"/> while the SDK is not initialised or has no value for the key.
    /// The values are the device's (<see cref="GameAnalyticsDevice.RemoteConfigs"/>).
    /// </summary>
    public static string GetRemoteConfigsValueAsString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        var current = device;
        if (!current.IsInitialized) return defaultValue;
        return current.RemoteConfigs.TryGetValue(key, out var value) ? value : defaultValue;
    }
}
