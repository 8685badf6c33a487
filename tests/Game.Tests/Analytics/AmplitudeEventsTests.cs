/*
 * Checks what AmplitudeTracking records for its calls, down to the JSON text of the values. The
 * constructor stores a player at level 12, points Amplitude at the test's events file and hands
 * the initialised client to a tracking component. Most tests then go through Only, which runs one
 * call and returns the one event it added. Raw JSON is compared, so key order and the difference
 * between a number and a text both count. The last test uses a second component that is given no
 * client.
 */
using System.Globalization;
using Dockside.Engine;
using Dockside.Vendor.Amplitude;
using Storage;

namespace Dockside.Game.Tests.Analytics;

/// <summary>The Amplitude event catalogue: names, keys, order and the JSON form of every value.</summary>
public class AmplitudeEventsTests : AnalyticsTestBase
{
    /// <summary>
    /// Shared by the tests through Only; it already holds its client when a test body starts.
    /// </summary>
    private readonly AmplitudeTracking tracking;

    public AmplitudeEventsTests()
    {
        // The retry row of the catalogue expects this level back as the text "12". The other rows
        // pass their level as an argument or send none.
        engine.Prefs!.SetString("USER_INFO", "{\"coin\":0,\"score\":0,\"level\":12}");
        engine.Add(new GameObject("Db", typeof(Db)));
        // The platform is set before the client is fetched and initialised, so the client handed
        // over below works with this test's events file.
        Amplitude.UsePlatform(new AmplitudePlatform(null, events));
        var client = Amplitude.GetInstance();
        client.Init("test-key");
        var go = new GameObject("AmplitudeController");
        tracking = go.AddComponent<AmplitudeTracking>();
        engine.Add(go);
        // Without this hand-over the component drops its events, as the last test shows.
        tracking.Init(client);
    }

    /// <summary>
    /// Counts the events before the call and looks only at those after it, so events recorded
    /// during set-up are not taken for the result. Assert.Single fails on none as well as on two,
    /// so a dropped event and a doubled one both show up.
    /// </summary>
    private ServiceEvent Only(Action<AmplitudeTracking> send)
    {
        int before = Events().Count;
        send(tracking);
        var sent = Events().Skip(before).ToList();
        var e = Assert.Single(sent);
        Assert.Equal("amplitude", e.Service);
        return e;
    }

    /// <summary>
    /// Levels and durations go as numbers, and 5000000000 shows that a level may exceed 32 bits.
    /// The retry sends its level as text, ad_status is the text "True" or "False", and a null ad
    /// unit id becomes an empty text. The second and fourth arguments of TrackingStartRewardAds
    /// appear nowhere in the event. A tutorial step with no name of its own, such as 5, still sends
    /// an event, with an empty name.
    /// </summary>
    public static TheoryData<string, Action<AmplitudeTracking>, string, string> Catalogue => new()
    {
        // case                    call                                                                event                 properties as sent
        { "level started",         t => t.TrackingLevelStarted(3),                                     "level started",      "{\"current_level\":3}" },
        { "win in 42 s",           t => t.TrackingLevelComplete(7, 42),                                "level completed",    "{\"current_level\":7,\"level_duration\":42}" },
        { "out of moves",          t => t.TrackingLevelFail(3, 15, LevelEndStatus.out_of_move),        "level failed",       "{\"current_level\":3,\"level_duration\":15,\"fail_type\":\"out_of_move\"}" },
        { "out of trays",          t => t.TrackingLevelFail(3, 15, LevelEndStatus.out_of_slots),       "level failed",       "{\"current_level\":3,\"level_duration\":15,\"fail_type\":\"out_of_slots\"}" },
        { "big level",             t => t.TrackingLevelStarted(5_000_000_000L),                        "level started",      "{\"current_level\":5000000000}" },
        { "retry: level as text",  t => t.TrackingLevelRetry(),                                        "level retry",        "{\"current_level\":\"12\"}" },
        { "ad clicked",            t => t.TrackingAdClicked(),                                         "ad clicked",         "{}" },
        { "reward ad shown",       t => t.TrackingStartRewardAds(true, "", "rw-unit", "retry"),        "reward ad started",  "{\"ad_status\":\"True\",\"ad_unit_id\":\"rw-unit\"}" },
        { "reward ad load failed", t => t.TrackingStartRewardAds(false, "", "rw-unit", ""),            "reward ad started",  "{\"ad_status\":\"False\",\"ad_unit_id\":\"rw-unit\"}" },
        { "no ad id",              t => t.TrackingStartRewardAds(false, null, null, null),             "reward ad started",  "{\"ad_status\":\"False\",\"ad_unit_id\":\"\"}" },
        { "reward paid out",       t => t.TrackingRewardAdComplete(RewardAdPosition.RW_RETRY_GAMEPLAY), "reward ad completed", "{\"rw_position\":\"RW_RETRY_GAMEPLAY\"}" },
        { "no reward ad ready",    t => t.TrackingRewardAdFailed(RewardAdPosition.NONE),               "reward ad failed",   "{\"rw_position\":\"NONE\"}" },
        { "tutorial begin",        t => t.TrackingTutorial(TutorialStep.begin),                        "tutorial begin",     "{}" },
        { "tutorial skip",         t => t.TrackingTutorial(TutorialStep.skip),                         "tutorial skip",      "{}" },
        { "tutorial complete",     t => t.TrackingTutorial(TutorialStep.complete),                     "tutorial complete",  "{}" },
        { "tutorial step 5",       t => t.TrackingTutorial((TutorialStep)5),                           "",                   "{}" },
        { "cannon",                t => t.TrackingCanon(),                                             "cannon activate",    "{}" },
        { "sound button",          t => t.TrackingButtonClick(SettingType.sound),                      "click button",       "{\"setting_type\":\"sound\"}" },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_event_has_its_name_keys_order_and_value_forms(string @case, Action<AmplitudeTracking> send, string name, string properties)
    {
        // The label only tells the rows apart in the test report; the discard marks it as
        // deliberately unused.
        _ = @case;
        var e = Only(send);
        Assert.Equal(name, e.Name);
        // The raw text keeps quotes and key order, so a level sent as "3" would not match a row
        // that expects 3.
        Assert.Equal(properties, e.Properties.GetRawText());
    }

    [Fact]
    public void The_retry_reads_the_level_stored_at_the_moment_of_the_call()
    {
        // The level changes after the component was set up, so getting "-3" and not "12" proves
        // that the call reads the store afresh. It also shows that a negative level is passed on
        // unchanged.
        var info = Db.storage.UserInfo;
        info.level = -3;
        Db.storage.UserInfo = info;
        Assert.Equal("\"-3\"", Only(t => t.TrackingLevelRetry()).Raw("current_level"));
    }

    /// <summary>
    /// The invariant culture is read-only, so a writable clone is changed. Only the decimal
    /// separator differs, which keeps the expected texts independent of the culture data installed
    /// on the machine.
    /// </summary>
    private static CultureInfo CommaCulture()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        return culture;
    }

