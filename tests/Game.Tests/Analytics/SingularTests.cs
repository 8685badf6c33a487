/*
 * Sends one bare event and one ad-revenue report through SingularSDK and compares the recorded
 * JSON text, so field order and value types count as well.
 */
using Dockside.Vendor.Singular;

namespace Dockside.Game.Tests.Analytics;

/// <summary>The Singular stand-in: bare named events and ad-revenue reports as recorded.</summary>
public class SingularTests : AnalyticsTestBase
{
    [Fact]
    public void A_revenue_report_carries_platform_currency_revenue_then_its_attributes_in_order()
    {
        SingularSDK.Event("WATCH_3_ADS");
        // Platform, currency and revenue come from the constructor and lead the record; each With
        // call adds a field after them.
        SingularSDK.AdRevenue(new SingularAdData("AppLovinMax", "USD", 0.0125)
            .With("ad_unit_id", "unit")
            .With("ad_type", "BANNER")
            .With("ad_precision", null)
            .With("ad_mediation_platform", "net")
            .With("ad_placement_name", "home")
            .With("ad_type", "MREC"));   // a second value replaces the first, in its place

        var sent = Events("singular");
        Assert.Equal(new[] { "WATCH_3_ADS", SingularAdData.EventName }, sent.Select(e => e.Name));
        Assert.Equal("{}", sent[0].Properties.GetRawText());
        // ad_type keeps its second position among the attributes but holds MREC, and the null
        // precision is written as a JSON null instead of being left out.
        Assert.Equal("{\"ad_platform\":\"AppLovinMax\",\"ad_currency\":\"USD\",\"ad_revenue\":0.0125,\"ad_unit_id\":\"unit\",\"ad_type\":\"MREC\",\"ad_precision\":null,\"ad_mediation_platform\":\"net\",\"ad_placement_name\":\"home\"}",
            sent[1].Properties.GetRawText());
    }
}
