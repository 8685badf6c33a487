/*
 * Checks the simulated ad network from the game's side: SDK calls go in, frames are stepped by
 * hand, and the results are read from a recorder's ordered lines and from the objects drawn under
 * the network's own object. Most tests start with Ready, which initialises the SDK and empties the
 * recorder, then load a unit, show it, let time pass and tap. Time runs in frames of 1/64 s, so
 * latencies and countdowns can be checked to the frame. The order of the recorded lines matters,
 * since many tests compare the whole list. Two small helpers at the end build object names and
 * vary the settings.
 */
using System.Numerics;
using Dockside.Engine;
using Dockside.Vendor.AppLovin;

namespace Dockside.Game.Tests.Vendor;

public class AdNetworkTests : VendorTestBase
{
    /// <summary>
    /// Times are in real seconds: at 64 frames a second the latency is 16 frames, the countdown 64
    /// and the rewarded countdown 128. Waits in the tests are chosen against these numbers, so a
    /// change here can move a tap to the wrong side of a countdown. App open ads use Countdown as
    /// well.
    /// </summary>
    private static readonly AppLovinSettings Quick = new() { Latency = 0.25, Countdown = 1, RewardedCountdown = 2 };

    /// <summary>
    /// Returns an initialised SDK and an empty recorder. The recorder is attached before
    /// InitializeSdk so that it hears everything from the start; the clear at the end then lets a
    /// test compare its own lines without the initialisation among them.
    /// </summary>
    private (MaxSdk sdk, MaxRecorder rec) Ready(AppLovinSettings? settings = null)
    {
        var network = AddNetwork(settings ?? Quick);
        var sdk = network.Sdk;
        var rec = new MaxRecorder(sdk);
        sdk.SetSdkKey(TestKey);
        sdk.InitializeSdk();
        // FramesUntil gives the number of frames it took, so a positive result means the condition
        // was met.
        Assert.True(FramesUntil(sdk.IsInitialized) > 0);
        // One more frame before the clear, so that a notification arriving just after the flag is
        // dropped too.
        Frames(1);
        rec.Clear();
        return (sdk, rec);
    }

    /// <summary>
    /// Found by name at each use. It is the root under which the tests look for drawn ads, views
    /// and the debugger.
    /// </summary>
    private GameObject Canvas => engine.Find(AppLovinNetwork.ObjectName)!;

    /// <summary>
    /// Whatever is neither app open nor interstitial is loaded as rewarded, so pass just the three
    /// full-screen formats: a banner here would quietly become a rewarded load. Show and IsReady
    /// below choose in the same way and must stay in step with this.
    /// </summary>
    private void Load(MaxSdk sdk, MaxAdFormat format, string id)
    {
        switch (format)
        {
            case MaxAdFormat.AppOpen: sdk.LoadAppOpenAd(id); break;
            case MaxAdFormat.Interstitial: sdk.LoadInterstitial(id); break;
            default: sdk.LoadRewardedAd(id); break;
        }
    }

    private void Show(MaxSdk sdk, MaxAdFormat format, string id, string? placement = null)
    {
        switch (format)
        {
            case MaxAdFormat.AppOpen: sdk.ShowAppOpenAd(id, placement); break;
            case MaxAdFormat.Interstitial: sdk.ShowInterstitial(id, placement); break;
            default: sdk.ShowRewardedAd(id, placement); break;
        }
    }

    private static bool IsReady(MaxSdk sdk, MaxAdFormat format, string id) => format switch
    {
        MaxAdFormat.AppOpen => sdk.IsAppOpenAdReady(id),
        MaxAdFormat.Interstitial => sdk.IsInterstitialReady(id),
        _ => sdk.IsRewardedAdReady(id),
    };

    /// <summary>
    /// Steps frames until the unit reports ready, and names the format and unit if it never does.
    /// It needs a fill share that lets this load succeed. The extra frame lets late notifications
    /// in before the caller clears the recorder.
    /// </summary>
    private void LoadUntilReady(MaxSdk sdk, MaxAdFormat format, string id)
    {
        Load(sdk, format, id);
        Assert.True(FramesUntil(() => IsReady(sdk, format, id)) > 0, $"{format} {id} never loaded");
        Frames(1);
    }

    // ------------------------------------------------------------------ key and initialisation

    public static TheoryData<string, string?, bool> Keys => new()
    {
        // case, key, initialises
        { "none", null, false },
        { "empty", "", false },
        { "85 characters", TestKey[..85], false },
        { "87 characters", TestKey + "a", false },
        { "a '+' in it", "+" + TestKey[1..], false },
        { "86 URL-safe characters", TestKey, true },
    };

    /// <summary>
    /// TestKey has 86 characters: cutting it to 85 or adding one to make 87 breaks the length
    /// alone, while the row with '+' replaces the first character, so its length stays right and
    /// only the character is wrong.
    /// </summary>
    [Theory]
    [MemberData(nameof(Keys))]
    public void The_network_initialises_only_with_a_key_of_the_right_form(string @case, string? key, bool initialises)
    {
        var sdk = AddNetwork(Quick).Sdk;
        var rec = new MaxRecorder(sdk);
        sdk.SetSdkKey(key);
        sdk.InitializeSdk();
        // Asked in the same frame as the initialisation, so even the good key's row is still
        // uninitialised here and every row expects the same failure.
        sdk.LoadInterstitial("inter");
        // Far longer than the latency, so a late initialisation with a bad key would be seen.
        Seconds(5);

        Assert.True(initialises == sdk.IsInitialized(), @case);
        Assert.Equal(initialises ? 1 : 0, rec.Count("SDK initialised"));
        // A refused key is reported once in the log, and a good one not at all.
        Assert.Equal(initialises ? 0 : 1, log.Messages.Count(m => m.StartsWith("Ad network: ")));
        // The log must not give the key away, so its first 20 characters may not turn up in any
        // message. The null and empty rows have nothing to cut and are skipped.
        if (!string.IsNullOrEmpty(key)) Assert.DoesNotContain(log.Messages, m => m.Contains(key[..20]));
        // A load before initialisation fails at once instead of hanging.
        Assert.Equal(new[] { "Interstitial load failed inter SdkNotInitialized" }, rec.Lines.Where(l => l.Contains("inter")));
    }

