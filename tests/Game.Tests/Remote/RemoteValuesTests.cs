/*
 * Checks which values the remote-config adapter holds after no answer, a good one, a partly wrong
 * one and a second one. Most tests set the server's Answer, call StartRun, wait with PumpFetches
 * until the log shows the fetch finished, and then read the adapter's properties. The answer has
 * to be set before StartRun, because the first fetch leaves in that call's frame. Log lines are
 * evidence as well: they give the order of reads, the number of errors and the exposures reported.
 */
using System.Globalization;

namespace Dockside.Game.Tests.Remote;

/// <summary>
/// xUnit builds a new instance for each case, so each has its own server. The inherited remote
/// belongs to the latest StartRun; an adapter kept across another StartRun would be that of a run
/// already ended.
/// </summary>
public class RemoteValuesTests : RemoteTestBase
{
    /// <summary>The log block with every apply default, in its order.</summary>
    private static readonly string[] DefaultBlock =
    {
        "Amp-> interEnd: 1",
        "Amp-> isAdOn: True",
        "Amp-> numToShowReview: 5",
        "Amp-> interPause: 3",
        "Amp-> interHome: 3",
        "Amp-> interCd: 0",
        "Amp-> rwSkipInter: 0",
        "Amp-> isShowPopupStart: True",
        "Amp-> cannon: -1",
        "Amp-> hammer: 0",
        "Amp-> shuffle: 0",
        "Amp-> tnt: 0",
        "Amp-> interStartTime: 5",
        "Amp-> bannerLvl: 0",
        "Amp-> focusLvl: -1",
        "Amp-> bannerBot : False",
        "Amp-> levelPack : 2",
        "Amp-> levelBackHome : 5",
        "Amp-> lifeCountDownLevel-newUserLvl : 1",
        "Amp-> lifeCountDownLevel-newUserCd : 420",
        "Amp-> lifeCountDownLevel-stickyUserLvl : 11",
        "Amp-> lifeCountDownLevel-stickyUserCd : 1800",
        "Amp-> lifeCountDownLevel-superLoyaltyUserLvl : 30",
        "Amp-> lifeCountDownLevel-superLoyaltyUserCd : 3600",
        "Amp-> configPopupMoreLife-btnReward : 1",
        "Amp-> configPopupMoreLife-btnCoin : 1",
        "Amp-> configPopupMoreLife-coinPrice : 250",
    };

    [Fact]
    public void Waking_applies_no_answer_every_value_logs_it_and_then_the_block_shows_the_defaults()
    {
        // Without endpoints there is no answer to wait for, so the log is checked straight after
        // the first frame, with no pumping.
        StartRun(new RemoteConfigSettings(null, null, ApiKey));

        var lines = Messages;
        // If the block is missing, IndexOf gives -1 and the slice below throws, which also fails
        // the test.
        int block = Array.IndexOf(lines, "Amp-> interEnd: 1");
        // Nothing but these 29 lines may come before the block. The block itself has 27 lines:
        // LifeFull and MultiCoinWin have none under their names, so they are checked through their
        // properties below.
        Assert.Equal(Enumerable.Repeat("JSON object is null.", 29), lines[..block]);
        Assert.Equal(DefaultBlock, lines[block..(block + DefaultBlock.Length)]);
        // The construction values (interHome 2, interCd 120, isAdOn off, …) never show.
        Assert.Equal(3, remote.InterHome);
        // The default is 0, so the 120 set at construction must already have been overwritten by
        // the first apply.
        Assert.Equal(0, remote.InterCd);
        Assert.Equal(5, remote.LifeFull);
        Assert.Equal(3, remote.MultiCoinWin);
    }

