/*
 * Checks when a level end, a visit home or a pause may ask for an interstitial. Tests cache remote
 * values, open the game at a level, send requests and compare the answers; the last test fetches
 * the values from a local server instead. Each request raises the counter of its place, then has
 * to pass the count, level and time tests. A passing request sets that counter back to 0 and
 * starts a cooldown shared by all three places, while a failing one keeps its count.
 */
using System.Text.RegularExpressions;
using Dockside.Engine;
using Dockside.Game.Tests.Remote;

namespace Dockside.Game.Tests.Ads;

/// <summary>
/// The interstitial rule on end-of-level opportunities: count, level and time tests. The network
/// has no key here, so a request that passes the rule gets the wrapper's immediate refusal, and
/// one that does not pass gets <see cref="AdShowResult.Unknown"/>.
/// </summary>
public class InterstitialRuleTests : AdRulesTestBase
{
    /// <summary>
    /// Constants, because attribute arguments and the patterns in Short accept nothing else.
    /// </summary>
    private const string U = "Unknown";
    private const string W = "NotInitialized";

    /// <summary>
    /// Example with inter_end 3 and inter_cd 30: the third E passes, resets the counter and closes
    /// the window until 30. At 10 three more raise it to 3 but fail on time. At 30 the next makes
    /// it 4, which is enough, so it passes and resets; the last E leaves 1.
    /// </summary>
    public static TheoryData<string, (string, object)[], int, string, string, int> CountAndLevelCases() => new()
    {
        // what | cached remote values | stored level | steps (E: a level end; +S: S game seconds) | answers | counter after
        { "inter_end 0 never asks", new (string, object)[] { ("inter_end", 0) }, 9, "E E E", "U U U", 3 },
        { "inter_end negative never asks", new (string, object)[] { ("inter_end", -2) }, 9, "E E", "U U", 2 },
        { "defaults: none up to level 5", new (string, object)[0], 5, "E E", "U U", 2 },
        { "defaults: every level end from level 6", new (string, object)[0], 6, "E E E", "W W W", 0 },
        { "inter_end 3: the third, sixth and ninth", new (string, object)[] { ("inter_end", 3) }, 7, "E E E E E E E E E", "U U W U U W U U W", 0 },
        { "a level equal to interLvl fails", new (string, object)[] { ("lvl_start_ad", LevelStartAd(3, 0, -1)) }, 3, "E E", "U U", 2 },
        { "a level past interLvl passes", new (string, object)[] { ("lvl_start_ad", LevelStartAd(3, 0, -1)) }, 4, "E", "W", 0 },
        { "a negative interLvl passes from level 1", new (string, object)[] { ("lvl_start_ad", LevelStartAd(-1, 0, -1)) }, 1, "E", "W", 0 },
        { "the count is carried while the time test holds the third", new (string, object)[] { ("inter_end", 3), ("inter_cd", 30) }, 7,
            "E E E +10 E E E +20 E E", "U U W U U U W U", 1 },
        { "a refusal starts the cooldown too", new (string, object)[] { ("inter_cd", 30) }, 6, "E +29 E +1 E", "W U W", 0 },
        { "the level is checked before the time", new (string, object)[] { ("inter_cd", 30) }, 5, "E E", "U U", 2 },
        { "ads switched off: the rule still counts and asks", new (string, object)[] { ("turn_on_ads", false), ("inter_end", 2) }, 6, "E E", "U NotInitialized,SetTurnOnAdFalse", 0 },
    };

    [Theory]
    [MemberData(nameof(CountAndLevelCases))]
    public void Level_ends_ask_for_an_interstitial_by_count_level_and_time(string what, (string, object)[] values, int level, string steps, string answers, int counter)
    {
        // The values are cached before the game opens, so that they are in force from the first
        // request.
        CacheAnswer(values);
        OpenAt(level);
        var got = new List<string>();

        foreach (var step in steps.Split(' '))
        {
            if (step == "E") ads.ShowInterEnd(r => got.Add(r.ToString()));
            else RunToGameTime(engine.Time.time + float.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture));
        }