    // ------------------------------------------------------------------ fill, latency, load errors

    [Theory]
    // format, fill share, outcome of four loads in a row (L loaded, F failed)
    [InlineData(MaxAdFormat.Interstitial, 1.0, "LLLL")]
    [InlineData(MaxAdFormat.Interstitial, 0.0, "FFFF")]
    [InlineData(MaxAdFormat.Interstitial, 0.5, "FLFL")]
    [InlineData(MaxAdFormat.Rewarded, 0.25, "FFFL")]
    [InlineData(MaxAdFormat.AppOpen, 0.75, "FLLL")]
    public void Loads_fill_by_the_formats_share_spread_evenly(MaxAdFormat format, double fill, string outcomes)
    {
        // The other two formats get a share of 0, so a load that used the wrong format's share
        // would fail where an L is expected.
        var settings = new AppLovinSettings
        {
            Latency = 0.25,
            FillAppOpen = format == MaxAdFormat.AppOpen ? fill : 0,
            FillInterstitial = format == MaxAdFormat.Interstitial ? fill : 0,
            FillRewarded = format == MaxAdFormat.Rewarded ? fill : 0,
        };
        var (sdk, rec) = Ready(settings);
        var seen = "";
        // The outcomes fit a running total of the share, where a load fills each time the total
        // reaches a new whole number. With 0.75 the totals are 0.75, 1.5, 2.25 and 3, giving F, L,
        // L, L; with 0.25 the total first reaches 1 at the fourth load, giving FFFL. Each load
        // uses a new unit, so the count belongs to the format and not to the unit.
        for (int i = 0; i < outcomes.Length; i++)
        {
            string id = "unit" + i;
            Load(sdk, format, id);
            // A loaded line ends with the id and a failed one has the error code after it, hence
            // the two patterns. The spaces keep one id from matching inside a longer one.
            Assert.True(FramesUntil(() => rec.Lines.Any(l => l.EndsWith(" " + id) || l.Contains(" " + id + " "))) > 0);
            seen += IsReady(sdk, format, id) ? 'L' : 'F';
        }
        Assert.Equal(outcomes, seen);
        // With no LoadError in the settings a failed load reports NoFill. The list is empty in the
        // row where all loads fill.
        Assert.All(rec.Errors, e => Assert.Equal(MaxErrorCode.NoFill, e.Code));
    }

    [Theory]
    // latency (real s), time scale → frames of 1/64 s from the load to its answer
    [InlineData(0.0, 1f, 1)]
    [InlineData(0.25, 1f, 17)]
    [InlineData(0.25, 0f, 17)]
    [InlineData(1.0, 2.5f, 65)]
    public void A_load_answers_after_its_latency_in_real_time_whatever_the_time_scale(double latency, float timeScale, int frames)
    {
        var (sdk, rec) = Ready(new AppLovinSettings { Latency = latency });
        // Set after Ready, so only the load runs under the changed scale. The expected count is
        // the latency in frames plus one: 0.25 s is 16 + 1 = 17 at scale 1 and at scale 0, and 1 s
        // is 64 + 1 = 65 at scale 2.5.
        engine.Time.timeScale = timeScale;
        sdk.LoadInterstitial("inter");
        Assert.Equal(frames, FramesUntil(() => rec.Count("Interstitial loaded inter") == 1));
    }

    [Fact]
    public void A_load_that_does_not_fill_reports_the_error_code_of_the_settings_and_a_later_load_may_fill()
    {
        // A share of 0.5 makes the first load fail and the second fill, so one unit goes through
        // both outcomes without a change of settings.
        var (sdk, rec) = Ready(new AppLovinSettings { Latency = 0, FillInterstitial = 0.5, LoadError = MaxErrorCode.NetworkError });
        sdk.LoadInterstitial("inter");
        Frames(2);
        Assert.Equal(new[] { "Interstitial load failed inter NetworkError" }, rec.Lines);
        sdk.LoadInterstitial("inter");
        Frames(2);
        Assert.Equal("Interstitial loaded inter", rec.Lines[^1]);
        Assert.True(sdk.IsInterstitialReady("inter"));
        // Loading a loaded unit again changes nothing.
        sdk.LoadInterstitial("inter");
        Frames(2);
        // Still the failure and the one success: the third load adds no line.
        Assert.Equal(2, rec.Lines.Count);
    }

    // ------------------------------------------------------------------ showing: one closing notification per show

    public static TheoryData<string, MaxAdFormat, string[]> Shows => new()
    {
        // scenario, format, every notification of the unit(s) after the show, in order
        { "closed with its button after the countdown", MaxAdFormat.Interstitial, new[] { "displayed a", "revenue a", "hidden a" } },
        { "closed with its button after the countdown", MaxAdFormat.AppOpen, new[] { "displayed a", "revenue a", "hidden a" } },
        { "closed itself", MaxAdFormat.Interstitial, new[] { "displayed a", "revenue a", "hidden a" } },
        { "closed itself", MaxAdFormat.Rewarded, new[] { "displayed a", "revenue a", "reward a", "hidden a" } },
        { "display failure set", MaxAdFormat.Interstitial, new[] { "display failed a AdDisplayFailed" } },
        { "display failure set", MaxAdFormat.Rewarded, new[] { "display failed a AdDisplayFailed" } },
        { "never loaded", MaxAdFormat.Interstitial, new[] { "display failed a FullscreenAdNotReady" } },
        { "shown twice, closed with its button", MaxAdFormat.Interstitial, new[] { "display failed a FullscreenAdNotReady", "displayed a", "revenue a", "hidden a" } },
        { "another ad on screen, closed with its button", MaxAdFormat.Interstitial, new[] { "displayed a", "revenue a", "display failed b FullscreenAdAlreadyShowing", "hidden a" } },
    };