    /// <summary>
    /// The exponent form starts below 0.0001: that value stays "0.0001", while 0.00001 becomes
    /// "1E-05". The culture changes the separator alone, so "1E-05" is the same in both cultures
    /// and 0.000012 turns into "1,2E-05".
    /// </summary>
    public static TheoryData<double, bool, string> Revenues => new()
    {
        // revenue        comma culture  "$ad_revenue"
        { 0.0125,         false,         "0.0125" },
        { 0.0125,         true,          "0,0125" },
        { 0.00001,        false,         "1E-05" },
        { 0.00001,        true,          "1E-05" },
        { 0.000012,       true,          "1,2E-05" },
        { 0.0001,         false,         "0.0001" },
        { 0.1 + 0.2,      false,         "0.3" },            // 15 digits, not the round-trip 0.30000000000000004
        { 0.1 + 0.2,      true,          "0,3" },
        { 1.0 / 3.0,      false,         "0.333333333333333" },
        { 2.0,            false,         "2" },
        { 0.0,            false,         "0" },
    };

    [Theory]
    [MemberData(nameof(Revenues))]
    public void The_revenue_goes_as_text_in_the_current_culture_with_15_significant_digits(double revenue, bool comma, string expected)
    {
        // The culture outlives the test method unless it is put back, and would then change number
        // texts in code that runs later on this thread. The finally block restores it even when an
        // assertion fails.
        var keep = CultureInfo.CurrentCulture;
        try
        {
            if (comma) CultureInfo.CurrentCulture = CommaCulture();
            var e = Only(t => t.SendAdRevenueToAmplitude("unit", revenue, "net", "exact", "place", "USD", "BANNER", "ApplovinMax", "ad revenue"));
            // The added quotes are part of the check: the revenue must be a JSON text, not a
            // number.
            Assert.Equal("\"" + expected + "\"", e.Raw("$ad_revenue"));
        }
        finally { CultureInfo.CurrentCulture = keep; }
    }

    [Fact]
    public void The_revenue_event_is_named_by_its_action_with_eight_properties_in_order_and_null_texts_as_null()
    {
        // The last argument becomes the event's name and the other eight become its properties, in
        // argument order. The quotes and line break in the unit id try the escaping, and the null
        // network name must stay a JSON null, unlike the null unit id of a reward ad, which
        // becomes an empty text.
        var e = Only(t => t.SendAdRevenueToAmplitude("unit \"7\"\nb", 0.5, null, "estimated", "home", "USD", "INTER", "ApplovinMax", "ad revenue"));

        Assert.Equal("ad revenue", e.Name);
        Assert.Equal(new[] { "ad_unit_id", "$ad_revenue", "ad_network_name", "ad_precision", "ad_placement_name", "ad_currency", "ad_type", "ad_platform" }, e.Keys);
        Assert.Equal("unit \"7\"\nb", e.Properties.GetProperty("ad_unit_id").GetString());   // escaped in the file, intact when read
        Assert.Equal("null", e.Raw("ad_network_name"));
        Assert.Equal(new[] { "\"0.5\"", "\"estimated\"", "\"home\"", "\"USD\"", "\"INTER\"", "\"ApplovinMax\"" },
            new[] { "$ad_revenue", "ad_precision", "ad_placement_name", "ad_currency", "ad_type", "ad_platform" }.Select(e.Raw));
    }

    [Fact]
    public void Events_asked_for_before_the_client_is_handed_over_are_dropped()
    {
        // This component never gets Init. The constructor has already initialised the client
        // itself, so the events are lost because this component does not hold it.
        var go = new GameObject("Early");
        var early = go.AddComponent<AmplitudeTracking>();
        engine.Add(go);
        early.TrackingLevelStarted(1);
        early.TrackingAdClicked();
        Assert.Empty(Events());
    }
}