        // Assert.True is used for its message, which names the case and shows both answer strings.
        Assert.True(answers == string.Join(" ", got.Select(Short)), $"{what}: expected {answers}, got {string.Join(" ", got.Select(Short))}");
        Assert.Equal(counter, ads.interEndCount);
    }

    /// <summary>
    /// In the last row H passes and closes the window for everyone. P and E then fail on time with
    /// their counters at 1, and after 30 seconds E passes and resets only its own, leaving "0 0 1".
    /// </summary>
    public static TheoryData<string, (string, object)[], string, string, string> RequestCases() => new()
    {
        // what | cached remote values | steps (E end, H home, P pause; +S: S game seconds) | answers | counters after (end home pause)
        { "home: inter_home 3 by default", new (string, object)[0], "H H H", "U U W", "0 0 0" },
        { "pause: its own threshold inter_pause", new (string, object)[] { ("inter_pause", 2), ("inter_home", 5) }, "P P P P", "U W U W", "0 0 0" },
        { "each place counts on its own counter", new (string, object)[] { ("inter_end", 2), ("inter_home", 2), ("inter_pause", 2) }, "E H P E", "U U U W", "0 1 1" },
        { "home and pause share the windows", new (string, object)[] { ("inter_home", 1), ("inter_pause", 1), ("inter_cd", 30) }, "H P E +30 E", "W U U W", "0 0 1" },
    };

    [Theory]
    [MemberData(nameof(RequestCases))]
    public void Home_and_pause_requests_follow_the_same_rule_on_their_own_counters_and_thresholds(string what, (string, object)[] values, string steps, string answers, string counters)
    {
        CacheAnswer(values);
        OpenAt(6);
        var got = new List<string>();

        foreach (var step in steps.Split(' '))
        {
            Action<AdShowResult> add = r => got.Add(r.ToString());
            switch (step)
            {
                case "E": ads.ShowInterEnd(add); break;
                case "H": ads.ShowInterHome(add); break;
                case "P": ads.ShowInterPause(add); break;
                // Anything but the three letters is read as a time step, so a mistyped letter
                // fails in the parse instead of being skipped.
                default: RunToGameTime(engine.Time.time + float.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }

        Assert.True(answers == string.Join(" ", got.Select(Short)), $"{what}: expected {answers}, got {string.Join(" ", got.Select(Short))}");
        Assert.Equal(counters, $"{ads.interEndCount} {ads.interHomeCount} {ads.interPauseCount}");
    }

    /// <summary>U for Unknown (the rule said no), W for the wrapper's refusal without a key, else the flags with no blanks.</summary>
    private static string Short(string answer) => answer switch { U => "U", W => "W", _ => answer.Replace(" ", "") };

    /// <summary>
    /// The boundary is inclusive: a tenth of a second early is refused, exactly at nextInterTime
    /// passes.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, U)]
    [InlineData(0f, W)]
    public void The_cooldown_runs_from_the_wrappers_answer_to_the_second(float offset, string answer)
    {
        CacheAnswer(("inter_cd", 30));
        OpenAt(6);
        // Starts at a value the cooldown cannot produce, so a callback that never ran would show
        // up below.
        float seenByCaller = -1f;
        ads.ShowInterEnd(_ => seenByCaller = ads.nextInterTime);
        float answeredAt = engine.Time.time;
        // Set before the caller hears the answer.
        Assert.Equal(answeredAt + 30f, seenByCaller);
        Assert.Equal(answeredAt + 30f, ads.nextInterTime);

        RunToGameTime(ads.nextInterTime + offset);
        // Makes sure the frame steps did not overshoot, since the early case would then prove
        // nothing.
        Assert.True(engine.Time.time < ads.nextInterTime + offset + 0.01f);
        var got = new List<AdShowResult>();
        ads.ShowInterEnd(got.Add);

        Assert.Equal(answer, got.Single().ToString());
    }

    [Fact]
    public void The_cooldown_runs_on_game_time_faster_in_play_and_not_at_time_scale_zero()
    {
        CacheAnswer(("inter_cd", 30));
        OpenAt(6);
        // At this scale the 30 game seconds of cooldown last 30 / 2.5 = 12 seconds on the host's
        // clock.
        Assert.Equal(2.5f, engine.Time.timeScale);
        // No callback is given; the request still passes and starts the cooldown.
        ads.ShowInterEnd(null);
        double start = host.Clock.CurrentTime;

        engine.Time.timeScale = 0f;
        // Twice the cooldown passes on the clock, but game time stands still and the next request
        // is refused.
        host.RunSeconds(60);
        var answers = new List<AdShowResult>();
        ads.ShowInterEnd(answers.Add);

        engine.Time.timeScale = 2.5f;
        // 11.9 × 2.5 = 29.75 game seconds, just short of 30, so this request is refused too.
        host.RunSeconds(11.9);
        ads.ShowInterEnd(answers.Add);
        RunToGameTime(ads.nextInterTime);
        ads.ShowInterEnd(answers.Add);

        Assert.Equal(new[] { AdShowResult.Unknown, AdShowResult.Unknown, AdShowResult.NotInitialized }, answers);
        // The 60 stopped seconds are taken off; the upper limit allows one frame of a sixtieth of
        // a second beyond 12.
        Assert.InRange(host.Clock.CurrentTime - start - 60, 11.9, 12.0 + 1.0 / 60);
    }

    [Fact]
    public void The_level_check_reads_its_value_also_when_the_count_fails_so_its_exposure_is_sent()
    {
        using var server = new LoopbackServer();
        // A GET receives the remote values; the posts only need some valid JSON in reply.
        server.Answer = r => r.Method == "GET"
            ? Reply.Json(Answer(("inter_end", 3), ("lvl_start_ad", LevelStartAd(5, 0, -1)), ("inter_cd", 30)))
            : Reply.Json("{}");
        RegisterGame(GameSettings.From(SettingsValues.Of(
            ("ExperimentEndpoint", server.BaseAddress), ("EventEndpoint", server.BaseAddress), ("AmplitudeApiKey", "test-api-key"))));
        OpenLevel(6, PlainLevels());
        // Asking earlier would use the defaults, under which a first level end at level 6 passes.
        // With the answer applied, the count of 1 is below 3 and the request fails.
        RunUntil(() => remote.IsReadyRemote && remote.JsonResponse.Length > 0, "the answer is applied");
        var answers = new List<AdShowResult>();

        ads.ShowInterEnd(answers.Add);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The posts travel in real time, so the wait is limited by a stopwatch while frames keep
        // the game's side going.
        while (Exposed(server).Length < 2 && clock.Elapsed < TimeSpan.FromSeconds(10)) { host.Frame(0); Thread.Yield(); }

        Assert.Equal(new[] { AdShowResult.Unknown }, answers);
        // The posts go out side by side; the cooldown's value was not read (no interstitial answer).
        host.RunFrames(30);
        // Sorted because the arrival order is not fixed. Equality with just these two keys also
        // rules out a post for inter_cd.
        Assert.Equal(new[] { "inter_end", "lvl_start_ad" }, Exposed(server).Order());
    }

    /// <summary>The flag keys of the exposure posts the server has received, in order.</summary>
    private static string[] Exposed(LoopbackServer server) => server.Posts
        .Where(p => p.BodyText.Contains("\"$exposure\"", StringComparison.Ordinal))
        .Select(p => Regex.Match(p.BodyText, "\"flag_key\": \"([^\"]*)\"").Groups[1].Value)
        .ToArray();
}