    /// <summary>
    /// The scenario text steers the test, partly by whole match and partly by its first words. A
    /// row whose wording no longer matches simply runs the plain path of load, show and close, so
    /// change the text in the table and in the conditions together.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shows))]
    public void Each_show_ends_with_exactly_one_closing_notification(string scenario, MaxAdFormat format, string[] expected)
    {
        bool self = scenario == "closed itself";
        var settings = new AppLovinSettings
        {
            Latency = 0.25, Countdown = 1, RewardedCountdown = 2, AutoClose = self,
            DisplayFailure = scenario == "display failure set" ? new HashSet<MaxAdFormat> { format } : new HashSet<MaxAdFormat>(),
        };
        var (sdk, rec) = Ready(settings);
        if (scenario != "never loaded") LoadUntilReady(sdk, format, "a");
        if (scenario.StartsWith("another ad on screen")) LoadUntilReady(sdk, format, "b");
        rec.Clear();

        Show(sdk, format, "a");
        // The second call comes in the same frame, before the ad is up. The first call has already
        // used up the load, so the second is refused as not ready, and that refusal is recorded
        // ahead of "displayed a".
        if (scenario.StartsWith("shown twice")) Show(sdk, format, "a");
        Frames(2);
        // Two frames later "a" is on screen, so "b" is refused as already showing. The refusal
        // does not use up its load, which the last line checks.
        if (scenario.StartsWith("another ad on screen")) Show(sdk, format, "b");
        // Outlasts both countdowns, 1 s and 2 s, so the close button is there and a rewarded ad
        // has granted its reward.
        Seconds(3);
        // A show that was refused or failed has no close button, so those rows go on without a
        // tap.
        if (!self && Under(Canvas, "CloseButton") is GameObject close) Tap(close);
        Seconds(1);

        string name = format.ToString();
        // The whole list is compared, so a second closing notification fails the test just as a
        // missing one does.
        Assert.Equal(expected.Select(e => name + " " + e), rec.Lines);
        Assert.Null(Under(Canvas, "AdBody"));
        // The unit must be loaded again before it can show again.
        Assert.False(IsReady(sdk, format, "a"));
        if (scenario.StartsWith("another ad on screen")) Assert.True(IsReady(sdk, format, "b"));
    }

    // ------------------------------------------------------------------ focus

    /// <summary>Writes each change of focus the game hears of into a list the test also writes its steps into.</summary>
    private sealed class FocusLog : MonoBehaviour
    {
        /// <summary>
        /// Must be set right after AddComponent, before the object joins the engine and any focus
        /// report can arrive.
        /// </summary>
        public List<string> Lines = null!;
        protected override void OnApplicationFocus(bool hasFocus) => Lines.Add(hasFocus ? "regained" : "lost");
    }

    /// <summary>
    /// The game has the focus only while the window has it and no interstitial or rewarded ad is
    /// up. It hears of a change in that combined state and not of each cause: a window leaving
    /// while an ad is up adds no second "lost", and closing the ad while the window is away brings
    /// no "regained" until the window returns. App open ads and failed displays leave the focus
    /// alone.
    /// </summary>
    public static TheoryData<string, MaxAdFormat, string[]> FocusCases => new()
    {
        // scenario, format → the game's focus reports among the test's steps, in order
        { "closed", MaxAdFormat.Interstitial, new[] { "show", "lost", "close", "regained" } },
        { "closed", MaxAdFormat.Rewarded, new[] { "show", "lost", "close", "regained" } },
        { "closed", MaxAdFormat.AppOpen, new[] { "show", "close" } },
        { "display failure set", MaxAdFormat.Interstitial, new[] { "show" } },
        { "display failure set", MaxAdFormat.Rewarded, new[] { "show" } },
        { "window away and back while up", MaxAdFormat.Interstitial, new[] { "show", "lost", "window away", "window back", "close", "regained" } },
        { "window away while up, back after", MaxAdFormat.Rewarded, new[] { "show", "lost", "window away", "close", "window back", "regained" } },
        { "window away before the show", MaxAdFormat.Interstitial, new[] { "window away", "lost", "show", "close", "window back", "regained" } },
    };

    [Theory]
    [MemberData(nameof(FocusCases))]
    public void An_interstitial_or_rewarded_ad_holds_the_focus_while_it_is_up(string scenario, MaxAdFormat format, string[] expected)
    {
        var settings = new AppLovinSettings
        {
            Latency = 0, Countdown = 1, RewardedCountdown = 2,
            DisplayFailure = scenario == "display failure set" ? new HashSet<MaxAdFormat> { format } : new HashSet<MaxAdFormat>(),
        };
        var (sdk, _) = Ready(settings);
        LoadUntilReady(sdk, format, "a");
        var lines = new List<string>();
        var listener = new GameObject("FocusListener");
        listener.AddComponent<FocusLog>().Lines = lines;
        engine.Add(listener);
        // The step is written before the engine is told, so the game's report of it lands after
        // the step in the list.
        void Window(bool focused)
        {
            lines.Add(focused ? "window back" : "window away");
            engine.SetApplicationFocus(focused);
            Frames(2);
        }

        if (scenario == "window away before the show") Window(false);
        lines.Add("show");
        Show(sdk, format, "a");
        Frames(2);
        // Here the ad stays up throughout, so neither call may add a report from the game.
        if (scenario.StartsWith("window away and back", StringComparison.Ordinal)) { Window(false); Window(true); }
        if (scenario.StartsWith("window away while up", StringComparison.Ordinal)) Window(false);
        // Past the interstitial's 1 s countdown, which its close button waits for. The rewarded ad
        // is still inside its 2 s and can be closed all the same.
        Seconds(1.5);
        // With a display failure nothing is on screen, so no "close" step is written.
        if (Under(Canvas, "CloseButton") is GameObject close)
        {
            lines.Add("close");
            Tap(close);
        }
        Frames(2);
        // In these two scenarios the window was left away, and it returns only after the ad has
        // been closed.
        if (scenario is "window away while up, back after" or "window away before the show") Window(true);

        Assert.Equal(expected, lines);
        // Every scenario ends with the ad gone and the window back, so the focus must be with the
        // game again.
        Assert.True(engine.Application.isFocused);
    }

