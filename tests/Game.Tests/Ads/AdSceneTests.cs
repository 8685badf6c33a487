/*
 * Loads the game's real Loading scene in a headless engine and checks how the ad wrapper behaves
 * there with and without a network key. Register must come first in the tests that play: it
 * replaces the preferences, registers the scenes with the given settings and loads the Loading
 * scene at once. Frames run afterwards carry the game into gameplay, and the assertions then read
 * the singletons, the network's snapshot, the log or the hook's output. The last test loads no
 * scene and only parses the demo settings.
 */
using Dockside.Engine;
using Dockside.Game.Tests.Core;
using Dockside.Vendor.AppLovin;
using Vell.Ad;

namespace Dockside.Game.Tests.Ads;

/// <summary>The ad side in the game's own scenes, with the game's settings.</summary>
public class AdSceneTests : CoreTestBase
{
    /// <summary>
    /// The empty preferences are set before the scenes are registered and loaded, so whatever wakes
    /// in the Loading scene reads no earlier run's values. With no settings given, the network has
    /// no key.
    /// </summary>
    private void Register(params (string name, object value)[] settings)
    {
        engine.Prefs = new PlayerPrefs();
        GameScenes.Register(engine, LevelLibrary.Shipped, GameSettings.From(SettingsValues.Of(settings)));
        engine.Scenes.LoadNow(nameof(SceneName.Loading));
    }

    /// <summary>
    /// Auto-close is not set here, so a test that needs a shown ad to end without a tap has to add
    /// it.
    /// </summary>
    private static readonly (string, object)[] Network =
    {
        ("ApplovinSdkKey", AdTestBase.TestSdkKey), ("ApplovinLatency", 0.0), ("ApplovinCountdown", 0.0), ("UmpLatency", 0.0),
    };

    [Fact]
    public void Without_a_key_the_game_runs_its_levels_and_the_wrapper_refuses_every_request()
    {
        Register();
        RunRealSeconds(5, 1.0 / 60);

        // A live level controller shows that the missing key did not stop the loading screen from
        // reaching a level.
        Assert.NotNull(LevelController.Instance);
        Assert.False(ApplovinMaxController.IsInitialized);
        var answers = new List<AdShowResult>();
        ApplovinMaxController.Instance.ShowInterstitial(answers.Add);
        // The remote values woke after the wrapper, so their first apply switched ads on.
        Assert.Equal(new[] { AdShowResult.NotInitialized }, answers);
        Assert.True(ApplovinMaxController.Instance.gameObject.DontDestroyOnLoad);
        Assert.True(engine.Find("[InformMax]").IsAlive());
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("MAX SDK Initialized", StringComparison.Ordinal));
    }

    [Fact]
    public void With_a_key_the_formats_are_set_up_at_start_and_survive_the_change_to_the_gameplay_scene()
    {
        Register(Network);
        // Taken before any frame runs, so the later identity check compares the Loading scene's
        // wrapper with the one present during gameplay.
        var wrapper = ApplovinMaxController.Instance;
        RunRealSeconds(5, 1.0 / 60);

        Assert.NotNull(LevelController.Instance);
        Assert.True(ApplovinMaxController.IsInitialized);
        Assert.Same(wrapper, ApplovinMaxController.Instance);
        Assert.True(wrapper.IsInterstitialAvailable());
        // Nothing in play shows an ad yet: the interim rules answer at once.
        var answers = new List<AdShowResult>();
        // An interstitial was just found available, so the answer below comes from the rules and
        // not from a missing ad.
        AdsController.Instance.ShowInterEnd(answers.Add);
        Assert.Equal(new[] { AdShowResult.Unknown }, answers);
        Assert.Null(MaxSdk.Of(engine).Snapshot().Fullscreen);
    }

    [Theory]
    // the test hook's request → what it prints, in order
    [InlineData("interstitial", new[] { "requested", "answered Completed" })]
    [InlineData("screentext", new[] { "requested", "answered Completed" })]
    [InlineData("rewarded", new[] { "requested", "reward" })]
    public void The_test_hook_requests_one_ad_through_the_wrapper_and_prints_its_answer(string kind, string[] printed)
    {
        // Auto-close and the half-second reward countdown let each ad finish untouched within the
        // six seconds run below.
        Register(Network.Concat(new (string, object)[] { ("AdTestShow", kind), ("ApplovinAutoClose", true), ("ApplovinRewardedCountdown", 0.5) }).ToArray());
        var hook = engine.FindObjectOfType<AdTestHook>()!;
        var output = new StringWriter();
        // Set after the scene has loaded but before the first frame is run, so the writer catches
        // every line the frames print.
        hook.output = output;
        RunRealSeconds(6, 1.0 / 60);

        // Trimming also drops the carriage return that a Windows line ending leaves after the
        // split on the newline.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(printed.Select(p => $"Ad test hook: {kind} {p}"), lines);
    }

    [Fact]
    public void Settings_replace_the_scene_ad_unit_ids_and_a_bad_test_hook_kind_is_refused()
    {
        Register(("InterstitialAdUnitId", "abc123"), ("RewardedAdUnitId", "def456"));
        var wrapper = ApplovinMaxController.Instance;
        // The banner id was not among the settings, so it must still be the scene's own.
        Assert.Equal(("abc123", "def456", AdScene.SceneBannerAdUnitId), (wrapper.interstitialAdUnitId, wrapper.rewardAdUnitId, wrapper.bannerAdUnitId));

        // The error has to name the command-line option, so that whoever set it can find it.
        var e = Assert.Throws<SettingsException>(() => AdSettings.From(SettingsValues.Of(("AdTestShow", "popup"))));
        Assert.Contains("--ad-test-show", e.Message);
    }

    [Fact]
    public void The_local_backend_demo_settings_give_the_network_a_key_of_the_right_form_and_demo_ad_unit_ids()
    {
        // The empty dictionary stands in for environment variables, so the result depends on the
        // demo file and not on the machine running the test.
        var settings = HostSettings.Load(TestProduct.Info, new[] { "--settings", Path.Combine(AppContext.BaseDirectory, "demo.settings.json") },
            new Dictionary<string, string?>(), AppContext.BaseDirectory, GameSettings.Definitions);
        var game = GameSettings.From(settings.Values);

        Assert.True(MaxSdk.IsValidSdkKey(game.AppLovin.SdkKey));
        Assert.All(new[] { game.Ads.AppOpenAdUnitId, game.Ads.InterstitialAdUnitId, game.Ads.RewardedAdUnitId, game.Ads.BannerAdUnitId, game.Ads.MrecAdUnitId },
            id => Assert.Matches("^d0c5a1de0de7000[1-5]$", id));
    }
}
