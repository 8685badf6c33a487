using System.Globalization;
using Dockside.Engine;
using Dockside.Vendor.GameAnalytics;

namespace Vell.Analytic;

/// <summary>
/// Five ad settings that GameAnalytics' remote configuration could give, with built-in defaults.
/// The GameAnalytics adapter makes one with its defaults; nothing in the game loads it or reads
/// it (the ad rules take their values from the Amplitude configuration). The developer panel
/// lists its properties in their declaration order.
/// </summary>
public class GameAnalyticRemoteSettings
{
    private int interEnd = 1;
    private bool focusAd = false;
    private int showReview = 5;
    private bool turnOnAds = false;
    private int interPause = 3;

    public int InterEnd => interEnd;
    public bool FocusAd => focusAd;
    public int ShowReview => showReview;
    public bool TurnOnAds => turnOnAds;
    public int InterPause => interPause;

    /// <summary>
    /// Reads the five values as text (each with its default text), converts and stores them one by
    /// one, then, when ads are switched on, hands the focus-ad switch to the ad wrapper and asks it
    /// for the banner. A text that does not convert stops the load (the values stored before it stay)
    /// and raises an <see cref="EngineException"/>.
    /// </summary>
    public void LoadFromRemote()
    {
        string interEndText = GameAnalytics.GetRemoteConfigsValueAsString("inter_end", "1");
        string focusAdText = GameAnalytics.GetRemoteConfigsValueAsString("focus_ad", "false");
        string turnOnAdsText = GameAnalytics.GetRemoteConfigsValueAsString("turn_on_ads", "false");
        string showReviewText = GameAnalytics.GetRemoteConfigsValueAsString("show_review", "5");
        string interPauseText = GameAnalytics.GetRemoteConfigsValueAsString("inter_pause", "3");
        try
        {
            interEnd = ConvertValue<int>(interEndText);
            focusAd = ConvertValue<bool>(focusAdText);
            turnOnAds = ConvertValue<bool>(turnOnAdsText);
            showReview = ConvertValue<int>(showReviewText);
            interPause = ConvertValue<int>(interPauseText);
        }
        catch (Exception e)
        {
            throw new EngineException(string.Format(CultureInfo.InvariantCulture, "Can not cast string to int \n Detail: {0}", e));
        }
        if (turnOnAds) ApplyAdSwitches();
    }

    /// <summary>The text as a value of T, by the runtime's culture-invariant conversion; a text that does not convert throws.</summary>
    public static T ConvertValue<T>(string text) => (T)Convert.ChangeType(text, typeof(T), CultureInfo.InvariantCulture);

    /// <summary>One row per property, in declaration order: its name and its value as text.</summary>
    public List<RemoteSettingsRow> ListValues()
    {
        var rows = new List<RemoteSettingsRow>();
        foreach (var property in RemoteSettingsLister.GetProperties(this))
            rows.Add(new RemoteSettingsRow { name = property.Name, value = RemoteSettingsLister.GetPropertyValue(this, property) });
        return rows;
    }

    private void ApplyAdSwitches()
    {
        var wrapper = Vell.Ad.ApplovinMaxController.Instance;
        wrapper.SetFocusAd(focusAd);
        wrapper.ShowBanner();
    }
}

/// <summary>One line of the developer panel: a property's name and its value as text.</summary>
public class RemoteSettingsRow
{
    public string name = "";
    public string value = "";
}

/// <summary>Reads an object's public properties for the developer panel.</summary>
public static class RemoteSettingsLister
{
    /// <summary>
    /// The public instance properties of the object, in the order they are declared. Reflection
    /// promises no order, so they are sorted by their metadata token, which follows the source.
    /// </summary>
    public static List<System.Reflection.PropertyInfo> GetProperties(object settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.GetType()
            .GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .OrderBy(p => p.MetadataToken)
            .ToList();
    }

    /// <summary>The property's value on the object as text (integers in decimal digits, booleans "True" or "False").</summary>
    public static string GetPropertyValue(object target, System.Reflection.PropertyInfo property) =>
        Convert.ToString(property.GetValue(target), CultureInfo.InvariantCulture) ?? "";
}