    [Fact]
    public void A_display_failure_carries_the_code_and_message_of_the_settings()
    {
        // Only app open ads are set to fail, so the interstitial can show that a failure in one
        // format leaves the others working.
        var (sdk, rec) = Ready(new AppLovinSettings
        {
            Latency = 0, DisplayFailure = new HashSet<MaxAdFormat> { MaxAdFormat.AppOpen },
            DisplayError = MaxErrorCode.NetworkTimeout, DisplayErrorMessage = "slow network",
        });
        LoadUntilReady(sdk, MaxAdFormat.AppOpen, "open");
        LoadUntilReady(sdk, MaxAdFormat.Interstitial, "inter");
        // Empties the error list alone; the recorder's lines are kept, and the last check counts
        // the one line it needs.
        rec.Errors.Clear();
        sdk.ShowAppOpenAd("open");
        Frames(2);
        var error = Assert.Single(rec.Errors);
        Assert.Equal((MaxErrorCode.NetworkTimeout, "slow network"), (error.Code, error.Message));
        // Other formats display as usual, and nothing is left on screen to block them.
        sdk.ShowInterstitial("inter");
        Frames(2);
        Assert.Equal(1, rec.Count("Interstitial displayed inter"));
    }

    [Theory]
    [InlineData(MaxAdFormat.Interstitial)]
    [InlineData(MaxAdFormat.AppOpen)]
    public void An_interstitial_or_app_open_ad_offers_its_close_button_only_when_its_countdown_ends(MaxAdFormat format)
    {
        var (sdk, rec) = Ready();
        LoadUntilReady(sdk, format, "a");
        Show(sdk, format, "a");
        Frames(2);
        Assert.Null(Under(Canvas, "CloseButton"));
        Assert.Contains("Close in 1 s", Under(Canvas, "Countdown")!.GetComponent<Text>()!.text);

        // A tap where the button will be lands on the ad's backdrop: nothing happens.
        var spot = new Vector2(engine.Screen.width - 40, 40);
        engine.Input.InjectTap(spot);
        Frames(2);
        Assert.Equal(0, rec.Count(format + " hidden a"));

        // With the frames already run, this takes the ad past its 1 s countdown.
        Seconds(1);
        var close = Under(Canvas, "CloseButton");
        Assert.NotNull(close);
        Assert.True(UILayout.GetScreenRect(close!).Contains(spot));
        Tap(close!);
        // Exactly one "hidden" in all: none from the early tap and one from the button.
        Assert.Equal(1, rec.Count(format + " hidden a"));
    }

