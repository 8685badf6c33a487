/*
 * Starts levels under different remote answers and reads back what the level start settled: the
 * banner, its backdrop and the permission for an app-open ad on resume. The table test and the
 * switched-off test store an answer first and open the level afterwards, so the decision falls
 * during the start. The last test holds the answer back on a loopback server, so the level is
 * already running when the decision comes.
 */
using Dockside.Engine;
using Dockside.Game.Tests.Remote;
using Vell.Ad;

namespace Dockside.Game.Tests.Ads;

/// <summary>What each level start decides: the app-open-on-resume permission, the banner and its backdrop.</summary>
public class LevelStartAdTests : AdRulesTestBase
{
    /// <summary>
    /// The banner and focus numbers are levels that must be passed, not reached: with 3 the banner
    /// is off at level 3 and on at level 4. Zero therefore allows level 1, while -1 switches its
    /// part off at the levels tried here.
    /// </summary>
    public static TheoryData<bool, string, int, bool, bool, bool> DecisionCases() => new()
    {
        // serving network | lvl_start_ad (inter,banner,focus) | stored level | banner on screen | backdrop | app-open on resume
        { true, "", 1, true, true, false },          // defaults 5, 0, -1
        { true, "5,-1,-1", 4, false, false, false },
        { true, "5,0,2", 2, true, true, false },
        { true, "5,0,2", 3, true, true, true },
        { true, "5,3,0", 3, false, false, true },
        { true, "5,3,0", 4, true, true, true },
        // The backdrop follows the decision, not whether the wrapper could show the banner.
        { false, "", 1, false, true, false },
    };

    [Theory]
    [MemberData(nameof(DecisionCases))]
    public void Each_level_start_sets_the_app_open_permission_and_the_banner_by_level(bool serving, string startAd, int level, bool banner, bool backdrop, bool focus)
    {
        if (serving) UseServingNetwork();
        // With an empty text no answer is cached, so the defaults named in the table decide.
        if (startAd.Length > 0)
        {
            var v = startAd.Split(',').Select(long.Parse).ToArray();
            CacheAnswer(("lvl_start_ad", LevelStartAd(v[0], v[1], v[2])));
        }

        OpenAfterSetUp(level);

        Assert.Equal(banner, BannerShown);
        Assert.Equal(backdrop, Backdrop.activeSelf);
        Assert.Equal(focus, FocusAdAllowed);
        // The condition groups as (banner || (!serving && backdrop)) ? 1 : 0. Without a serving
        // network the banner is still requested once, although nothing can appear.
        Assert.Equal(banner || (!serving && backdrop) ? 1 : 0, Count("ShowBanner"));
    }

    [Fact]
    public void With_ads_switched_off_a_level_start_leaves_banner_backdrop_and_permission_as_they_were()
    {
        UseServingNetwork();
        CacheAnswer(("lvl_start_ad", LevelStartAd(5, 0, 0)));
        OpenAfterSetUp(2);
        // All three must start switched on; otherwise "left as it was" could not be told from
        // "switched off".
        Assert.True(BannerShown && Backdrop.activeSelf && FocusAdAllowed);

        // A later fetch applies an answer that switches ads off; the next level start changes nothing.
        engine.Prefs!.SetString("JSON_RESPONSE", Answer(("turn_on_ads", false), ("lvl_start_ad", LevelStartAd(5, -1, -1))));
        AmplitudeController.Instance.db.JsonResponse = engine.Prefs.GetString("JSON_RESPONSE");
        AmplitudeController.Instance.GetRemote();
        host.RunFrames(3);
        // Holds the level of the old scene, so the wait below can tell when the reload has
        // replaced it.
        var before = level;
        engine.Scenes.LoadScene(nameof(SceneName.Gameplay));
        RunUntilReloaded(before);
        host.RunFrames(3);

        Assert.False(remote.IsAdOn);
        Assert.True(BannerShown);
        Assert.True(Backdrop.activeSelf);
        Assert.True(FocusAdAllowed);
        // The one request comes from the first level start. Had the second start decided, the -1
        // values would have turned banner and permission off.
        Assert.Equal(1, Count("ShowBanner"));
    }

    [Fact]
    public void A_level_start_during_the_first_fetch_decides_once_the_fetch_has_finished()
    {
        using var server = new LoopbackServer();
        var release = new TaskCompletionSource();
        // The reply is held until the release task completes, so the first fetch stays open for as
        // long as the test needs.
        server.Answer = _ => new Reply(200, Answer(("lvl_start_ad", LevelStartAd(5, -1, 0))), Hold: release.Task);
        RegisterGame(GameSettings.From(SettingsValues.Of(("ExperimentEndpoint", server.BaseAddress), ("AmplitudeApiKey", "test-api-key"))));
        UseLevels(PlainLevels());
        StoreLevel(3);
        engine.Scenes.LoadNow(nameof(SceneName.Loading));
        engine.Scenes.LoadNow(nameof(SceneName.Gameplay));
        host.RunFrames(30);
        Assert.False(remote.IsReadyRemote);
        Assert.False(FocusAdAllowed);
        // Switched on by hand, so that finding it off at the end proves the late decision ran.
        Backdrop.SetActive(true);

        release.SetResult();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Frames of zero length leave game time alone while the reply arrives on other threads;
        // the stopwatch ends the wait after ten real seconds.
        while (!remote.IsReadyRemote && clock.Elapsed < TimeSpan.FromSeconds(10)) { host.Frame(0); Thread.Yield(); }
        Assert.True(remote.IsReadyRemote);
        host.RunFrames(2);

        // The answer that ended the fetch: banner off from every level, app-open from level 1.
        Assert.False(Backdrop.activeSelf);
        Assert.True(FocusAdAllowed);
    }
}
