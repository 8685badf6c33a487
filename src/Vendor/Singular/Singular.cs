namespace Dockside.Vendor.Singular;

/// <summary>The Singular attribution SDK: named events and ad-revenue reports. Callable from any thread. Where its events go is wiring (SingularWiring.cs).</summary>
public static partial class SingularSDK
{
    /// <summary>A named event without attributes.</summary>
    public static void Event(string name) => events.Append("singular", name);

    /// <summary>One ad impression's revenue, with its attributes.</summary>
    public static void AdRevenue(SingularAdData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        events.Append("singular", SingularAdData.EventName, data.Fields());
    }
}

/// <summary>
/// An ad-revenue report: the ad platform, the currency and the revenue, plus named attributes
/// (for example "ad_unit_id", "ad_type"), in the order they are added.
/// </summary>
public sealed class SingularAdData
{
    /// <summary>The name under which Singular records an ad-revenue report.</summary>
    internal const string EventName = "ad_revenue";

    private readonly List<KeyValuePair<string, object?>> attributes = new();

    public SingularAdData(string adPlatform, string currency, double revenue)
    {
        AdPlatform = adPlatform;
        Currency = currency;
        Revenue = revenue;
    }

    public string AdPlatform { get; }
    public string Currency { get; }
    public double Revenue { get; }

    /// <summary>Adds (or replaces) one attribute; returns the report for chaining.</summary>
    public SingularAdData With(string attribute, string? value)
    {
        int at = attributes.FindIndex(a => a.Key == attribute);
        if (at >= 0) attributes[at] = new(attribute, value);
        else attributes.Add(new(attribute, value));
        return this;
    }

    internal IEnumerable<KeyValuePair<string, object?>> Fields()
    {
        yield return new("ad_platform", AdPlatform);
        yield return new("ad_currency", Currency);
        yield return new("ad_revenue", Revenue);
        foreach (var a in attributes) yield return a;
    }
}
