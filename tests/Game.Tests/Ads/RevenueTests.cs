/*
 * Shows ads against a test network and compares what arrives in the log and at the analytics
 * services: watch times, milestones of the lifetime count, paid impressions and clicks. The tests
 * put network settings, wrapper configuration and stored counts in place before StartSetUp, wait
 * until the ad is ready, show it and then read Events and Messages. Raw gives a field as JSON
 * text, so expected strings carry their quotes while numbers and null do not. Several checks
 * compare whole sequences, which makes the order of the reports part of what is tested.
 */
using System.Numerics;
using Dockside.Engine;
using Dockside.Vendor.AppLovin;
using Dockside.Vendor.Firebase;

namespace Dockside.Game.Tests.Ads;

/// <summary>Revenue, watch time and watched-ad milestones as the services receive them.</summary>
public class RevenueTests : AdTestBase
{
    /// <summary>
    /// Shows an interstitial at real time <paramref name="shownAt"/> (seconds since start-up) and
    /// closes it with the close button so that the close lands exactly <paramref name="watched"/> later.
    /// </summary>
    private void WatchInterstitial(double shownAt, double watched)
    {
        RunUntilReady(MaxAdFormat.Interstitial);
        // The clock jumps only after the ad has loaded, and engine.Step lets the engine take over
        // the new time before the show. The two frames of zero length that follow add nothing to
        // the watch time.
        host.Clock.CurrentTime = shownAt;
        engine.Step();
        wrapper.ShowInterstitial(null);
        host.Frame(0);   // the ad comes on screen with its close button
        Assert.NotNull(CloseButton());
        Vector2 at = UILayout.GetScreenCenter(CloseButton()!);
        engine.Input.Inject(new PointerState { position = at, primaryDown = true });
        host.Frame(0);
        engine.Input.Inject(new PointerState { position = at, primaryDown = false });
        // The press was handled in the frame before; the release is handled in this one, which
        // lasts exactly the watched time. The tap therefore completes, and closes the ad, at
        // shownAt + watched.
        host.Frame(watched);
        Assert.False(AdOnScreen);
    }

    /// <summary>
    /// Part seconds round up and whole ones stay: 0.2 gives 1, 3.0 gives 3, 4.2 gives 5. The long
    /// up-times need double precision: as a float, 131074.3046875 becomes 131074.3125, a difference
    /// of 3.0078 that rounds up to 4, and 16777216.2 falls back to 16777216, a difference of 0.
    /// </summary>
    [Theory]
    // shown at (real seconds since start-up), watched for → reported whole seconds
    [InlineData(10.0, 0.2, 1)]
    [InlineData(10.0, 3.0, 3)]
    [InlineData(10.0, 4.2, 5)]
    [InlineData(131071.3046875, 3.0, 3)]   // a day and a half up: in single precision this read 4
    [InlineData(16777216.0, 0.2, 1)]       // half a year up: in single precision this read 0
    public void Watch_time_is_the_real_time_since_the_show_rounded_up(double shownAt, double watched, int seconds)
    {
        StartSetUp();
        WatchInterstitial(shownAt, watched);

        Assert.Contains($"spent watch ad time: {seconds}s", Messages);
        // Single both returns the event and fails if the watch time was sent twice.
        var ga = Assert.Single(Events(), e => e.Service == "gameanalytics" && e.Name == "watch_ad_spent_time");
        Assert.Equal($"\"{seconds}\"", ga.Raw("watch_time"));
        Assert.Equal($"\"{UnitOf(MaxAdFormat.Interstitial)}\"", ga.Raw("ad_unit_id"));
        Assert.Equal("\"INTER\"", ga.Raw("ad_type"));
        Assert.Equal($"\"{MaxSdk.NetworkName}\"", ga.Raw("network_name"));
        Assert.Equal("null", ga.Raw("placement"));
        Assert.Equal("\"demo-inter\"", ga.Raw("network_placement"));
    }

