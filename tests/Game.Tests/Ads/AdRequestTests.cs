/*
 * Checks how the ad wrapper answers requests under its gates: formats set up or not, ads switched
 * on or off, and the no-ads state. Tests first adjust the network, consentPlatform or configure
 * fields, then call Start or StartSetUp, because those settings are read while starting. They run
 * frames until formats are ready, make requests, and compare the callbacks' answers, the state of
 * each format, the SDK's visible views and the log lines. The banner and overlay tests also look
 * at the scene objects the wrapper creates.
 */
using Dockside.Engine;
using Dockside.Vendor.AppLovin;
using Vell.Ad;

namespace Dockside.Game.Tests.Ads;

/// <summary>The wrapper's gates and its answers to full-screen requests.</summary>
public class AdRequestTests : AdTestBase
{
    /// <summary>
    /// Answers are gathered in lists so that a callback called twice fails the comparison just as a
    /// missing one does.
    /// </summary>
    private readonly List<AdShowResult> interAnswers = new();
    private readonly List<AdShowResult> openAnswers = new();
    private readonly List<string> rewarded = new();

    /// <summary>
    /// The rewarded request comes last because it may put an ad on screen, and the other two should
    /// be answered before that happens.
    /// </summary>
    private void RequestAll()
    {
        wrapper.ShowInterstitial(interAnswers.Add);
        wrapper.ShowOpenAdIfAvailable(openAnswers.Add);
        wrapper.ShowRewardedAd(() => rewarded.Add("reward"), () => rewarded.Add("no reward"), () => rewarded.Add("not ready"));
    }

    [Theory]
    // formats set up, ads switched on, no-ads state → interstitial answer, app-open answer, rewarded
    [InlineData(false, true, false, 4, 0, "not ready")]
    [InlineData(false, false, false, 12, 0, "not ready")]
    [InlineData(false, false, true, 14, 0, "not ready")]
    [InlineData(false, true, true, 6, 0, "not ready")]
    [InlineData(true, false, false, 8, 0, "shown")]
    [InlineData(true, true, true, 2, 0, "shown")]
    [InlineData(true, false, true, 10, 0, "shown")]
    public void A_refused_request_answers_at_once_with_every_flag_that_applies(bool setUp, bool adsOn, bool noAd, int inter, int open, string rewardedOutcome)
    {
        // Each interstitial answer is a sum of flags: 4 when the formats aren't set up, 8 when ads
        // are switched off, 2 in the no-ads state. Not set up, off and no-ads together give 14.
        // The app-open answer is 0 in these rows, and a ready rewarded ad shows despite both
        // switches.
        if (!setUp) network = new AppLovinSettings { SdkKey = null, Latency = 0 };   // no key: the SDK never gets ready
        if (setUp) StartSetUp(); else Start();
        if (setUp)
        {
            RunUntilReady(MaxAdFormat.Interstitial);
            RunUntilReady(MaxAdFormat.AppOpen);
            // Waiting for the loads first means a refusal can't be explained by an ad that simply
            // hadn't arrived.
            RunUntilReady(MaxAdFormat.Rewarded);
        }
        else host.RunFrames(30);
        wrapper.SetTurnOnAd(adsOn);
        if (noAd) wrapper.SetIsNoAd(true);

        RequestAll();

        // The cast lets a row hold a combination of flags as a plain number.
        Assert.Equal(new[] { (AdShowResult)inter }, interAnswers);
        Assert.Equal(new[] { (AdShowResult)open }, openAnswers);
        Assert.Equal(setUp ? "Showing" : "NotLoaded", StateText(MaxAdFormat.Rewarded));
        if (rewardedOutcome == "not ready") Assert.Equal(new[] { "not ready" }, rewarded);
        else Assert.Empty(rewarded);
        // The interstitial stays Ready: a refused request must not use up the loaded ad.
        Assert.Equal(setUp ? "Ready" : "NotLoaded", StateText(MaxAdFormat.Interstitial));
        Assert.Equal(setUp ? "Ready" : "NotLoaded", StateText(MaxAdFormat.AppOpen));
        Assert.Equal(setUp, ApplovinMaxController.IsInitialized);
    }

    [Fact]
    public void Without_an_SDK_key_nothing_is_ever_set_up_and_the_key_is_never_logged()
    {
        network = new AppLovinSettings { SdkKey = null, Latency = 0 };
        Start();
        host.RunFrames(120);

        Assert.False(ApplovinMaxController.IsInitialized);
        Assert.DoesNotContain("MAX SDK Initialized", Messages);
        wrapper.ShowBanner();
        Assert.Empty(sdk.Snapshot().Views);
        // Proves that start-up ran and its log was captured, so the missing SDK line above isn't
        // due to an empty log.
        Assert.Contains(Messages, m => m.StartsWith("Rovan database initialized.", StringComparison.Ordinal));
    }

