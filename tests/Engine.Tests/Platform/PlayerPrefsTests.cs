/*
 * Runs PlayerPrefs against real files in a temporary folder. Typical tests change one store, then
 * open a second on the same path as a restart would, so the values they check have been through
 * the disk. No save call appears between the two, which makes saving part of the set and delete
 * calls themselves. Other tests prepare the folder first, with damaged files, leftovers or a
 * blocked path, and then look at what the constructor or the next save does to it. The log capture
 * shows whether a problem was reported, and how often.
 */
namespace Dockside.Engine.Tests.Platform;

/// <summary>
/// Classes in one xUnit collection run one after another. That matters here because a test below
/// swaps Console.Error and Debug.logEnabled, which the whole process shares.
/// </summary>
[Collection(GlobalLogCollection.Name)]
public sealed class PlayerPrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts with its own
    /// folder and log capture.
    /// </summary>
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private string PrefsPath => _dir.File("prefs.json");

    /// <summary>
    /// The first column names the getter that must find the value. The floats cover rounding
    /// (0.1f), both ends of the range and values for which JSON has no number; the strings cover
    /// quotes, control characters, line separators and a surrogate pair.
    /// </summary>
    public static TheoryData<string, object> StoredValues => new()
    {
        { "int", 42 },
        { "int", -1 },
        { "int", int.MinValue },
        { "float", 0.1f },
        { "float", -0f },
        { "float", float.MaxValue },
        { "float", float.Epsilon },
        { "float", float.NaN },
        { "float", float.NegativeInfinity },
        { "string", "" },
        { "string", "{\"coin\":3,\"level\":12}" },
        { "string", "line one\nline \"two\" \\ é ✓" },
        { "string", "\u0000\u0001\u001f\u007f tab\t cr\r" },
        { "string", "\u2028\u2029\ufeff 😀 <script>&'" },
    };

    private static void Store(PlayerPrefs prefs, string key, object value)
    {
        // The boxed value's runtime type picks the setter. A value of another type would match no
        // case and store nothing, so a new kind of row needs a case here.
        switch (value)
        {
            case int i: prefs.SetInt(key, i); break;
            case float f: prefs.SetFloat(key, f); break;
            case string s: prefs.SetString(key, s); break;
        }
    }

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_value_survives_a_restart_with_its_type(string kind, object value)
    {
        // This store is dropped without a save or dispose call, so the value has to be on disk by
        // the time the setter returns.
        Store(new PlayerPrefs(PrefsPath), "k", value);

        var reopened = new PlayerPrefs(PrefsPath);

        Assert.True(reopened.HasKey("k"));
        // Each getter returns its fallback unless the stored type is its own.
        Assert.Equal(kind == "int" ? value : -7, reopened.GetInt("k", -7));
        // Both sides are compared as boxed objects, through Equals, so NaN equals NaN here, which
        // the == operator would deny.
        Assert.Equal(kind == "float" ? value : -7f, reopened.GetFloat("k", -7f));
        Assert.Equal(kind == "string" ? value : "fallback", reopened.GetString("k", "fallback"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Overwrites_and_deletions_survive_a_restart()
    {
        var prefs = new PlayerPrefs(PrefsPath);
        prefs.SetInt("level", 3);
        // A key holds one value of one type: this string takes the place of the int 3 stored just
        // before.
        prefs.SetString("level", "three");
        prefs.SetInt("sound", 1);
        prefs.SetFloat("volume", 0.5f);
        prefs.DeleteKey("sound");
        // Deleting a key that does not exist must pass without an exception.
        prefs.DeleteKey("never-there");

        var reopened = new PlayerPrefs(PrefsPath);

        Assert.Equal("three", reopened.GetString("level"));
        // The stored type is now string, so GetInt gives its default of 0 and not the earlier 3.
        Assert.Equal(0, reopened.GetInt("level"));
        Assert.False(reopened.HasKey("sound"));
        Assert.Equal(5, reopened.GetInt("sound", 5));
        Assert.Equal(0.5f, reopened.GetFloat("volume"));
    }

    [Fact]
    public void Reads_a_file_written_by_hand_in_the_documented_form()
    {
        // In this form a key maps to an object with a single member, whose name is the type and
        // whose value is the data. NaN is written as a string because JSON has no number for it.
        File.WriteAllText(PrefsPath, """
            {
              "USER_INFO": { "string": "{\"level\":4}" },
              "IS_SOUND": { "int": 1 },
              "volume": { "float": 0.25 },
              "odd": { "float": "NaN" }
            }
            """);

        var prefs = new PlayerPrefs(PrefsPath);

        Assert.Equal("{\"level\":4}", prefs.GetString("USER_INFO"));
        Assert.Equal(1, prefs.GetInt("IS_SOUND"));
        // 0.25 is a power of two and exact in binary, so it can be compared without a tolerance.
        Assert.Equal(0.25f, prefs.GetFloat("volume"));
        Assert.True(float.IsNaN(prefs.GetFloat("odd")));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Saving_leaves_only_the_file_itself()
    {
        var prefs = new PlayerPrefs(PrefsPath);
        prefs.SetInt("a", 1);
        prefs.SetString("b", "x");
        prefs.DeleteKey("a");

        // Three saves have run by now. Comparing the full list of names catches a temporary file
        // left behind by one of them.
        Assert.Equal(new[] { "prefs.json" }, _dir.Names());
    }

    [Fact]
    public void A_save_replaces_the_file_instead_of_rewriting_it_in_place()
    {
        var prefs = new PlayerPrefs(PrefsPath);
        prefs.SetString("record", new string('a', 5000));
        byte[] before = File.ReadAllBytes(PrefsPath);

        // Someone holding the old file open must still see all of it: the new content arrives by rename.
        using var reader = new FileStream(PrefsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // The reader shares Delete access because Windows would otherwise refuse to replace a file
        // that is held open. Its handle stays with the old 5000-letter content, while a rewrite in
        // place would show it the new, much shorter text.
        prefs.SetString("record", "b");
        var seen = new MemoryStream();
        reader.CopyTo(seen);

        Assert.Equal(before, seen.ToArray());
        // Opening by path again finds the new content, so the old handle and the name now lead to
        // different files.
        Assert.Equal("b", new PlayerPrefs(PrefsPath).GetString("record"));
    }

    /// <summary>
    /// Name and age decide together. The same two names are removed at 30 minutes and kept at 0,
    /// when another process may still be writing them, and a name outside the pattern stays even
    /// when old. The age limit itself is not pinned, just that it lies between those two.
    /// </summary>
    public static TheoryData<string, string, int, bool> LeftoverTempFiles => new()
    {
        // case                                  name beside prefs.json      age (minutes)  removed at start
        { "an old crash's temporary file",       "prefs.json.tmp-4242-a1b2", 30,            true },
        { "an older version's temporary file",   "prefs.json.tmp",           30,            true },
        { "another copy's save in progress",     "prefs.json.tmp-4242-a1b2", 0,             false },
        { "an older version's save in progress", "prefs.json.tmp",           0,             false },
        { "not a temporary file of ours",        "prefs.json.bak",           30,            false },
    };

    [Theory]
    [MemberData(nameof(LeftoverTempFiles))]
    public void A_start_removes_only_stale_temporary_files_and_never_reads_them(string @case, string name, int ageMinutes, bool removed)
    {
        new PlayerPrefs(PrefsPath).SetInt("level", 9);
        string temp = _dir.File(name);
        // Cut-off JSON with another level in it: reading it would show up as a wrong value or a
        // logged error.
        File.WriteAllText(temp, "{ \"level\": { \"int\": 1");
        // The age is set after the write, since writing would move the last-write time back to
        // now.
        File.SetLastWriteTimeUtc(temp, DateTime.UtcNow.AddMinutes(-ageMinutes));

        var prefs = new PlayerPrefs(PrefsPath);
        // A save follows the start, so a leftover that is kept must also survive the store's own
        // writing.
        prefs.SetInt("level", 10);

        Assert.Equal(10, new PlayerPrefs(PrefsPath).GetInt("level"));
        // Passes when exactly one of the two holds: the row expects removal, or the file is still
        // there. Assert.True is used because it can print the case name.
        Assert.True(removed != File.Exists(temp), @case);
        if (!removed) Assert.Equal("{ \"level\": { \"int\": 1", File.ReadAllText(temp));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Two_stores_on_one_file_never_write_into_each_other_s_temporary_file()
    {
        var first = new PlayerPrefs(PrefsPath);
        // Both stores are open before either one saves, as with two running copies of the game.
        var second = new PlayerPrefs(PrefsPath);
        // What a save in progress of the other copy would look like, under the old shared name too.
        File.WriteAllText(_dir.File("prefs.json.tmp"), "in progress");

        first.SetInt("a", 1);
        second.SetInt("b", 2);

        Assert.Equal("in progress", File.ReadAllText(_dir.File("prefs.json.tmp")));
        // The foreign file is still there and the two saves have left no temporary files of their
        // own.
        Assert.Equal(new[] { "prefs.json", "prefs.json.tmp" }, _dir.Names());
        // The second store read the file before "a" was set and saves last, so "b" is the value
        // that must be found.
        Assert.Equal(2, new PlayerPrefs(PrefsPath).GetInt("b"));
    }

    [Fact]
    public void A_folder_flush_reports_whether_the_folder_reached_the_disk()
    {
        Assert.True(FolderSync.Flush(_dir.Path));
        // A missing folder must give false and not an exception. Elsewhere than on Linux and macOS
        // that result is left open.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) Assert.False(FolderSync.Flush(_dir.File("missing")));
    }

    [Fact]
    public void The_file_shows_stored_text_as_written_and_stays_json()
    {
        var prefs = new PlayerPrefs(PrefsPath);
        prefs.SetString("USER_INFO", "{\"coin\":0,\"score\":0,\"level\":4}");
        prefs.SetString("note", "é ✓ <b> & 'x'\u0001");

        string text = File.ReadAllText(PrefsPath);

        Assert.Contains("\"string\": \"{\\\"coin\\\":0,\\\"score\\\":0,\\\"level\\\":4}\"", text);
        // Accents, symbols, angle brackets, ampersand and apostrophe stand as they are, while
        // U+0001 has to be escaped because JSON forbids raw control characters in strings.
        Assert.Contains("\"string\": \"é ✓ <b> & 'x'\\u0001\"", text);
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        Assert.Equal("é ✓ <b> & 'x'\u0001", doc.RootElement.GetProperty("note").GetProperty("string").GetString());
    }

    // The surrogates are given as numbers: a lone one cannot travel in a test case's name.
    [Theory]
    [InlineData("key", "a", 0xD800, "")]
    [InlineData("key", "", 0xDC00, "b")]
    [InlineData("value", "x", 0xD800, "")]
    [InlineData("value", "\uD83D\uDE00", 0xDFFF, "\uD83D\uDE00")]
    public void Text_with_a_lone_surrogate_is_refused_before_it_reaches_the_file(string where, string before, int surrogate, string after)
    {
        // The cast makes one UTF-16 unit that has no partner. In the last row 0xDFFF stands
        // between two complete pairs, so a check that merely looks for some high surrogate earlier
        // in the text would miss it.
        string text = before + (char)surrogate + after;
        var prefs = new PlayerPrefs(PrefsPath);
        prefs.SetString("kept", "yes");
        // Taken after a good save, so the comparison below shows that a refused call wrote
        // nothing.
        byte[] file = File.ReadAllBytes(PrefsPath);

        Assert.Throws<ArgumentException>(() => prefs.SetString(where == "key" ? text : "k", where == "key" ? "v" : text));
        // The key rule belongs to the int setter as well, not just to SetString.
        if (where == "key") Assert.Throws<ArgumentException>(() => prefs.SetInt(text, 1));

        Assert.Equal(file, File.ReadAllBytes(PrefsPath));
        Assert.Equal("yes", new PlayerPrefs(PrefsPath).GetString("kept"));
    }

    public static TheoryData<string, byte[]> MarkedFiles()
    {
        const string json = "{ \"USER_INFO\": { \"string\": \"{\\\"level\\\":7}\" }, \"IS_SOUND\": { \"int\": 0 } }";
        // GetBytes does not write the byte-order mark, so the preamble is put in front by hand: EF
        // BB BF for UTF-8, FF FE or FE FF for UTF-16.
        byte[] Marked(System.Text.Encoding e) => e.GetPreamble().Concat(e.GetBytes(json)).ToArray();
        return new()
        {
            { "UTF-8 with a byte-order mark", Marked(new System.Text.UTF8Encoding(true)) },
            { "UTF-16, little end first", Marked(new System.Text.UnicodeEncoding(false, true)) },
            { "UTF-16, big end first", Marked(new System.Text.UnicodeEncoding(true, true)) },
        };
    }

    [Theory]
    [MemberData(nameof(MarkedFiles))]
    public void A_file_that_starts_with_a_byte_order_mark_is_read_as_it_is(string @case, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        var prefs = new PlayerPrefs(PrefsPath);

        Assert.True("{\"level\":7}" == prefs.GetString("USER_INFO"), @case);
        // The fallback of 5 tells a stored 0 apart from a missing key.
        Assert.Equal(0, prefs.GetInt("IS_SOUND", 5));
        Assert.Empty(_log.Errors);
        // A file mistaken for damaged would have been moved aside and would appear here under a
        // second name.
        Assert.Equal(new[] { "prefs.json" }, _dir.Names());
    }

    /// <summary>
    /// The rows go from text that is not JSON, through a wrong root or entry shape, to values that
    /// do not fit their type: 1.5 as an int, or 1e300, far above the float maximum of about 3.4e38.
    /// The rows with "good" show that one bad entry discards the whole file. Surrogates are written
    /// as JSON escapes, so the file itself stays plain ASCII.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"a\": 3 }")]
    [InlineData("{ \"a\": {} }")]
    [InlineData("{ \"a\": { \"int\": 1.5 } }")]
    [InlineData("{ \"a\": { \"int\": 1, \"float\": 2 } }")]
    [InlineData("{ \"a\": { \"bool\": true } }")]
    [InlineData("{ \"a\": { \"float\": \"fast\" } }")]
    [InlineData("{ \"a\": { \"float\": 1e300 } }")]
    [InlineData("{ \"a\": { \"string\": 5 } }")]
    [InlineData("{ \"good\": { \"int\": 1 }, \"a\": { \"int\": \"1\" } }")]
    [InlineData("{ \"good\": { \"int\": 1 }, \"a\": { \"string\": \"x\\uD800\" } }")]
    [InlineData("{ \"good\": { \"int\": 1 }, \"a\": { \"string\": \"\\uDC00\\uD800\" } }")]
    [InlineData("{ \"good\": { \"int\": 1 }, \"a\\uD800\": { \"int\": 1 } }")]
    [InlineData("{ \"good\": { \"int\": 1 }, \"a\": { \"\\uDFFF\": 1 } }")]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);

        var prefs = new PlayerPrefs(PrefsPath);

        Assert.False(prefs.HasKey("a"));
        Assert.False(prefs.HasKey("good"));
        // The store makes up the end of the name, so the file is found by pattern.
        var aside = Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // The damaged file is moved, not copied, and opening an empty store does not create a new
        // one.
        Assert.False(File.Exists(PrefsPath));
        var error = Assert.Single(_log.Errors);
        // The message has to name both the original path and the new file name, so that a reader
        // can find the kept content.
        Assert.Contains(PrefsPath, error);
        Assert.Contains(Path.GetFileName(aside[0]), error);

        // The store carries on with a fresh file.
        prefs.SetInt("level", 2);
        Assert.Equal(2, new PlayerPrefs(PrefsPath).GetInt("level"));
        // Still the one error from the first open: the new file was read back without complaint.
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_set_aside()
    {
        File.WriteAllText(PrefsPath, "first");
        // Opening the store is enough to move the file aside, so the instance is not kept.
        _ = new PlayerPrefs(PrefsPath);
        File.WriteAllText(PrefsPath, "second");
        _ = new PlayerPrefs(PrefsPath);

        // The contents are sorted because neither the made-up names nor the directory listing
        // promise an order.
        var kept = Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void When_the_file_cannot_be_written_values_stay_in_memory_and_one_error_is_logged()
    {
        // A plain file where the folder should be: every save fails.
        string blocker = _dir.File("not-a-folder");
        File.WriteAllText(blocker, "");
        // The constructor has to accept a path that cannot exist; trouble is expected from the
        // saves alone.
        var prefs = new PlayerPrefs(Path.Combine(blocker, "prefs.json"));

        prefs.SetInt("level", 5);
        prefs.SetString("name", "x");

        Assert.Equal(5, prefs.GetInt("level"));
        Assert.Equal("x", prefs.GetString("name"));
        // Two sets mean two failed saves, but the second adds no further error.
        var error = Assert.Single(_log.Errors);
        Assert.Contains("prefs.json", error);
    }

    [Fact]
    public void A_failing_save_is_told_on_standard_error_once_per_run_of_failures_even_with_the_log_off()
    {
        // A plain file where the folder should be: saves fail until it makes way for the folder.
        string folder = _dir.File("data");
        File.WriteAllText(folder, "");
        string path = Path.Combine(folder, "prefs.json");
        var prefs = new PlayerPrefs(path);
        var standardError = new StringWriter();
        var realStandardError = Console.Error;
        Console.SetError(standardError);
        // With the log off, the message has to reach standard error by itself.
        Debug.logEnabled = false;
        // Counts just the lines that mention this path, so other output on standard error does not
        // disturb the result.
        string[] Told() => standardError.ToString().Split('\n').Where(l => l.Contains(path, StringComparison.Ordinal)).ToArray();
        try
        {
            prefs.SetInt("level", 2);
            prefs.SetInt("level", 3);
            var told = Assert.Single(Told());
            Assert.StartsWith($"Could not save preferences to '{path}': ", told);

            // The file must go first, because a folder cannot be created under a name that is
            // taken.
            File.Delete(folder);
            Directory.CreateDirectory(folder);
            // This save succeeds and so ends the first run of failures; the next failure counts as
            // new.
            prefs.SetInt("level", 4);
            Assert.Equal(4, new PlayerPrefs(path).GetInt("level"));
            Assert.Single(Told());

            Directory.Delete(folder, recursive: true);
            File.WriteAllText(folder, "");
            prefs.SetInt("level", 5);
            prefs.SetInt("level", 6);
            // One line for each run of failures: saves 2 and 3 gave the first, 5 and 6 the second.
            Assert.Equal(2, Told().Length);
            Assert.Equal(6, prefs.GetInt("level"));
        }
        finally
        {
            // Console.Error belongs to the whole process, so it is put back even when an assertion
            // fails.
            Console.SetError(realStandardError);
        }
    }
}
