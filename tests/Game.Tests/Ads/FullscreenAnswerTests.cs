/*
 * Sends interstitial and rewarded requests to the ad wrapper and checks which answers the callers
 * get, in which order and how often. A test sets the network's behaviour first, then calls
 * StartSetUp, waits until the ad is ready, makes the request and steps time or taps as the player
 * would. Interstitials take two routes: a plain show, and a screen-text show that opens a cover
 * overlay before the ad. Their answers are gathered in one shared list, while rewarded callbacks
 * go to a list local to the test.
 */
using Dockside.Engine;
using Dockside.Vendor.AppLovin;

namespace Dockside.Game.Tests.Ads;

/// <summary>Every full-screen request is answered exactly once, whatever happens to its ad.</summary>
public class FullscreenAnswerTests : AdTestBase
{
    private readonly List<string> answers = new();

    /// <summary>
    /// The label tells the callers apart in the shared list: Record("B") answered with Completed
    /// adds "B Completed".
    /// </summary>
    private Action<AdShowResult> Record(string who) => r => answers.Add(who + " " + r);

    private bool CoverOn => engine.Find("[InformMax]")!.transform.Find("Cover")!.gameObject.activeSelf;

    /// <summary>
    /// Waits long enough for the overlay to close and for a late or second answer to turn up before
    /// the list is compared.
    /// </summary>
    private void Settle(double realSeconds = 3) => RunRealSeconds(realSeconds);