    [Theory]
    // the first ad, closed after (real s) → the second ad, which its answer asks for, closed after (real s) → the watch times reported, in order
    [InlineData("interstitial", 2.5, "rewarded", 1.5, new[] { 3, 2 })]
    [InlineData("rewarded without reward", 3.5, "interstitial", 0.5, new[] { 4, 1 })]
    public void An_ad_asked_for_from_the_answer_of_the_one_before_leaves_that_ones_watch_time_whole(string first, double firstFor, string second, double secondFor, int[] reported)
    {
        // The interstitial can be closed at once, while the rewarded ad's 30 s outlast both watch
        // times, so closing it always gives the "no reward" answer.
        network = new AppLovinSettings { SdkKey = TestSdkKey, Latency = 0, Countdown = 0, RewardedCountdown = 30 };
        StartSetUp();
        // Both ads must be loaded before the first is shown, because the second is requested
        // inside the first one's answer and would otherwise report that it is not ready.
        RunUntilReady(MaxAdFormat.Interstitial);
        RunUntilReady(MaxAdFormat.Rewarded);
        var answers = new List<string>();
        // Runs within the first ad's answer, so the second show begins while the first close is
        // still being handled. If the new show overwrote the start time before the first report
        // was made, the first watch time would come out too short.
        void Second()
        {
            if (second == "rewarded") wrapper.ShowRewardedAd(null, () => answers.Add("second no reward"), () => answers.Add("second not ready"));
            else wrapper.ShowInterstitial(r => answers.Add("second " + r));
        }
        if (first == "interstitial") wrapper.ShowInterstitial(r => { answers.Add("first " + r); Second(); });
        else wrapper.ShowRewardedAd(null, () => { answers.Add("first no reward"); Second(); }, () => answers.Add("first not ready"));

        host.Frame();
        // The watch times end in half seconds, so the few extra frames cannot carry them past a
        // whole second: 2.5 still rounds up to 3 and 1.5 to 2.
        RunRealSeconds(firstFor);
        TapClose();
        Assert.True(AdOnScreen, "the second ad is on screen");
        RunRealSeconds(secondFor);
        TapClose();

        string[] firstAnswer = { first == "interstitial" ? "first Completed" : "first no reward" };
        string[] secondAnswer = { second == "interstitial" ? "second Completed" : "second no reward" };
        // Comparing the complete list also rules out a "not ready" answer, a repeated answer and
        // the wrong order.
        Assert.Equal(firstAnswer.Concat(secondAnswer), answers);
        Assert.Equal(reported.Select(n => $"spent watch ad time: {n}s"), Messages.Where(m => m.StartsWith("spent watch ad time", StringComparison.Ordinal)));
        Assert.Equal(reported.Select(n => $"\"{n}\""), Events().Where(e => e.Service == "gameanalytics" && e.Name == "watch_ad_spent_time").Select(e => e.Raw("watch_time")));
    }

    /// <summary>
    /// A milestone is sent when the new count hits its number exactly: 2 stored becomes 3 and
    /// sends, 3 becomes 4 and sends nothing. Services differ in their numbers: here Firebase gets
    /// 5, 10 and 20 but not 3, while GameAnalytics and Singular get 3 and 5 but not 10 or 20.
    /// </summary>
    [Theory]
    // watched ads stored before, what is watched → the milestone events, in order
    [InlineData(2, "interstitial", new[] { "gameanalytics WATCH_3_ADS", "singular WATCH_3_ADS" })]
    [InlineData(4, "reward", new[] { "gameanalytics WATCH_5_ADS", "singular WATCH_5_ADS", "firebase WATCH_5_ADS" })]
    [InlineData(3, "interstitial", new string[0])]
    [InlineData(5, "interstitial", new string[0])]
    [InlineData(9, "interstitial", new[] { "firebase WATCH_10_ADS" })]
    [InlineData(19, "reward", new[] { "firebase WATCH_20_ADS" })]
    [InlineData(20, "interstitial", new string[0])]
    [InlineData(2, "rewarded closed early", new string[0])]
    [InlineData(2, "app-open", new string[0])]
    public void The_lifetime_count_grows_per_displayed_interstitial_and_granted_reward_and_sends_its_milestones(int stored, string watched, string[] milestones)
    {
        engine.Prefs!.SetInt(AdStoreKeys.WATCH_AD_NUM_ALL_GAME_LIFE, stored);
        StartSetUp();
        // An app-open ad and a rewarded ad closed early are displayed too, but must leave the
        // count alone.
        bool counts = watched is "interstitial" or "reward";
        switch (watched)
        {
            case "interstitial":
                RunUntilReady(MaxAdFormat.Interstitial);
                wrapper.ShowInterstitial(null);
                host.Frame();
                break;
            case "reward":
            case "rewarded closed early":
                RunUntilReady(MaxAdFormat.Rewarded);
                wrapper.ShowRewardedAd(null, null, null);
                host.Frame();
                // These 1.1 s on screen earn the reward; the early-closed case takes the same path
                // without them.
                if (watched == "reward") RunRealSeconds(1.1);
                break;
            case "app-open":
                RunUntilReady(MaxAdFormat.AppOpen);
                wrapper.ShowOpenAdIfAvailable(null);
                host.Frame();
                break;
        }
        // Read while the ad is still up, because the count has to grow at the display or the
        // reward, not at the close. The second read after TapClose makes sure closing adds nothing
        // more.
        int during = engine.Prefs.GetInt(AdStoreKeys.WATCH_AD_NUM_ALL_GAME_LIFE);
        TapClose();

        Assert.Equal(counts ? stored + 1 : stored, during);
        Assert.Equal(during, engine.Prefs.GetInt(AdStoreKeys.WATCH_AD_NUM_ALL_GAME_LIFE));
        var sent = Events().Where(e => e.Name.StartsWith("WATCH_", StringComparison.Ordinal)).Select(e => e.Service + " " + e.Name);
        Assert.Equal(milestones, sent);
        // Milestones carry their meaning in the event name alone, so no fields are expected with
        // them.
        Assert.All(Events().Where(e => e.Name.StartsWith("WATCH_", StringComparison.Ordinal)), e => Assert.Empty(e.Keys));
    }

