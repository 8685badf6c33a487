/*
 * Checks how the player store loads, repairs and writes the player record and the sound switch
 * through the engine's preferences. Most tests put a PlayerPrefs in engine.Prefs with Stored,
 * bring the store up with StartStore, then compare Db.storage with the raw text under USER_INFO,
 * so memory and stored form are both covered. The preferences have to be in place before the store
 * starts, since its values are loaded then. Db.storage is static, so a test that needs a fresh
 * start partway calls Db.ResetForTests first. Two tests use a real file in a temporary folder to
 * see what reaches the disk.
 */
using Dockside.Engine;
using Storage;
using Storage.Model;

namespace Dockside.Game.Tests.Core;

public class PlayerStoreTests : CoreTestBase
{
    /// <summary>
    /// The exact text stored for a new player. Tests compare it character by character, so member
    /// order and the absence of spaces matter, and the level starts at 1, not 0.
    /// </summary>
    private const string NewPlayerJson = "{\"coin\":0,\"score\":0,\"level\":1}";

    /// <summary>
    /// Adding the object to the engine is what starts the store. Callers read Db.storage straight
    /// afterwards without running a frame, so loading has to finish inside engine.Add.
    /// </summary>
    private Db StartStore()
    {
        var go = new GameObject("Db");
        var db = go.AddComponent<Db>();
        engine.Add(go);
        return db;
    }

    /// <summary>
    /// Replaces engine.Prefs, so it must run before StartStore. A null argument leaves its key
    /// absent, which is a different case from storing an empty string or a 0.
    /// </summary>
    private PlayerPrefs Stored(string? userInfo, int? isSound = null)
    {
        var prefs = new PlayerPrefs();
        if (userInfo is not null) prefs.SetString(StorageKeys.USER_INFO, userInfo);
        if (isSound is int s) prefs.SetInt(StorageKeys.IS_SOUND, s);
        engine.Prefs = prefs;
        return prefs;
    }