    [Theory]
    // closed after (real s; 0: it closes itself), countdown 2 s → notifications after the display
    [InlineData(1.0, new[] { "hidden" })]
    [InlineData(1.9, new[] { "hidden" })]
    [InlineData(2.5, new[] { "reward", "hidden" })]
    [InlineData(0, new[] { "reward", "hidden" })]
    public void A_rewarded_ad_grants_its_reward_only_when_its_countdown_ends(double closeAfter, string[] expected)
    {
        // A closeAfter of 0 turns on automatic closing, and the test then taps nothing.
        var (sdk, rec) = Ready(Quick.With(autoClose: closeAfter == 0));
        LoadUntilReady(sdk, MaxAdFormat.Rewarded, "rw");
        sdk.ShowRewardedAd("rw", "retry");
        // The ad goes up in this frame, and the clear drops its "displayed" line, so that only
        // what follows the display is compared.
        Frames(1);
        rec.Clear();
        if (closeAfter > 0)
        {
            // Two steps are taken off so that the tap falls close to closeAfter, counted from the
            // show; one of them has already passed in the frame above. At 1.9 the close comes just
            // inside the 2 s countdown and earns nothing, at 2.5 the reward has already been
            // granted.
            Seconds(closeAfter - 2 * Step);
            Tap(Under(Canvas, "CloseButton")!);
        }
        // Runs on past the end of the countdown, so a reward granted after an early close would
        // still be caught.
        Seconds(3);
        // Revenue lines are left out, as this test is about the reward and the close alone.
        Assert.Equal(expected.Select(e => "Rewarded " + e + " rw"), rec.Lines.Where(l => !l.Contains("revenue")));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_full_screen_ad_counts_down_and_closes_on_real_time_even_at_time_scale_0(float timeScale)
    {
        var (sdk, rec) = Ready(Quick.With(autoClose: true));
        LoadUntilReady(sdk, MaxAdFormat.Interstitial, "inter");
        engine.Time.timeScale = timeScale;
        sdk.ShowInterstitial("inter");
        Frames(1);
        int frames = FramesUntil(() => rec.Count("Interstitial hidden inter") == 1);
        // The 1 s countdown is 64 frames at either scale. The frame that put the ad up has been
        // run above and is not counted.
        Assert.Equal(64, frames);
        // The ad must leave the game's time scale as it found it, running or paused.
        Assert.Equal(timeScale, engine.Time.timeScale);
    }

    // ------------------------------------------------------------------ clicks

    [Theory]
    [InlineData(MaxAdFormat.Interstitial)]
    [InlineData(MaxAdFormat.Rewarded)]
    [InlineData(MaxAdFormat.Banner)]
    [InlineData(MaxAdFormat.MRec)]
    public void A_tap_on_an_ad_is_its_click_and_never_reaches_the_game_below(MaxAdFormat format)
    {
        var game = new GameObject("GameCanvas") { layer = 5 };
        var c = game.AddComponent<Canvas>();
        c.sortingOrder = 20;
        var under = new GameObject("GameButton") { layer = 5 };
        // Stretched over its whole canvas, so a tap anywhere that got past the ad would land on
        // this button and be counted.
        under.AddComponent<RectTransform>().Stretch();
        under.AddComponent<Image>();
        int gameClicks = 0;
        under.AddComponent<Button>().onClick += () => gameClicks++;
        under.transform.SetParent(game.transform, false);
        engine.Add(game);

        var (sdk, rec) = Ready();
        GameObject body;
        if (format is MaxAdFormat.Banner)
        {
            sdk.CreateBanner("banner", MaxBannerPosition.BottomCenter);
            sdk.ShowBanner("banner");
            // Twice the latency of Quick, so the banner has loaded and is drawn before its body is
            // looked up.
            Seconds(0.5);
            body = Under(Canvas, "AdBody")!;
        }
        else if (format is MaxAdFormat.MRec)
        {
            sdk.CreateMRec("mrec", MaxAdViewPosition.Centered);
            sdk.ShowMRec("mrec");
            Seconds(0.5);
            // The tap goes to the centre of the view itself here, not to the body inside it.
            body = Under(Canvas, MaxSdkNames.View(MaxAdFormat.MRec, "mrec"))!;
        }
        else
        {
            LoadUntilReady(sdk, format, "a");
            Show(sdk, format, "a");
            Frames(2);
            body = Under(Canvas, "AdBody")!;
        }
        // Drops the lines from loading and showing, so the two clicks must be all that is
        // recorded.
        rec.Clear();
        Tap(body);
        Tap(body);
        string id = format switch { MaxAdFormat.Banner => "banner", MaxAdFormat.MRec => "mrec", _ => "a" };
        Assert.Equal(new[] { $"{format} clicked {id}", $"{format} clicked {id}" }, rec.Lines);
        Assert.Equal(0, gameClicks);
    }

    // ------------------------------------------------------------------ empty ad unit ids

    [Fact]
    public void Every_call_with_an_empty_ad_unit_id_is_taken_without_throwing()
    {
        // The expected list is in order of answer, not of call. The three refused shows come first
        // although the loads were asked before them, because a load answers only after its
        // latency. The two views made at the end load on creation and so fail last.
        var (sdk, rec) = Ready();
        sdk.LoadInterstitial("");
        sdk.LoadRewardedAd("");
        sdk.LoadAppOpenAd("");
        sdk.ShowInterstitial("", "end");
        sdk.ShowRewardedAd("");
        sdk.ShowAppOpenAd("");
        sdk.SetBannerPlacement("", "x");
        sdk.SetBannerExtraParameter("", "adaptive_banner", "true");
        sdk.SetBannerBackgroundColor("", Color.clear);
        sdk.ShowBanner("");
        sdk.HideBanner("");
        sdk.DestroyBanner("");
        sdk.ShowMRec("");
        sdk.HideMRec("");
        sdk.DestroyMRec("");
        // An unknown view has no layout and gives the default value instead of throwing.
        Assert.Equal(default, sdk.GetBannerLayout(""));
        Assert.Equal(default, sdk.GetMRecLayout(""));
        sdk.CreateBanner("", MaxBannerPosition.BottomCenter);
        sdk.CreateMRec("", MaxAdViewPosition.Centered);
        Seconds(1);

        Assert.Equal(new[]
        {
            "Interstitial display failed  FullscreenAdNotReady",
            "Rewarded display failed  FullscreenAdNotReady",
            "AppOpen display failed  FullscreenAdNotReady",
            "Interstitial load failed  InvalidAdUnitId",
            "Rewarded load failed  InvalidAdUnitId",
            "AppOpen load failed  InvalidAdUnitId",
            "Banner load failed  InvalidAdUnitId",
            "MRec load failed  InvalidAdUnitId",
        }, rec.Lines);
        Assert.False(sdk.IsInterstitialReady(""));
    }

    // ------------------------------------------------------------------ threads

    [Fact]
    public void Calls_from_another_thread_are_answered_on_the_main_thread_in_a_frame()
    {
        // Automatic closing lets the interstitial run to its end without a tap.
        var (sdk, rec) = Ready(Quick.With(autoClose: true));
        var worker = new Thread(() =>
        {
            // Subscribing from another thread is part of the test too; the handler itself has
            // nothing to do.
            sdk.Interstitial.OnAdLoadedEvent += (id, _) => { };
            sdk.LoadInterstitial("inter");
            sdk.LoadRewardedAd("");
            sdk.CreateBanner("banner", MaxBannerPosition.TopCenter);
            sdk.ShowBanner("banner");
            // Called last but recorded first: this unit was never loaded, so the refusal has no
            // latency to wait for.
            sdk.ShowAppOpenAd("none");
        });
        worker.Start();
        worker.Join();
        // The worker has finished but no frame has run, so a line here would mean that a
        // notification was raised outside a frame.
        Assert.Empty(rec.Lines);

        // Longer than the 0.25 s latency, so the interstitial is ready when it is shown.
        Seconds(0.5);
        sdk.ShowInterstitial("inter");
        Seconds(2);
        Assert.Equal(new[]
        {
            "AppOpen display failed none FullscreenAdNotReady",
            "Interstitial loaded inter", "Rewarded load failed  InvalidAdUnitId", "Banner loaded banner", "Banner revenue banner",
            "Interstitial displayed inter", "Interstitial revenue inter", "Interstitial hidden inter",
        }, rec.Lines);
        // The recorder notes the thread of each notification, and every one must be the main
        // thread.
        Assert.All(rec.Threads, t => Assert.Equal(mainThread, t));
    }

    [Fact]
    public void A_subscriber_that_throws_leaves_the_others_served_and_its_error_goes_to_the_engine()
    {
        var (sdk, rec) = Ready(new AppLovinSettings { Latency = 0 });
        int after = 0;
        // Stands between the recorder, subscribed in Ready, and the counter below, so both an
        // earlier and a later subscriber are shown to be served.
        sdk.Interstitial.OnAdLoadedEvent += (_, _) => throw new InvalidOperationException("handler broke");
        sdk.Interstitial.OnAdLoadedEvent += (_, _) => after++;
        sdk.LoadInterstitial("inter");
        // With a latency of 0 the load answers in the next frame, and the handler's exception
        // comes out of the step that ran it.
        var e = Assert.Throws<InvalidOperationException>(() => Frames(1));
        Assert.Equal("handler broke", e.Message);
        Assert.Equal((1, 1), (rec.Count("Interstitial loaded inter"), after));
    }

    // ------------------------------------------------------------------ banners and medium rectangles

    [Fact]
    public void A_view_is_paid_once_each_time_it_comes_on_screen_loaded()
    {
        var (sdk, rec) = Ready();
        sdk.CreateBanner("banner", MaxBannerPosition.BottomCenter);
        sdk.SetBannerPlacement("banner", "level");
        // A banner loads as soon as it is created, but until it is shown it is neither drawn nor
        // paid.
        Seconds(1);
        Assert.Equal(new[] { "Banner loaded banner" }, rec.Lines);
        Assert.Null(Under(Canvas, "Banner banner"));

        sdk.ShowBanner("banner");
        Frames(2);
        // Showing a banner that is already up must not pay again.
        sdk.ShowBanner("banner");
        Frames(2);
        Assert.NotNull(Under(Canvas, "Banner banner"));
        sdk.HideBanner("banner");
        Frames(2);
        Assert.Null(Under(Canvas, "Banner banner"));
        sdk.ShowBanner("banner");
        Frames(2);
        // Three shows but two payments: one for the first appearance and one for the return after
        // hiding.
        Assert.Equal(2, rec.Count("Banner revenue banner"));
        // Takes the most recent banner information, so the placement set before the first show is
        // seen to hold after hiding as well.
        var paid = rec.Infos.Where(i => i.AdFormat == "BANNER").Last();
        Assert.Equal(("banner", "level", AppLovinSettings.DefaultRevenue, MaxSdk.NetworkName), (paid.AdUnitIdentifier, paid.Placement, paid.Revenue, paid.NetworkName));

        sdk.DestroyBanner("banner");
        Frames(2);
        Assert.Null(Under(Canvas, "Banner banner"));
        // The unit is gone after DestroyBanner, so this show has no effect and the count stays at
        // 2.
        sdk.ShowBanner("banner");
        Frames(2);
        Assert.Equal(2, rec.Count("Banner revenue banner"));
    }

    [Fact]
    public void A_view_shown_before_it_has_loaded_comes_on_screen_when_it_loads()
    {
        // The latency leaves time to show both views before either has an answer, and the MREC
        // share of 0 makes that one fail.
        var (sdk, rec) = Ready(new AppLovinSettings { Latency = 0.5, FillMrec = 0 });
        sdk.CreateMRec("mrec", MaxAdViewPosition.Centered);
        sdk.CreateBanner("banner", MaxBannerPosition.TopCenter);
        sdk.ShowMRec("mrec");
        sdk.ShowBanner("banner");
        Frames(2);
        Assert.Null(Under(Canvas, "Banner banner"));
        Seconds(1);
        Assert.NotNull(Under(Canvas, "Banner banner"));
        // A view that did not fill stays off screen and is not loaded again.
        Assert.Null(Under(Canvas, MaxSdkNames.View(MaxAdFormat.MRec, "mrec")));
        // Four more latencies, time enough for a repeated load to leave a line.
        Seconds(2);
        Assert.Equal(new[] { "MRec load failed mrec NoFill", "Banner loaded banner", "Banner revenue banner" }, rec.Lines);
    }

    /// <summary>
    /// y runs downwards from the top. Bottom is 960 - 75 = 885, or 960 - 90 = 870 for the taller
    /// adaptive banner, and the middle is (960 - 75) / 2 = 442.5. The banners span the full width
    /// in these rows. The medium rectangle sits at the right at 540 - 450 = 90, in the centre at
    /// half of that, 45, and at the bottom at 960 - 375 = 585.
    /// </summary>
    [Theory]
    // format, position, adaptive → rectangle on a 540 × 960 screen (x, y, width, height in pixels)
    [InlineData(MaxAdFormat.Banner, 1, false, 0, 0, 540, 75)]
    [InlineData(MaxAdFormat.Banner, 7, false, 0, 885, 540, 75)]
    [InlineData(MaxAdFormat.Banner, 7, true, 0, 870, 540, 90)]
    [InlineData(MaxAdFormat.Banner, 3, false, 0, 442.5, 540, 75)]
    [InlineData(MaxAdFormat.MRec, 0, false, 0, 0, 450, 375)]
    [InlineData(MaxAdFormat.MRec, 3, false, 45, 292.5, 450, 375)]
    [InlineData(MaxAdFormat.MRec, 5, false, 90, 292.5, 450, 375)]
    [InlineData(MaxAdFormat.MRec, 8, false, 90, 585, 450, 375)]
    public void A_views_layout_is_where_it_is_drawn(MaxAdFormat format, int position, bool adaptive, float x, float y, float w, float h)
    {
        var (sdk, _) = Ready();
        string id = "view";
        ScreenRect layout;
        if (format == MaxAdFormat.Banner)
        {
            sdk.CreateBanner(id, (MaxBannerPosition)position);
            if (adaptive) sdk.SetBannerExtraParameter(id, "adaptive_banner", "true");
            sdk.SetBannerBackgroundColor(id, new Color(0, 0, 0, 0));
            sdk.ShowBanner(id);
            // Read before a frame has run and so before the banner has loaded: the layout must
            // already be the one it is drawn with later.
            layout = sdk.GetBannerLayout(id);
        }
        else
        {
            sdk.CreateMRec(id, (MaxAdViewPosition)position);
            sdk.ShowMRec(id);
            layout = sdk.GetMRecLayout(id);
        }
        Seconds(0.5);
        Assert.Equal(new ScreenRect(x, y, w, h), layout);
        var drawn = Under(Canvas, MaxSdkNames.View(format, id))!;
        // Compares the promised layout with the drawn object, so that the numbers above cannot be
        // right in the answer and wrong on screen.
        Assert.Equal(layout, UILayout.GetScreenRect(drawn));
        if (format == MaxAdFormat.Banner) Assert.Equal(new Color(0, 0, 0, 0), drawn.GetComponent<Image>()!.color);
    }

    // ------------------------------------------------------------------ what the screens look like

    private static bool Within(ScreenRect inner, ScreenRect outer, float grow = 0) =>
        inner.x - grow >= outer.x - 0.01f && inner.y - grow >= outer.y - 0.01f && inner.xMax + grow <= outer.xMax + 0.01f && inner.yMax + grow <= outer.yMax + 0.01f;

    /// <summary>
    /// One portrait and one landscape size for each format, as the parts have to fit both shapes.
    /// </summary>
    public static TheoryData<MaxAdFormat, int, int> FullscreenScreens => new()
    {
        // format, screen width, height
        { MaxAdFormat.Interstitial, 540, 960 },
        { MaxAdFormat.Rewarded, 540, 960 },
        { MaxAdFormat.AppOpen, 540, 960 },
        { MaxAdFormat.Interstitial, 1280, 720 },
        { MaxAdFormat.Rewarded, 1280, 720 },
        { MaxAdFormat.AppOpen, 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(FullscreenScreens))]
    public void A_full_screen_ad_covers_the_whole_screen_opaque_with_badge_countdown_and_close_in_its_own_top_bar(MaxAdFormat format, int width, int height)
    {
        // The size is set before the network is made, so the ad is laid out for this screen from
        // the start.
        engine.Screen.width = width;
        engine.Screen.height = height;
        var (sdk, _) = Ready();
        LoadUntilReady(sdk, format, "a");
        Show(sdk, format, "a");
        Frames(2);
        var screen = new ScreenRect(0, 0, width, height);
        // A missing part fails with its name instead of a null reference.
        ScreenRect Rect(string name) => UILayout.GetScreenRect(Under(Canvas, name) ?? throw new Xunit.Sdk.XunitException(name + " is not on screen"));
        Color Paint(string name) => Under(Canvas, name)!.GetComponent<Image>()!.color;

        // Opaque from edge to edge: the backdrop, and over it the bar on top and the body under it.
        Assert.Equal(screen, Rect("Backdrop"));
        var bar = Rect("TopBar");
        var body = Rect("AdBody");
        Assert.Equal((0f, 0f, (float)width), (bar.x, bar.y, bar.width));
        Assert.True(bar.height > 0);
        // The body starts where the bar ends and takes the rest of the height, so the two fill the
        // screen without gap or overlap.
        Assert.Equal(new ScreenRect(0, bar.yMax, width, height - bar.height), body);
        Assert.All(new[] { "Backdrop", "TopBar", "AdBody" }, n => Assert.Equal(1f, Paint(n).a));

        // The badge and the countdown in the bar while it counts down; then the close button there too.
        Assert.True(Within(Rect("AdBadge"), bar), "badge " + Rect("AdBadge"));
        Assert.True(Within(Rect("Countdown"), bar), "countdown " + Rect("Countdown"));
        Assert.NotEqual("", Under(Canvas, "Countdown")!.GetComponent<Text>()!.text);
        // Ends the 1 s countdown of the interstitial and app open ads. The rewarded ad is still
        // counting, but its close button is up before the end.
        Seconds(1.5);
        Assert.True(Within(Rect("CloseButton"), bar), "close button " + Rect("CloseButton"));
    }

    /// <summary>
    /// The adaptive flag and the position count only in the rows made by calls; the test hook
    /// places its view itself.
    /// </summary>
    public static TheoryData<string, MaxAdFormat, bool, int, int, int> ViewCards => new()
    {
        // made by, format, adaptive, position, screen width, height
        { "calls", MaxAdFormat.Banner, false, (int)MaxBannerPosition.BottomCenter, 540, 960 },
        { "calls", MaxAdFormat.Banner, true, (int)MaxBannerPosition.BottomCenter, 1280, 720 },
        { "calls", MaxAdFormat.Banner, true, (int)MaxBannerPosition.BottomRight, 540, 960 },
        { "calls", MaxAdFormat.Banner, false, (int)MaxBannerPosition.TopLeft, 1280, 720 },
        { "calls", MaxAdFormat.MRec, false, (int)MaxAdViewPosition.BottomRight, 540, 960 },
        { "calls", MaxAdFormat.MRec, false, (int)MaxAdViewPosition.TopLeft, 1280, 720 },
        { "test hook", MaxAdFormat.Banner, false, (int)MaxBannerPosition.BottomCenter, 540, 960 },
        { "test hook", MaxAdFormat.Banner, false, (int)MaxBannerPosition.BottomCenter, 1280, 720 },
        { "test hook", MaxAdFormat.MRec, false, (int)MaxAdViewPosition.Centered, 540, 960 },
        { "test hook", MaxAdFormat.MRec, false, (int)MaxAdViewPosition.Centered, 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(ViewCards))]
    public void A_views_card_lies_inside_the_screen_with_its_whole_border_and_nothing_painted_beside_it(string madeBy, MaxAdFormat format, bool adaptive, int position, int width, int height)
    {
        engine.Screen.width = width;
        engine.Screen.height = height;
        string id;
        if (madeBy == "test hook")
        {
            // The test makes no SDK call in this branch: the TestAd setting alone has the network
            // put the view up, under the id that TestAdUnitId gives.
            AddNetwork(new AppLovinSettings { TestAd = format == MaxAdFormat.Banner ? "banner" : "mrec" });
            id = MaxSdk.TestAdUnitId(format);
        }
        else
        {
            var (sdk, _) = Ready();
            id = "view";
            if (format == MaxAdFormat.Banner)
            {
                sdk.CreateBanner(id, (MaxBannerPosition)position);
                if (adaptive) sdk.SetBannerExtraParameter(id, "adaptive_banner", "true");
                sdk.SetBannerBackgroundColor(id, new Color(0, 0, 0, 0));
                sdk.ShowBanner(id);
            }
            else
            {
                sdk.CreateMRec(id, (MaxAdViewPosition)position);
                sdk.ShowMRec(id);
            }
        }
        Seconds(0.5);

        var view = Under(Canvas, MaxSdkNames.View(format, id))!;
        var card = Under(view, "AdBody")!;
        var image = card.GetComponent<Image>()!;
        // The outline width is in units of the reference layout, so it is scaled to pixels of this
        // screen before it is compared with pixel rectangles.
        float border = image.outlineWidth * UILayout.ScaleFactor(MaxAdLayout.Reference, width, height);
        // With a border of 0 the next check would no longer say anything about the border.
        Assert.True(border > 0);
        var rect = UILayout.GetScreenRect(card);
        // The card is grown by its border on all four sides and must still lie on the screen.
        // Within allows 0.01 px for rounding.
        Assert.True(Within(rect, new ScreenRect(0, 0, width, height), border), $"card {rect} with its border of {border} px on a {width} × {height} screen");
        Assert.True(Within(rect, UILayout.GetScreenRect(view)), $"card {rect} outside its view {UILayout.GetScreenRect(view)}");
        // Whatever the view paints around its card is clear, so the game shows there, not bars.
        Assert.All(view.GetComponents<Image>(), i => Assert.Equal(0f, i.color.a));
    }

    // ------------------------------------------------------------------ debugger

    [Fact]
    public void The_debugger_lists_each_format_with_its_ad_units_and_their_state_and_never_the_key()
    {
        // The settings and the calls below bring each format into a different state: ready,
        // failed, shown, loading and without a unit.
        var (sdk, _) = Ready(new AppLovinSettings { Latency = 0.25, FillRewarded = 0 });
        sdk.SetUserId("user-42");
        sdk.SetHasUserConsent(false);
        LoadUntilReady(sdk, MaxAdFormat.Interstitial, "inter-1");
        sdk.LoadRewardedAd("rw-1");
        sdk.CreateBanner("banner-1", MaxBannerPosition.BottomCenter);
        sdk.ShowBanner("banner-1");
        Seconds(1);
        // Loaded only after the wait, with a single frame before the text is read. The latency is
        // 16 frames, so this unit is still loading.
        sdk.LoadAppOpenAd("open-1");
        sdk.ShowMediationDebugger();
        Frames(1);

        // The text is compared line by line, so the order of the formats and the wording are both
        // fixed here.
        var text = Under(Canvas, "Lines")!.GetComponent<Text>()!.text.Split('\n');
        Assert.Equal(new[]
        {
            "SDK: initialised",
            "SDK key: set",
            "User consent: no   Do not sell: no",
            "User id: user-42",
            "App open: open-1 - loading",
            "Interstitial: inter-1 - ready",
            "Rewarded: rw-1 - failed (NoFill)",
            "Banner: banner-1 - ready, shown",
            "MREC: no ad unit",
        }, text);
        // Ten characters are enough to show up a shortened key as well as a full one.
        Assert.DoesNotContain(TestKey[..10], string.Join("\n", text));

        // No full-screen ad is up, so this close button belongs to the debugger.
        Tap(Under(Canvas, "CloseButton")!);
        Assert.Null(Under(Canvas, "Lines"));
    }

    [Fact]
    public void The_network_object_survives_scene_loads_and_a_second_one_removes_itself()
    {
        // Both scenes bring a network object of their own, so loading B puts a second one beside
        // the survivor of A.
        engine.Scenes.Register("A", s => s.Add(AppLovinNetwork.Create(Quick)), 0);
        engine.Scenes.Register("B", s => s.Add(AppLovinNetwork.Create(Quick)), 1);
        engine.Scenes.LoadScene("A");
        Frames(1);
        var sdk = MaxSdk.Of(engine);
        engine.Scenes.LoadScene("B");
        Frames(1);
        // The first SDK must be the one that stays, as the game would otherwise lose its
        // subscriptions and loaded units with the scene.
        Assert.Same(sdk, MaxSdk.Of(engine));
        Assert.Single(engine.FindObjectsOfType<AppLovinNetwork>());
    }
}

/// <summary>Names the network gives its drawn objects.</summary>
internal static class MaxSdkNames
{
    /// <summary>
    /// Joins the format's name and the unit id with a space, as in "Banner banner". It must match
    /// the names in the drawn tree, since the tests find a view by this text.
    /// </summary>
    public static string View(MaxAdFormat format, string id) => MaxSdk.FormatName(format) + " " + id;
}

internal static class AppLovinSettingsExtensions
{
    /// <summary>
    /// Builds a new object and leaves the shared Quick as it is. Only the settings listed here are
    /// carried over; any other takes its default in the result.
    /// </summary>
    public static AppLovinSettings With(this AppLovinSettings s, bool autoClose) => new()
    {
        SdkKey = s.SdkKey, Latency = s.Latency, Countdown = s.Countdown, RewardedCountdown = s.RewardedCountdown,
        FillAppOpen = s.FillAppOpen, FillInterstitial = s.FillInterstitial, FillRewarded = s.FillRewarded, FillBanner = s.FillBanner, FillMrec = s.FillMrec,
        DisplayFailure = s.DisplayFailure, Revenue = s.Revenue, AutoClose = autoClose,
    };
}