    /// <summary>
    /// Two kinds of bad input are told apart. A flag or payload of the wrong shape, such as
    /// {"inter_end":7}, counts as not supplied: default, no error. A value that is present in its
    /// payload but has the wrong type, such as "4" in quotes, also gives the default but logs one
    /// error. 3000000000 belongs to the second kind, being above the 32-bit maximum of 2147483647.
    /// Expected items are separated by single spaces, so no expected value may contain one.
    /// </summary>
    public static TheoryData<string, string, string, int> Answers => new()
    {
        // case, answer, expected values ("Property=value", "Group.field=value"), error lines
        { "a single value", P("inter_end", "inter_end", "4"), "GameplayToShowInterAd=4", 0 },
        { "several values", """{"inter_cd":{"payload":{"inter_cd":45}},"rw_skipinter":{"payload":{"rw_skipinter":20}},"banner_pos":{"payload":{"banner_pos":true}}}""", "InterCd=45 RwSkipInter=20 BannerBot=True GameplayToShowInterAd=1", 0 },
        { "ads off", P("turn_on_ads", "turn_on_ads", "false"), "IsAdOn=False", 0 },
        { "a flag that is a number", """{"inter_end":7}""", "GameplayToShowInterAd=1", 0 },
        { "a flag that is text", """{"inter_end":"7"}""", "GameplayToShowInterAd=1", 0 },
        { "a payload that is a number", """{"inter_end":{"payload":3}}""", "GameplayToShowInterAd=1", 0 },
        { "a payload without the value", """{"inter_end":{"payload":{"inter_cd":3}}}""", "GameplayToShowInterAd=1 InterCd=0", 0 },
        { "keys are case-sensitive", """{"INTER_END":{"payload":{"inter_end":3}}}""", "GameplayToShowInterAd=1", 0 },
        { "letters where a number belongs", P("inter_end", "inter_end", "\"abc\""), "GameplayToShowInterAd=1", 1 },
        { "a number held as text", P("inter_end", "inter_end", "\"4\""), "GameplayToShowInterAd=1", 1 },
        { "a fraction", P("inter_end", "inter_end", "2.5"), "GameplayToShowInterAd=1", 1 },
        { "outside 32 bits", P("inter_end", "inter_end", "3000000000"), "GameplayToShowInterAd=1", 1 },
        { "null", P("inter_end", "inter_end", "null"), "GameplayToShowInterAd=1", 1 },
        { "an array", P("inter_end", "inter_end", "[4]"), "GameplayToShowInterAd=1", 1 },
        { "a number for a boolean", P("turn_on_ads", "turn_on_ads", "0"), "IsAdOn=True", 1 },
        { "part of a group", P("lvl_start_ad", "banner", "3"), "LevelStartAd.interLvl=5 LevelStartAd.bannerLvl=3 LevelStartAd.focusLvl=-1", 0 },
        { "group values keep their sign in 64 bits", """{"lvl_start_feature":{"payload":{"cannon":-1,"tnt":2}},"lvl_start_ad":{"payload":{"focus":-7}}}""", "LevelStartFeature.cannon=-1 LevelStartFeature.tnt=2 LevelStartAd.focusLvl=-7", 0 },
        { "the inner keys as the service spells them", """{"life_cd_lvl":{"payload":{"supper_user_lvl":40,"superLoyaltyUserLvl":99,"supper_user_cd":60}},"pop_more_life":{"payload":{"life_btn_rw":2,"lifeCoin":9,"coin_price":100}}}""",
            "LifeCountDownLevel.superLoyaltyUserLvl=40 LifeCountDownLevel.superLoyaltyUserCd=60 LifeCountDownLevel.newUserCd=420 ConfigPopupMoreLife.lifeRewardAds=2 ConfigPopupMoreLife.lifeCoin=1 ConfigPopupMoreLife.coinPrice=100", 0 },
        { "an empty object", "{}", "GameplayToShowInterAd=1 IsAdOn=True InterHome=3 LevelPack=2 LevelStartAd.interLvl=5", 0 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_sets_what_it_supplies_and_everything_else_takes_its_default(string name, string answer, string expected, int errors)
    {
        // The answer is in place before the run starts; set afterwards, it could miss the first
        // fetch.
        server.Answer = _ => Reply.Json(answer);
        StartRun();
        PumpFetches(1);

        foreach (string item in expected.Split(' '))
        {
            // Cuts at the first equals sign: "LevelStartAd.bannerLvl=3" becomes the path
            // LevelStartAd.bannerLvl and the text 3. The comparison is between texts, so booleans
            // must be written True and False.
            var (path, value) = (item[..item.IndexOf('=')], item[(item.IndexOf('=') + 1)..]);
            Assert.True(value == Read(remote, path), $"{name}: {path} is {Read(remote, path)}, not {value}");
        }
        Assert.Equal(errors, Count("Error while parsing JSON: "));
        // Together with the count above, this rules out errors of another kind.
        Assert.Equal(errors, Errors.Length);
    }

    [Fact]
    public void A_value_the_next_answer_lacks_goes_back_to_its_default_not_to_the_last_value()
    {
        server.Answer = _ => Reply.Json(P("inter_end", "inter_end", "4"));
        StartRun();
        PumpFetches(1);
        // Taken before the second fetch, so that the checks at the end can tell a new record from
        // one changed in place.
        var firstStartAd = remote.LevelStartAd;
        Assert.Equal(4, remote.GameplayToShowInterAd);

        // The second answer leaves out inter_end altogether and supplies one field of a group. It
        // must be set before game time passes the one-second mark, when the second fetch starts.
        server.Answer = _ => Reply.Json(P("lvl_start_ad", "inter", "2"));
        RunPastSecondFetch();
        // The count covers the whole run, so 2 means the first fetch and this one.
        PumpFetches(2);

        Assert.Equal(1, remote.GameplayToShowInterAd);
        // Each apply makes new group records; the one read before keeps its values.
        Assert.NotSame(firstStartAd, remote.LevelStartAd);
        // The first answer had no lvl_start_ad, so the old record shows the default 5, while the
        // new one shows the 2 just supplied.
        Assert.Equal(5, firstStartAd.interLvl);
        Assert.Equal(2, remote.LevelStartAd.interLvl);
    }

    [Fact]
    public void A_group_is_read_in_its_own_order_not_the_fields_order()
    {
        // shuffle is declared before hammer but read after it: the errors name the values in read order.
        server.Answer = _ => Reply.Json("""{"lvl_start_feature":{"payload":{"tnt":null,"shuffle":null,"hammer":null,"cannon":null}}}""");
        StartRun();
        PumpFetches(1);

        // Each null value logs one error that names its key in quotes, so the list of errors is
        // the list of reads. Single demands exactly one of the four keys in each message.
        var order = Errors.Select(e => new[] { "cannon", "shuffle", "hammer", "tnt" }.Single(k => e.Contains($"'{k}'", StringComparison.Ordinal)));
        // The answer lists the keys as tnt, shuffle, hammer, cannon, so this order cannot come
        // from the order in the JSON either.
        Assert.Equal(new[] { "cannon", "hammer", "shuffle", "tnt" }, order);
    }

    [Fact]
    public void Reading_a_value_never_changes_it()
    {
        // Unlike the answers built by P, this flag carries a key and an expKey beside its payload,
        // and the test expects an exposure for it.
        server.Answer = _ => Reply.Json("""{"inter_cd":{"key":"v","expKey":"e","payload":{"inter_cd":30}}}""");
        StartRun();
        PumpFetches(1);

        Assert.Equal(new[] { 30, 30, 30 }, new[] { remote.InterCd, remote.InterCd, remote.InterCd });
        // Reading a property has a side effect, the exposure report, and three reads must still
        // make just one.
        Assert.Equal(1, Count("SendExposure: inter_cd"));
    }

    /// <summary>An answer with one flag whose payload holds one value.</summary>
    private static string P(string flag, string inner, string json) => "{\"" + flag + "\":{\"payload\":{\"" + inner + "\":" + json + "}}}";

    /// <summary>A property ("InterCd") or a group field ("LevelStartAd.interLvl") as invariant text.</summary>
    private static string Read(AmplitudeRemote remote, string path)
    {
        // Works by reflection: the first part must be a public property of AmplitudeRemote, the
        // second, if there is one, a public field of the group. A misspelled name gives null and
        // fails with a NullReferenceException, not with the case's message.
        var parts = path.Split('.');
        object value = typeof(AmplitudeRemote).GetProperty(parts[0])!.GetValue(remote)!;
        if (parts.Length == 2) value = value.GetType().GetField(parts[1])!.GetValue(value)!;
        return Convert.ToString(value, CultureInfo.InvariantCulture)!;
    }
}
