/*
 * Checks the typed store that sits on PlayerPrefs: its constructor fills in missing keys and loads
 * the values, its setters write through, and SetValue and GetValue convert further types. Since
 * loading happens in the constructor, a test puts its entries into the preferences first and
 * builds the store afterwards. What was really stored is checked by reading the preferences
 * directly or by building a second store on the same ones.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Remote;

public class AmplitudeStoreTests
{
    /// <summary>
    /// Every key with its default, as "KEY=value" entries parted by '|'. The rows below derive from
    /// this text with Replace, which changes nothing when its search text is not found, so an edit
    /// here must be matched there.
    /// </summary>
    private const string FirstRun =
        "SESSION=0|JSON_RESPONSE=|LEVEL_START_FEATURE={\"cannon\":-1,\"shuffle\":0,\"hammer\":0,\"tnt\":0}|LEVEL_START_AD={\"interLvl\":3,\"bannerLvl\":0,\"focusLvl\":-1}" +
        "|MOVE_PERCENT={\"begin\":0,\"master\":0}|INTER_END=1|INTER_PAUSE=3|INTER_HOME=2";

    /// <summary>
    /// The last column lists the session, the quoted answer, the three records member by member,
    /// then end, pause and home. A missing key and a missing member differ: without LEVEL_START_AD
    /// the record loads as 3,0,-1, but a stored {"focusLvl":4} loads as 0,0,4, the absent members
    /// being zero.
    /// </summary>
    public static TheoryData<string, string, string, string> Stores => new()
    {
        // case, entries before construction ("KEY=value"), entries after, loaded values
        { "a first run", "", FirstRun, "0|\"\"|-1,0,0,0|3,0,-1|0,0|1,3,2" },
        { "a later run", FirstRun.Replace("SESSION=0", "SESSION=2"), FirstRun.Replace("SESSION=0", "SESSION=2"), "2|\"\"|-1,0,0,0|3,0,-1|0,0|1,3,2" },
        { "only the counter and an answer", "SESSION=5|JSON_RESPONSE={\"a\":1}", FirstRun.Replace("SESSION=0", "SESSION=5").Replace("JSON_RESPONSE=", "JSON_RESPONSE={\"a\":1}"), "5|\"{\"a\":1}\"|-1,0,0,0|3,0,-1|0,0|1,3,2" },
        { "a record with one member", "LEVEL_START_AD={\"focusLvl\":4}", FirstRun.Replace("{\"interLvl\":3,\"bannerLvl\":0,\"focusLvl\":-1}", "{\"focusLvl\":4}"), "0|\"\"|-1,0,0,0|0,0,4|0,0|1,3,2" },
        { "members in any order, unknown ones ignored", "MOVE_PERCENT={\"x\":9,\"master\":7,\"begin\":6}", FirstRun.Replace("{\"begin\":0,\"master\":0}", "{\"x\":9,\"master\":7,\"begin\":6}"), "0|\"\"|-1,0,0,0|3,0,-1|6,7|1,3,2" },
        { "a damaged record loads as its default and stays stored", "LEVEL_START_FEATURE={cannon", FirstRun.Replace("{\"cannon\":-1,\"shuffle\":0,\"hammer\":0,\"tnt\":0}", "{cannon"), "0|\"\"|-1,0,0,0|3,0,-1|0,0|1,3,2" },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Construction_writes_only_missing_defaults_and_loads_every_key(string name, string before, string after, string loaded)
    {
        var prefs = new PlayerPrefs();
        foreach (var (key, value) in Entries(before))
        {
            if (IsInteger(key)) prefs.SetInt(key, int.Parse(value));
            else prefs.SetString(key, value);
        }

        var store = new AmplitudeStore(prefs);

        foreach (var (key, value) in Entries(after))
        {
            // The fallbacks are values no row expects, so a key that was not written shows up as a
            // mismatch.
            string stored = IsInteger(key) ? prefs.GetInt(key, int.MinValue).ToString() : prefs.GetString(key, "<missing>");
            Assert.True(value == stored, $"{name}: {key} holds {stored}, not {value}");
        }
        string values = string.Join("|",
            store.Session,
            "\"" + store.JsonResponse + "\"",
            $"{store.LevelStartFeature.cannon},{store.LevelStartFeature.shuffle},{store.LevelStartFeature.hammer},{store.LevelStartFeature.tnt}",
            $"{store.LevelStartAd.interLvl},{store.LevelStartAd.bannerLvl},{store.LevelStartAd.focusLvl}",
            $"{store.MovePercent.begin},{store.MovePercent.master}",
            $"{store.InterEnd},{store.InterPause},{store.InterHome}");
        Assert.Equal(loaded, values);
    }

    /// <summary>
    /// Decides which typed accessor reads and writes a key; the others are handled as text. An
    /// integer key added to the rows has to be added here too.
    /// </summary>
    private static bool IsInteger(string key) => key is "SESSION" or "INTER_END" or "INTER_PAUSE" or "INTER_HOME";

    /// <summary>
    /// Cuts at the first '=', so a value may contain more of them, but it may not contain '|'.
    /// Empty text is caught first because Split would return one empty entry, and the cut at index
    /// -1 would throw.
    /// </summary>
    private static IEnumerable<(string key, string value)> Entries(string text) =>
        text.Length == 0 ? Array.Empty<(string, string)>() : text.Split('|').Select(e => (e[..e.IndexOf('=')], e[(e.IndexOf('=') + 1)..]));

    [Fact]
    public void A_setter_writes_at_once()
    {
        var prefs = new PlayerPrefs();
        var store = new AmplitudeStore(prefs);

        store.Session = 2;
        store.JsonResponse = "{\"inter_end\":{}}";

        Assert.Equal(2, prefs.GetInt(AmplitudeStoreKeys.SESSION));
        // A second store over the same preferences sees what was written, not what the first one
        // holds in its fields.
        var again = new AmplitudeStore(prefs);
        Assert.Equal(2, again.Session);
        Assert.Equal("{\"inter_end\":{}}", again.JsonResponse);
    }

    [Fact]
    public void Typed_values_come_back_as_they_went_in_and_missing_keys_give_zero_values()
    {
        var prefs = new PlayerPrefs();
        var store = new AmplitudeStore(prefs);
        // Stored as a plain integer to show that a bool is true for 1 alone: true is written as 1,
        // and 2 reads back as false.
        prefs.SetInt("two", 2);

        store.SetValue("b", true);
        store.SetValue("f", 0.25f);
        // Below the int minimum of -2,147,483,648, so a store that narrowed it to an int would
        // return another number.
        store.SetValue("l", -5_000_000_000L);
        store.SetValue("v", new Vector3(1f, -2.5f, 3f));
        // Not of unit length, so the round trip also shows that the components are not normalised.
        store.SetValue("q", new Quaternion(0f, 0.5f, 0f, 1f));
        store.SetValue("r", new LevelStartAd { interLvl = -1, bannerLvl = 2, focusLvl = 3 });

        Assert.True(store.GetValue<bool>("b"));
        Assert.Equal(1, prefs.GetInt("b"));
        Assert.False(store.GetValue<bool>("two"));
        Assert.Equal(0.25f, store.GetValue<float>("f"));
        Assert.Equal(-5_000_000_000L, store.GetValue<long>("l"));
        Assert.Equal(new Vector3(1f, -2.5f, 3f), store.GetValue<Vector3>("v"));
        Assert.Equal(new Quaternion(0f, 0.5f, 0f, 1f), store.GetValue<Quaternion>("q"));
        Assert.Equal(-1, store.GetValue<LevelStartAd>("r")!.interLvl);

        // For a key that was not stored, value types give their zero value, while strings and
        // record classes give null.
        Assert.Equal(0, store.GetValue<int>("none"));
        Assert.Null(store.GetValue<string>("none"));
        Assert.False(store.GetValue<bool>("none"));
        Assert.Equal(Vector2.Zero, store.GetValue<Vector2>("none"));
        Assert.Null(store.GetValue<MovePercent>("none"));
    }
}