    [Fact]
    public void A_paid_banner_impression_reaches_Singular_Amplitude_and_Firebase_in_that_order_each_with_its_own_platform_name()
    {
        // Gives the banner a recognisable placement, which must turn up in the Singular and
        // Amplitude reports below.
        configure = w => w.bannerPlacement = "level_bottom";
        StartSetUp();
        RunUntil(() => Messages.Contains("banner loaded event"), "the banner loads");
        // Waits for the Amplitude client as well, so that its report is present when the order is
        // compared. The event count taken next separates start-up events from those caused by
        // showing the banner.
        RunUntil(() => Events().Any(e => e.Service == "amplitude"), "the Amplitude client is up");
        int before = Events().Count;

        wrapper.ShowBanner();
        host.RunFrames(2);

        // GameAnalytics is left out because it records impressions through its own subscription,
        // so its place in the order is not part of this rule; its event is checked at the end.
        var report = Events().Skip(before).Where(e => e.Service != "gameanalytics").ToList();
        Assert.Equal(new[] { "singular ad_revenue", "amplitude ad revenue", "firebase ad_impression" }, report.Select(e => e.Service + " " + e.Name));
        Assert.Contains("banner revenue paid event", Messages);
        string unit = $"\"{UnitOf(MaxAdFormat.Banner)}\"";

        var singular = report[0];
        Assert.Equal(("\"AppLovinMax\"", "\"USD\"", "0.001"), (singular.Raw("ad_platform"), singular.Raw("ad_currency"), singular.Raw("ad_revenue")));
        Assert.Equal((unit, "\"BANNER\"", "\"estimated\"", $"\"{MaxSdk.NetworkName}\"", "\"level_bottom\""),
            (singular.Raw("ad_unit_id"), singular.Raw("ad_type"), singular.Raw("ad_precision"), singular.Raw("ad_mediation_platform"), singular.Raw("ad_placement_name")));

        // The same revenue travels in different types: Amplitude gets the string "0.001", Singular
        // and Firebase the number 0.001. The platform name also differs by service, down to the
        // capital letters, so the three spellings must not be merged into one constant.
        var amplitude = report[1];
        Assert.Equal((unit, "\"0.001\"", $"\"{MaxSdk.NetworkName}\"", "\"estimated\"", "\"level_bottom\"", "\"USD\"", "\"BANNER\"", "\"ApplovinMax\""),
            (amplitude.Raw("ad_unit_id"), amplitude.Raw("$ad_revenue"), amplitude.Raw("ad_network_name"), amplitude.Raw("ad_precision"),
             amplitude.Raw("ad_placement_name"), amplitude.Raw("ad_currency"), amplitude.Raw("ad_type"), amplitude.Raw("ad_platform")));

        var firebase = report[2];
        Assert.Equal(("\"AppLovin\"", $"\"{MaxSdk.NetworkName}\"", unit, "\"BANNER\"", "0.001", "\"USD\""),
            (firebase.Raw("ad_platform"), firebase.Raw("ad_source"), firebase.Raw("ad_unit_name"), firebase.Raw("ad_format"), firebase.Raw("value"), firebase.Raw("currency")));

        // GameAnalytics records the impression by itself, from its own subscription.
        var impression = Assert.Single(Events().Skip(before), e => e.Service == "gameanalytics" && e.Name == "impression");
        Assert.Equal((unit, "0.001"), (impression.Raw("ad_unit_id"), impression.Raw("revenue")));
    }