    [Fact]
    public void The_key_is_handed_to_the_SDK_and_appears_in_no_log_line()
    {
        StartSetUp();
        // Checked first, since the two searches for the key would pass trivially if the SDK had
        // never started.
        Assert.Contains("MAX SDK Initialized", Messages);
        Assert.DoesNotContain(Messages, m => m.Contains(TestSdkKey, StringComparison.Ordinal));
        Assert.DoesNotContain(sdk.DebuggerLines(), l => l.Contains(TestSdkKey, StringComparison.Ordinal));
    }

    [Fact]
    public void With_nothing_loaded_an_interstitial_starts_no_load_and_an_app_open_request_starts_one()
    {
        // A fill of 0 makes the loads of both formats fail, and the waits below let those first
        // failures pass before any request is made.
        network = new AppLovinSettings { SdkKey = TestSdkKey, Latency = 0, FillInterstitial = 0, FillAppOpen = 0 };
        StartSetUp();
        RunUntil(() => Count("open ad load failed event with code NoFill: No fill") == 1, "the app-open load fails");
        RunUntil(() => Messages.Any(m => m.StartsWith("Interstitial failed to load", StringComparison.Ordinal)), "the interstitial load fails");
        Assert.Equal("NotLoaded", StateText(MaxAdFormat.Interstitial));

        wrapper.ShowInterstitial(interAnswers.Add);
        wrapper.ShowOpenAdIfAvailable(openAnswers.Add);

        Assert.Equal(new[] { AdShowResult.AdNotAvailable }, interAnswers);
        Assert.Equal(new[] { AdShowResult.AdNotAvailable }, openAnswers);
        // The answers are equal but the after-effects differ: the interstitial stays as it was,
        // while the app-open request has begun a new load by the time it returns.
        Assert.Equal("NotLoaded", StateText(MaxAdFormat.Interstitial));
        Assert.Equal("Loading", StateText(MaxAdFormat.AppOpen));
    }

    [Theory]
    // what the consent platform answers → the flag the SDK gets
    [InlineData("none", false)]        // outside the EEA: no form, false
    [InlineData("consent", true)]
    [InlineData("decline", true)]      // a stored choice counts as obtained
    [InlineData("update error", false)]
    public void Every_consent_answer_sets_up_every_format_on_the_consent_platform_thread(string answer, bool expected)
    {
        consentPlatform = answer switch
        {
            "none" => new() { Latency = 0 },
            "update error" => new() { Latency = 0, UpdateError = "offline" },
            _ => new() { Latency = 0, InEea = true, Answer = answer == "consent" ? Dockside.Vendor.Ump.UmpAutoAnswer.Consent : Dockside.Vendor.Ump.UmpAutoAnswer.Decline },
        };
        int? raisedOn = null;
        int raised = 0;
        // Subscribed before set-up starts, or the event could be missed. The handler notes its
        // thread because the event is raised away from the main one, which matters to subscribers
        // that touch engine objects.
        ApplovinMaxController.OnInitializedEvent += () => { raised++; raisedOn = Environment.CurrentManagedThreadId; };

        StartSetUp();
        RunUntilReady(MaxAdFormat.AppOpen);
        RunUntilReady(MaxAdFormat.Interstitial);
        RunUntilReady(MaxAdFormat.Rewarded);
        RunUntil(() => wrapper.IsMrecAvailable(), "the medium rectangle loads");

        Assert.Equal(expected, sdk.HasUserConsent);
        // The count comes before the thread check: if the event had not been raised, raisedOn
        // would be null and would also differ from mainThread.
        Assert.Equal(1, raised);
        Assert.NotEqual(mainThread, raisedOn);
        Assert.NotEqual(default, wrapper.LayoutOfBanner());
        Assert.NotEqual(default, wrapper.LayoutOfMrec());
        Assert.True(wrapper.IsInterstitialAvailable() && wrapper.IsRewardAdAvailable() && wrapper.IsOpenAdAvailable());
        // The same stored identifier must appear in the preferences, the log line and the SDK's
        // user id.
        Assert.Contains("===================> uuid: " + engine.Prefs!.GetString(AdStoreKeys.UUID), Messages);
        Assert.Equal(engine.Prefs!.GetString(AdStoreKeys.UUID), sdk.UserId);
    }

    [Fact]
    public void A_format_without_an_ad_unit_id_is_skipped_and_its_requests_find_nothing()
    {
        // Only these two ids are emptied, so the rewarded format still gets ready and serves as
        // the sign that set-up has finished.
        configure = w => { w.interstitialAdUnitId = ""; w.bannerAdUnitId = ""; };
        StartSetUp();
        RunUntilReady(MaxAdFormat.Rewarded);
        host.RunFrames(10);

        wrapper.ShowInterstitial(interAnswers.Add);
        wrapper.ShowBanner();
        // Both banner calls must simply pass without throwing, although no banner was created for
        // them to act on.
        wrapper.HideBanner();

        Assert.Equal(new[] { AdShowResult.AdNotAvailable }, interAnswers);
        Assert.DoesNotContain(Messages, m => m.StartsWith("Interstitial", StringComparison.Ordinal));
        Assert.Equal(default, wrapper.LayoutOfBanner());
        Assert.DoesNotContain(sdk.Snapshot().Views, v => v.Format == MaxAdFormat.Banner);
    }