    /// <summary>
    /// The order follows from when each request is settled. When B takes the ready ad while A's
    /// overlay is opening, A finds none left and is refused first; B completes only when its ad is
    /// closed. A second request made during A's show is refused before A completes.
    /// </summary>
    [Theory]
    // request, what happens → the answers the callers get, in order
    [InlineData("plain", "closed", new[] { "A Completed" })]
    [InlineData("plain", "fails to display", new[] { "A AdNotAvailable" })]
    [InlineData("plain", "second request while on screen", new[] { "B AdNotAvailable", "A Completed" })]
    [InlineData("plain", "callback throws", new[] { "A Completed" })]
    [InlineData("screen text", "closed", new[] { "A Completed" })]
    [InlineData("screen text", "fails to display", new[] { "A AdNotAvailable" })]
    [InlineData("screen text", "switched off while the overlay opens", new[] { "A SetTurnOnAdFalse" })]
    [InlineData("screen text", "taken by another show while the overlay opens", new[] { "A AdNotAvailable", "B Completed" })]
    [InlineData("screen text", "second request while the overlay opens", new[] { "B AdNotAvailable", "A Completed" })]
    [InlineData("screen text", "the caller asks again from its answer", new[] { "A Completed", "B AdNotAvailable" })]
    public void An_interstitial_request_is_answered_exactly_once(string request, string happens, string[] expected)
    {
        network = new AppLovinSettings
        {
            SdkKey = TestSdkKey, Latency = 0, Countdown = 0,
            DisplayFailure = happens == "fails to display" ? new HashSet<MaxAdFormat> { MaxAdFormat.Interstitial } : new HashSet<MaxAdFormat>(),
        };
        StartSetUp();
        RunUntilReady(MaxAdFormat.Interstitial);
        // Both special callbacks record the answer before they throw or ask again, so A is counted
        // either way. B, asked from inside A's answer, is refused.
        Action<AdShowResult> a = happens switch
        {
            "callback throws" => r => { answers.Add("A " + r); throw new InvalidOperationException("caller broke"); },
            "the caller asks again from its answer" => r => { answers.Add("A " + r); wrapper.ShowInterstitialWithScreenText(Record("B")); },
            _ => Record("A"),
        };

        if (request == "plain") wrapper.ShowInterstitial(a);
        else wrapper.ShowInterstitialWithScreenText(a);
        // Neither route answers inside the call itself, not even when the display is going to
        // fail.
        Assert.Empty(answers);
        if (request == "screen text") Assert.True(CoverOn);

        switch (happens)
        {
            case "second request while on screen":
                // One frame brings A's ad on screen, so that B is refused because of it.
                host.Frame();
                Assert.True(AdOnScreen);
                wrapper.ShowInterstitial(Record("B"));
                break;
            case "switched off while the overlay opens":
                // The ad was allowed when requested, so the answer SetTurnOnAdFalse shows that the
                // switch counts again once the overlay is opening.
                wrapper.SetTurnOnAd(false);
                break;
            case "taken by another show while the overlay opens":
                wrapper.ShowInterstitial(Record("B"));
                Settle(1.5);   // B's ad stays on screen while the overlay opens and closes again
                break;
            case "second request while the overlay opens":
                wrapper.ShowInterstitialWithScreenText(Record("B"));
                break;
        }
        // In these two cases no ad comes up, so there is nothing to close. In the others one ad
        // has to be closed, in the taken-over case B's.
        if (happens != "fails to display" && happens != "switched off while the overlay opens") TapClose();
        Settle();

        Assert.Equal(expected, answers);
        Assert.False(CoverOn);
        Assert.False(AdOnScreen);
        if (happens == "callback throws")
        {
            // The caller's exception is logged, and the watch time is still written despite it.
            Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.message.Contains("caller broke"));
            Assert.Contains(Messages, m => m.StartsWith("spent watch ad time: ", StringComparison.Ordinal));
        }
        // Whatever happened, a new interstitial is on its way (or ready) and the next request is answered too.
        RunUntilReady(MaxAdFormat.Interstitial);
        // Needed after the switched-off case, where C would otherwise be refused because of the
        // switch.
        wrapper.SetTurnOnAd(true);
        answers.Clear();
        wrapper.ShowInterstitial(Record("C"));
        // The display failure set at the start still applies, so C fails as well and leaves no ad
        // to tap.
        if (happens == "fails to display") Settle(0.1);
        else TapClose();
        Assert.Equal(new[] { happens == "fails to display" ? "C AdNotAvailable" : "C Completed" }, answers);
    }

    [Theory]
    // a screen-text answer waiting → the answers CloseInform gives
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "A AdNotAvailable" })]
    public void Closing_the_overlay_before_it_was_ever_opened_answers_at_once_and_throws_nothing(bool waiting, string[] expected)
    {
        StartSetUp();
        if (waiting)
            typeof(Vell.Ad.ApplovinMaxController).GetField("onInterstitialScreenTextCompleted", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
                .SetValue(wrapper, Record("A"));

        wrapper.CloseInform(AdShowResult.AdNotAvailable);

        // No frame has run since CloseInform, so the answer has to come within the call.
        Assert.Equal(expected, answers);
        Assert.False(CoverOn);
        // The overlay still serves a screen-text interstitial afterwards, answered once.
        answers.Clear();
        RunUntilReady(MaxAdFormat.Interstitial);
        wrapper.ShowInterstitialWithScreenText(Record("B"));
        TapClose();
        Settle();
        // B alone also shows that the planted answer A was used up and is not given a second time.
        Assert.Equal(new[] { "B Completed" }, answers);
        Assert.False(CoverOn);
    }

    [Fact]
    public void A_display_failure_reloads_at_once_and_is_answered_once_even_if_more_notifications_came()
    {
        network = new AppLovinSettings { SdkKey = TestSdkKey, Latency = 0, DisplayFailure = new HashSet<MaxAdFormat> { MaxAdFormat.Interstitial } };
        StartSetUp();
        RunUntilReady(MaxAdFormat.Interstitial);
        wrapper.ShowInterstitial(Record("A"));
        host.Frame();

        Assert.Equal(new[] { "A AdNotAvailable" }, answers);
        Assert.Equal(1, Count("Interstitial failed to display with error code: AdDisplayFailed"));
        // Checked after the single frame that brought the failure, so the reload cannot be waiting
        // for a delay.
        Assert.Equal("Loading", StateText(MaxAdFormat.Interstitial));
        // Raw gives the value as JSON text, which is why the expected strings carry their own
        // quotes.
        var shownEvents = Events().Where(e => e.Service == "gameanalytics" && e.Name == "ad").Select(e => e.Raw("action")).ToList();
        Assert.Contains("\"FailedShow\"", shownEvents);
        Assert.DoesNotContain("\"Show\"", shownEvents);
    }

    [Theory]
    // what the player does → callbacks in order, lifetime count, watch time lines, a new load at once
    [InlineData("waits for the reward, then closes", new[] { "reward" }, 1, 1)]
    [InlineData("closes before the reward", new[] { "no reward" }, 0, 1)]
    [InlineData("the ad fails to display", new[] { "no reward" }, 0, 0)]
    public void A_rewarded_ad_answers_its_reward_or_its_no_reward_once(string happens, string[] expected, int counted, int watchLines)
    {
        network = new AppLovinSettings
        {
            SdkKey = TestSdkKey, Latency = 0, RewardedCountdown = 1,
            DisplayFailure = happens == "the ad fails to display" ? new HashSet<MaxAdFormat> { MaxAdFormat.Rewarded } : new HashSet<MaxAdFormat>(),
        };
        StartSetUp();
        RunUntilReady(MaxAdFormat.Rewarded);
        var calls = new List<string>();
        // Three separate callbacks for reward, no reward and not ready; each case expects exactly
        // one of the first two.
        wrapper.ShowRewardedAd(() => calls.Add("reward"), () => calls.Add("no reward"), () => calls.Add("not ready"), "retry");
        host.Frame();

        if (happens == "waits for the reward, then closes")
        {
            // Just past the RewardedCountdown of 1 second, so the reward is due while the ad is
            // still open.
            RunRealSeconds(1.1);
            Assert.Equal(new[] { "reward" }, calls);
            TapClose();
        }
        else if (happens == "closes before the reward") TapClose();
        // Leaves time for a wrong extra callback, such as a "no reward" on closing after the
        // reward was given.
        RunRealSeconds(2);

        Assert.Equal(expected, calls);
        // The lifetime count rises only with a reward: closing early leaves it at 0 although the
        // ad was seen and its watch time logged.
        Assert.Equal(counted, engine.Prefs!.GetInt(AdStoreKeys.WATCH_AD_NUM_ALL_GAME_LIFE));
        Assert.Equal(watchLines, Messages.Count(m => m.StartsWith("spent watch ad time: ", StringComparison.Ordinal)));
        var started = Events().Where(e => e.Service == "amplitude" && e.Name == "reward ad started").ToList();
        // The started event is sent once in all three cases, even when the ad then fails to
        // display.
        var shown = Assert.Single(started);
        Assert.Equal(("\"True\"", $"\"{UnitOf(MaxAdFormat.Rewarded)}\""), (shown.Raw("ad_status"), shown.Raw("ad_unit_id")));
        // A new rewarded ad is loaded after the close or the failure.
        RunUntilReady(MaxAdFormat.Rewarded);
    }

    [Fact]
    public void A_rewarded_ad_shows_while_ads_are_switched_off_and_a_second_one_is_not_ready_while_it_is_on_screen()
    {
        StartSetUp();
        RunUntilReady(MaxAdFormat.Rewarded);
        // An interstitial is loaded beforehand, so its later refusal cannot come from a missing
        // ad.
        RunUntilReady(MaxAdFormat.Interstitial);
        wrapper.SetTurnOnAd(false);
        var calls = new List<string>();
        wrapper.ShowRewardedAd(() => calls.Add("reward"), () => calls.Add("no reward"), () => calls.Add("not ready"));
        host.Frame();
        Assert.True(AdOnScreen);

        wrapper.ShowRewardedAd(() => calls.Add("2 reward"), () => calls.Add("2 no reward"), () => calls.Add("2 not ready"));
        // Ads are switched on again so that the interstitial is refused for the ad on screen;
        // otherwise the switch could be the cause.
        wrapper.SetTurnOnAd(true);
        wrapper.ShowInterstitial(Record("inter"));
        Assert.Equal(new[] { "2 not ready" }, calls);
        Assert.Equal(new[] { "inter AdNotAvailable" }, answers);

        TapClose();
        RunRealSeconds(1);
        // The first request keeps its own callbacks: closing before the reward adds its "no
        // reward" and nothing from the second.
        Assert.Equal(new[] { "2 not ready", "no reward" }, calls);
    }

    [Fact]
    public void Without_the_Amplitude_module_the_ads_still_show_count_and_answer()
    {
        // Set before StartSetUp, so that the whole set-up already runs without the module.
        withAmplitude = false;
        StartSetUp();
        RunUntilReady(MaxAdFormat.Rewarded);
        var calls = new List<string>();
        wrapper.ShowRewardedAd(() => calls.Add("reward"), () => calls.Add("no reward"), () => calls.Add("not ready"));
        host.Frame();
        TapAdBody();
        RunRealSeconds(1.1);
        TapClose();

        Assert.Equal(new[] { "reward" }, calls);
        Assert.Contains("Rewarded ad clicked", Messages);
        Assert.Equal(1, engine.Prefs!.GetInt(AdStoreKeys.WATCH_AD_NUM_ALL_GAME_LIFE));
        Assert.DoesNotContain(Events(), e => e.Service == "amplitude");
        // Revenue still reaches the other analytics service, so its reporting does not depend on
        // Amplitude.
        Assert.Contains(Events(), e => e.Service == "singular" && e.Name == "ad_revenue");
    }
}