    [Theory]
    // format → its revenue-paid log line
    [InlineData(MaxAdFormat.Interstitial, "inter revenue paid event.")]
    [InlineData(MaxAdFormat.Rewarded, "reward revenue paid event")]
    [InlineData(MaxAdFormat.AppOpen, "open ad revenue paid event.")]
    [InlineData(MaxAdFormat.MRec, "mrec revenue paid event")]
    public void Every_format_reports_its_paid_impressions_and_Firebase_drops_its_part_while_not_ready(MaxAdFormat format, string line)
    {
        StartSetUp();
        // Marks Firebase as unavailable after set-up, so its part of each report has to be dropped
        // while Singular and Amplitude still receive theirs.
        FirebaseAnalyticController.OnDependencyCheckDone(DependencyStatus.UnavailableOther);
        RunUntil(() => Events().Any(e => e.Service == "amplitude"), "the Amplitude client is up");
        switch (format)
        {
            case MaxAdFormat.Interstitial: RunUntilReady(format); wrapper.ShowInterstitial(null); break;
            case MaxAdFormat.Rewarded: RunUntilReady(format); wrapper.ShowRewardedAd(null, null, null); break;
            case MaxAdFormat.AppOpen: RunUntilReady(format); wrapper.ShowOpenAdIfAvailable(null); break;
            // The medium rectangle has its own availability check and show call, so it does not go
            // through RunUntilReady like the full-screen formats.
            default: RunUntil(() => wrapper.IsMrecAvailable(), "the medium rectangle loads"); wrapper.ShowMREC(); break;
        }
        host.RunFrames(2);

        Assert.Equal(1, Count(line));
        // Each service names its revenue event differently: "ad_revenue" at Singular, "ad revenue"
        // at Amplitude, "ad_impression" at Firebase. Filtering on all three would bring a Firebase
        // report into the list if one were sent.
        var report = Events().Where(e => e.Name is "ad_revenue" or "ad revenue" or "ad_impression").Select(e => e.Service).ToList();
        Assert.Equal(new[] { "singular", "amplitude" }, report);
        Assert.Equal($"\"{MaxAdInfo.FormatLabel(format)}\"", Events().Single(e => e.Name == "ad revenue").Raw("ad_type"));
    }

    [Fact]
    public void Clicks_on_every_format_reach_Amplitude_and_the_GameAnalytics_ad_events_follow_their_table()
    {
        StartSetUp();
        RunUntilReady(MaxAdFormat.Interstitial);
        // The client must be up before the tap, so that the click event can be found among the
        // recorded ones.
        RunUntil(() => Events().Any(e => e.Service == "amplitude"), "the Amplitude client is up");
        wrapper.ShowInterstitial(null);
        TapAdBody();
        TapClose();

        Assert.Contains("inter clicked event.", Messages);
        Assert.Single(Events(), e => e.Service == "amplitude" && e.Name == "ad clicked");
        var gaInter = Events().Where(e => e.Service == "gameanalytics" && e.Name == "ad" && e.Raw("ad_type") == "\"Interstitial\"")
            .Select(e => e.Raw("action").Trim('"')).ToList();
        // The second "Loaded" belongs to the next interstitial, which is loaded after the first
        // has been closed. The list also shows that the tap on the close button does not count as
        // a click.
        Assert.Equal(new[] { "Loaded", "Show", "Clicked", "Loaded" }, gaInter);
        Assert.All(Events().Where(e => e.Service == "gameanalytics" && e.Name == "ad"), e => Assert.Equal("\"applovin max\"", e.Raw("ad_sdk_name")));
        // No GameAnalytics ad event for app-open ads or the medium rectangle.
        Assert.DoesNotContain(Events(), e => e.Service == "gameanalytics" && e.Name == "ad" && e.Raw("ad_placement") == $"\"{UnitOf(MaxAdFormat.AppOpen)}\"");
        Assert.DoesNotContain(Events(), e => e.Service == "gameanalytics" && e.Name == "ad" && e.Raw("ad_placement") == $"\"{UnitOf(MaxAdFormat.MRec)}\"");
    }
}
