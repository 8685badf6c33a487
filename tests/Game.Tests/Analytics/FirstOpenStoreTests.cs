/*
 * Runs FirstOpenStore on fresh PlayerPrefs objects, without an engine. Creating a store settles
 * the flag, since a missing key is written as 1 at the latest by the first read, and later stores
 * on the same preferences see what was written. The last test covers SetValue, which picks the
 * stored form from the value's type.
 */
using Dockside.Engine;
using Vell.Analytic;

namespace Dockside.Game.Tests.Analytics;

/// <summary>The first-open flag in the preferences, and the typed writes the small stores share.</summary>
public class FirstOpenStoreTests
{
    public static TheoryData<int?, bool, int> Stored => new()
    {
        // stored before   reads   stored after
        { null,            true,   1 },   // a clean install writes 1
        { 1,               true,   1 },
        { 0,               false,  0 },
        { 2,               false,  2 },   // only 1 means true, and the odd value stays until written
        { -1,              false,  -1 },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void Only_a_stored_1_reads_as_true_and_a_missing_key_is_written_as_1(int? before, bool reads, int after)
    {
        var prefs = new PlayerPrefs();
        // Null writes nothing, so the store meets a missing key and not a stored 0.
        if (before is int b) prefs.SetInt(FirstOpenStoreKeys.IS_FIRST_OPEN, b);

        var store = new FirstOpenStore(prefs);

        Assert.Equal(reads, store.IsFirstOpen);
        // The fallback int.MinValue matches no expected value, so a key that was never written
        // cannot pass.
        Assert.Equal(after, prefs.GetInt(FirstOpenStoreKeys.IS_FIRST_OPEN, int.MinValue));

        store.IsFirstOpen = false;
        Assert.Equal(0, prefs.GetInt(FirstOpenStoreKeys.IS_FIRST_OPEN, int.MinValue));
        // A stored 0 survives a new store; only a missing key turns into 1.
        Assert.False(new FirstOpenStore(prefs).IsFirstOpen);
    }

    [Fact]
    public void A_text_under_the_key_reads_as_false()
    {
        // The stored type counts: the text "1" is not converted to the number 1.
        var prefs = new PlayerPrefs();
        prefs.SetString(FirstOpenStoreKeys.IS_FIRST_OPEN, "1");
        Assert.False(new FirstOpenStore(prefs).IsFirstOpen);
    }

    public sealed class Record
    {
        public int count = 3;
        public string name = "a\"b";
        public int Ignored => 9;
    }

    /// <summary>
    /// Int, string and float keep their own type, and a bool becomes the int 1 or 0. A double or an
    /// object is stored as JSON text.
    /// </summary>
    [Fact]
    public void SetValue_chooses_the_preferences_operation_by_the_type()
    {
        var prefs = new PlayerPrefs();
        var store = new FirstOpenStore(prefs);

        store.SetValue("int", 42);
        store.SetValue("text", "hello");
        store.SetValue("on", true);
        store.SetValue("off", false);
        store.SetValue("float", 0.25f);
        store.SetValue("double", 0.5);
        store.SetValue("record", new Record());

        Assert.Equal(42, prefs.GetInt("int", -1));
        Assert.Equal("hello", prefs.GetString("text"));
        Assert.Equal(1, prefs.GetInt("on", -1));
        Assert.Equal(0, prefs.GetInt("off", -1));
        Assert.Equal(0.25f, prefs.GetFloat("float", -1f));
        Assert.Equal("0.5", prefs.GetString("double"));              // not a 32-bit float: JSON text
        Assert.Equal("{\"count\":3,\"name\":\"a\\u0022b\"}", prefs.GetString("record"));
    }
}