    [Fact]
    public void A_first_run_writes_a_new_player_and_the_sound_switch_on()
    {
        // No preferences exist before the start, so the ones read below must have been put in
        // place while the store started.
        Assert.Null(engine.Prefs);
        var db = StartStore();

        var prefs = engine.Prefs!;
        Assert.Equal(NewPlayerJson, prefs.GetString(StorageKeys.USER_INFO));
        // The fallback of -1 tells a missing key from a stored 0 or 1. The same trick is used
        // wherever the switch is read below.
        Assert.Equal(1, prefs.GetInt(StorageKeys.IS_SOUND, -1));
        Assert.Equal((0, 0, 1), (Db.storage.UserInfo.coin, Db.storage.UserInfo.score, Db.storage.UserInfo.level));
        Assert.True(Db.storage.IsSound);
        Assert.Same(db, Db.Intance);
        Assert.True(db.gameObject.DontDestroyOnLoad);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_later_run_loads_the_stored_values_and_leaves_them_untouched()
    {
        const string saved = "{\"coin\":5,\"score\":9,\"level\":4}";
        // Values that differ from a new player's, with sound off, so a store that wrote its
        // defaults over them would be noticed.
        var prefs = Stored(saved, isSound: 0);
        StartStore();

        Assert.Equal(saved, prefs.GetString(StorageKeys.USER_INFO));
        Assert.Equal(0, prefs.GetInt(StorageKeys.IS_SOUND, -1));
        Assert.False(Db.storage.IsSound);
        Assert.Equal((5, 9, 4), (Db.storage.UserInfo.coin, Db.storage.UserInfo.score, Db.storage.UserInfo.level));
    }

    /// <summary>
    /// Reading is by member name: {"level":7} gives coin 0, score 0 and level 7, unknown members
    /// such as "gems" are skipped whatever their type, and spaces or line breaks are accepted.
    /// Negative coins and the largest int pass unchanged, and the stored text is not rewritten into
    /// compact form.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":7}", 0, 0, 7)]
    [InlineData("{\"level\":3,\"score\":2,\"coin\":1}", 1, 2, 3)]
    [InlineData("{\"coin\":1,\"gems\":\"x\",\"score\":2,\"level\":5,\"extra\":{\"a\":[1,2]}}", 1, 2, 5)]
    [InlineData("{ \"coin\" : -4 ,\n \"score\": 2147483647, \"level\": 12 }", -4, int.MaxValue, 12)]
    public void A_stored_record_reads_members_in_any_order_and_missing_ones_as_zero(string text, int coin, int score, int level)
    {
        var prefs = Stored(text);
        StartStore();

        var record = Db.storage.UserInfo;
        Assert.Equal((coin, score, level), (record.coin, record.score, record.level));
        Assert.Equal(text, prefs.GetString(StorageKeys.USER_INFO));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A missing level reads as 0 and so falls under the same rule as a stored 0 or a negative one.
    /// For {"coin":2,"score":3} the coins and score survive, the level becomes 1, the full record
    /// is written back, and the warning names the level found, here 0. This counts as a repair, so
    /// no error is logged.
    /// </summary>
    [Theory]
    [InlineData("{\"coin\":2,\"score\":3}", "{\"coin\":2,\"score\":3,\"level\":1}", 0)]
    [InlineData("{}", "{\"coin\":0,\"score\":0,\"level\":1}", 0)]
    [InlineData("{\"coin\":4,\"score\":5,\"level\":0}", "{\"coin\":4,\"score\":5,\"level\":1}", 0)]
    [InlineData("{\"level\":-2147483648}", "{\"coin\":0,\"score\":0,\"level\":1}", -2147483648)]
    public void A_stored_level_below_one_reads_as_level_one_and_is_stored_so(string text, string stored, int was)
    {
        var prefs = Stored(text);
        StartStore();

        Assert.Equal(1, Db.storage.UserInfo.level);
        Assert.Equal(stored, prefs.GetString(StorageKeys.USER_INFO));
        Assert.Empty(Errors);
        Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains($"level {was}", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers text that is empty, blank, cut short or followed by more text, JSON that is not an
    /// object, and a level that is quoted, fractional, null or too big for an int. One bad member
    /// rejects the whole record, unlike a missing one, which reads as zero.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    [InlineData("{\"level\":\"7\"}")]
    [InlineData("{\"level\":1.5}")]
    [InlineData("{\"level\":null}")]
    [InlineData("{\"level\":99999999999}")]
    [InlineData("{\"level\":3} trailing")]
    public void An_unreadable_record_falls_back_to_a_new_player_stored_at_once(string text)
    {
        // Sound is stored as off, which is not the first-run value, so the check below shows that
        // losing the record does not reset the switch.
        var prefs = Stored(text, isSound: 0);
        StartStore();

        var record = Db.storage.UserInfo;
        Assert.Equal((0, 0, 1), (record.coin, record.score, record.level));
        Assert.Equal(NewPlayerJson, prefs.GetString(StorageKeys.USER_INFO));
        Assert.False(Db.storage.IsSound);
        var error = Assert.Single(Errors);
        Assert.Contains("USER_INFO", error);
        // The unreadable text is kept, and the error says where.
        if (text.Length > 0)
        {
            Assert.Equal(text, prefs.GetString(StorageKeys.USER_INFO_UNREADABLE, "(none)"));
            Assert.Contains("kept under USER_INFO_UNREADABLE", error);
        }
        else Assert.False(prefs.HasKey(StorageKeys.USER_INFO_UNREADABLE));

        // The next run finds a good record and says nothing.
        Db.ResetForTests();
        // The first start's error would otherwise still be in Errors and fail the check below. The
        // preferences are left as they are, so this start reads the record the first one wrote.
        log.Clear();
        StartStore();
        Assert.Equal(1, Db.storage.UserInfo.level);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Each_unreadable_record_is_kept_in_the_preferences_file_under_a_key_of_its_own()
    {
        // The random folder name keeps parallel or repeated runs from sharing a preferences file.
        string path = Path.Combine(Path.GetTempPath(), "dockside-store-" + Guid.NewGuid().ToString("N"), "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            // Both records fail on the level: the first is quoted, and the second is written as
            // 7.0, which is refused although its value is whole.
            var texts = new[] { "{\"coin\":3,\"score\":8,\"level\":\"5\"}", "{\"coin\":3,\"score\":8,\"level\":7.0}" };
            foreach (var text in texts)
            {
                // Each turn acts as a new run: the store is reset and the file is opened again.
                // The second turn therefore finds USER_INFO_UNREADABLE already taken from disk and
                // has to use the "_2" key instead of overwriting the first text.
                Db.ResetForTests();
                engine.Prefs = new PlayerPrefs(path);
                engine.Prefs.SetString(StorageKeys.USER_INFO, text);
                StartStore();
            }

            // A separate PlayerPrefs reads the file afresh, so these checks cover what was saved
            // and not what the earlier objects held in memory.
            var reopened = new PlayerPrefs(path);
            Assert.Equal(texts[0], reopened.GetString(StorageKeys.USER_INFO_UNREADABLE));
            Assert.Equal(texts[1], reopened.GetString(StorageKeys.USER_INFO_UNREADABLE + "_2"));
            Assert.Equal("{\"coin\":0,\"score\":0,\"level\":1}", reopened.GetString(StorageKeys.USER_INFO));
            Assert.Equal(2, Errors.Length);
            Assert.Contains($"kept under USER_INFO_UNREADABLE_2 in the preferences file '{path}'", Errors[1]);
            // As a person reads the file: the kept text shows its quotes as quotes.
            Assert.Contains("\"string\": \"{\\\"coin\\\":3,\\\"score\\\":8,\\\"level\\\":7.0}\"", File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    [Theory]
    // the record's entry in prefs.json     kept as                 the reason given
    [InlineData("{ \"int\": 5 }",            "5",                    "it is stored as an integer, not text")]
    [InlineData("{ \"int\": -2147483648 }",  "-2147483648",          "it is stored as an integer, not text")]
    [InlineData("{ \"float\": 0.5 }",        "0.5",                  "it is stored as a decimal, not text")]
    [InlineData("{ \"float\": \"NaN\" }",    "NaN",                  "it is stored as a decimal, not text")]
    public void A_record_stored_as_a_number_is_kept_as_its_text_with_the_true_reason(string entry, string kept, string reason)
    {
        // The path is built up front because the expected error message quotes it in full.
        string folder = Path.Combine(Path.GetTempPath(), "dockside-store-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "prefs.json");
        Directory.CreateDirectory(folder);
        try
        {
            // The file is written by hand because SetString could not produce a USER_INFO entry of
            // another type. Each entry is an object whose member name gives the type, so { "int":
            // 5 } is a number even though its kept text is "5".
            File.WriteAllText(path, $"{{ \"USER_INFO\": {entry}, \"IS_SOUND\": {{ \"int\": 0 }} }}");
            engine.Prefs = new PlayerPrefs(path);
            StartStore();

            Assert.Equal(1, Db.storage.UserInfo.level);
            var reopened = new PlayerPrefs(path);
            Assert.Equal(kept, reopened.GetString(StorageKeys.USER_INFO_UNREADABLE, "(none)"));
            Assert.Equal(NewPlayerJson, reopened.GetString(StorageKeys.USER_INFO));
            var error = Assert.Single(Errors);
            Assert.Contains($"(USER_INFO) could not be read: {reason}. Its text was kept under USER_INFO_UNREADABLE in the preferences file '{path}'.", error);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Changing a field of the record touches memory alone; assigning the record to UserInfo is
    /// what writes it. Code that raises the level and skips the assignment leaves the old level in
    /// the preferences, as the check between the two steps shows.
    /// </summary>
    [Fact]
    public void Setting_the_record_keeps_the_same_object_and_stores_it_compactly()
    {
        var prefs = Stored("{\"coin\":3,\"score\":-2,\"level\":4}");
        StartStore();

        var record = Db.storage.UserInfo;
        record.level++;
        Assert.Equal("{\"coin\":3,\"score\":-2,\"level\":4}", prefs.GetString(StorageKeys.USER_INFO));
        Db.storage.UserInfo = record;

        Assert.Same(record, Db.storage.UserInfo);
        Assert.Equal("{\"coin\":3,\"score\":-2,\"level\":5}", prefs.GetString(StorageKeys.USER_INFO));
    }

    [Fact]
    public void Setting_no_record_is_refused_and_keeps_the_stored_one()
    {
        var prefs = Stored("{\"coin\":0,\"score\":0,\"level\":9}");
        StartStore();

        // The refusal must come before anything changes: both the record in memory and its stored
        // text still hold level 9 afterwards.
        Assert.Throws<ArgumentNullException>(() => Db.storage.UserInfo = null!);
        Assert.Equal(9, Db.storage.UserInfo.level);
        Assert.Equal("{\"coin\":0,\"score\":0,\"level\":9}", prefs.GetString(StorageKeys.USER_INFO));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_sound_switch_is_stored_as_one_or_zero(bool on, int stored)
    {
        // The switch starts at the opposite value, so the check cannot pass unless the setter
        // writes.
        var prefs = Stored(NewPlayerJson, isSound: on ? 0 : 1);
        StartStore();

        Db.storage.IsSound = on;
        Assert.Equal(stored, prefs.GetInt(StorageKeys.IS_SOUND, -1));
        Assert.Equal(on, Db.storage.IsSound);
    }

    [Fact]
    public void A_second_store_in_a_later_scene_removes_itself_and_keeps_the_first_store()
    {
        var prefs = Stored(NewPlayerJson);
        Db? first = null, second = null;
        engine.Scenes.Register("Loading", b => first = b.Add("Db").AddComponent<Db>());
        engine.Scenes.Register("Gameplay", b => second = b.Add("Db").AddComponent<Db>());
        engine.Scenes.LoadNow("Loading");
        var store = Db.storage;
        // Changed behind the running store's back. If the second store loaded the preferences
        // again, level 8 would appear below in place of 1.
        prefs.SetString(StorageKeys.USER_INFO, "{\"coin\":0,\"score\":0,\"level\":8}");

        // The scene change is requested here and carried out during the frame that follows, so the
        // checks have to wait for host.Frame.
        engine.Scenes.LoadScene("Gameplay");
        host.Frame();

        Assert.Same(store, Db.storage);
        Assert.Equal(1, Db.storage.UserInfo.level);
        Assert.Same(first, Db.Intance);
        Assert.True(first.IsAlive());
        Assert.True(second!.gameObject.IsDestroyed);
    }

    [Fact]
    public void The_record_prints_as_three_lines()
    {
        // A bare record has level 0; the level of 1 for a new player comes from the store, not
        // from the class. The line breaks are "\r\n" on any platform.
        var record = new UserInfo { coin = 12, score = -3, level = 1 };
        Assert.Equal("coin: 12\r\nscore: -3\r\nlevel: 1", record.ToString());
        Assert.Equal((0, 0, 0), (new UserInfo().coin, new UserInfo().score, new UserInfo().level));
    }
}