    [Theory]
    // adaptive, placement, background set in the scene → adaptive extra, placement the ads carry
    [InlineData(false, "", null)]
    [InlineData(true, "bottom_strip", "bottom_strip")]
    public void The_banner_takes_its_scene_set_up_and_a_transparent_background(bool adaptive, string placement, string? carried)
    {
        // The scene's background is opaque red on purpose, so the transparent colour found later
        // can't have come from here.
        configure = w => { w.useBannerAdaptive = adaptive; w.bannerPlacement = placement; w.bannerBackgroundColor = new Color(1, 0, 0, 1); };
        StartSetUp();
        RunUntil(() => Messages.Contains("banner loaded event"), "the banner loads");

        wrapper.ShowBanner();
        host.RunFrames(2);

        var banner = Assert.Single(sdk.Snapshot().Views);
        Assert.Equal(adaptive, banner.Adaptive);
        Assert.Equal(new Color(0, 0, 0, 0), banner.Background);
        var report = Assert.Single(Events(), e => e.Service == "singular");
        // Raw gives the JSON text of the field, so an empty placement must be sent as null and a
        // real one keeps its quotes.
        Assert.Equal(carried is null ? "null" : $"\"{carried}\"", report.Raw("ad_placement_name"));
    }

    [Fact]
    public void Banner_switches_follow_their_own_gates()
    {
        // Start doesn't wait for set-up, which leaves room to try the switches before the formats
        // exist.
        Start();
        // Before set-up: show and hide do nothing, the backdrop keeps its state, the switch acts.
        wrapper.EnableCoverBanner(true);
        wrapper.HideBanner();
        // Still active after HideBanner, because hiding does nothing at this stage; the same call
        // turns the backdrop off further down, once set-up is done.
        var backdrop = engine.Find("[InformMax]")!.transform.Find("BannerBackdrop")!.gameObject;
        Assert.True(backdrop.activeSelf);

        RunUntil(() => ApplovinMaxController.IsInitialized, "the formats are set up");
        RunUntil(() => Messages.Contains("banner loaded event"), "the banner loads");
        wrapper.ShowBanner();
        host.Frame();
        Assert.Single(sdk.Snapshot().Views);

        wrapper.SetTurnOnAd(false);     // switching off leaves the banner on screen
        host.Frame();
        Assert.Single(sdk.Snapshot().Views);
        wrapper.HideBanner();
        host.Frame();
        Assert.Empty(sdk.Snapshot().Views);
        Assert.False(backdrop.activeSelf);

        wrapper.SetTurnOnAd(true);
        wrapper.ShowBanner();
        RunUntil(() => wrapper.IsMrecAvailable(), "the medium rectangle loads");
        wrapper.ShowMREC("menu");
        host.Frame();
        // The banner and the medium rectangle are now both on screen, so the next step can show
        // that the no-ads state removes the two together.
        Assert.Equal(2, sdk.Snapshot().Views.Count);

        wrapper.SetIsNoAd(true);
        host.Frame();
        Assert.Empty(sdk.Snapshot().Views);
        Assert.False(backdrop.activeSelf);
        wrapper.ShowInterstitial(interAnswers.Add);
        // Ads are on and the formats are set up, so the no-ads flag stands alone here with nothing
        // added to it.
        Assert.Equal(new[] { AdShowResult.BuyNoAd }, interAnswers);

        wrapper.SetIsNoAd(false);
        host.Frame();
        Assert.True(backdrop.activeSelf);
        // Leaving the no-ads state brings back one of the two views, along with the backdrop,
        // without another show call.
        Assert.Single(sdk.Snapshot().Views);
    }

    [Fact]
    public void The_overlay_is_made_from_its_template_with_cover_and_backdrop_off_and_survives_scene_loads()
    {
        Start();
        var overlay = engine.Find("[InformMax]");
        Assert.NotNull(overlay);
        Assert.True(overlay!.DontDestroyOnLoad);
        Assert.False(overlay.transform.Find("Cover")!.gameObject.activeSelf);
        Assert.False(overlay.transform.Find("BannerBackdrop")!.gameObject.activeSelf);
        Assert.True(wrapper.gameObject.DontDestroyOnLoad);

        // The next scene is registered with an empty builder, so it can't recreate the overlay or
        // the wrapper; whatever is alive afterwards came through the load.
        engine.Scenes.Register("Next", _ => { });
        engine.Scenes.LoadNow("Next");
        host.Frame();
        Assert.True(overlay.IsAlive() && wrapper.IsAlive());
        // The static instance must still be the same object, which rules out a second wrapper
        // having taken its place.
        Assert.Same(wrapper, ApplovinMaxController.Instance);
    }
}
