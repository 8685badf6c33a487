namespace Dockside.Engine.Tests.Platform;

[Collection(GlobalLogCollection.Name)]
public sealed class PlayerPrefsTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private string PrefsPath => _dir.File("prefs.json");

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
    };

    private static void Store(PlayerPrefs prefs, string key, object value)
    {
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
        Store(new PlayerPrefs(PrefsPath), "k", value);

        var reopened = new PlayerPrefs(PrefsPath);

        Assert.True(reopened.HasKey("k"));
        // Each getter returns its fallback unless the stored type is its own.
        Assert.Equal(kind == "int" ? value : -7, reopened.GetInt("k", -7));
        Assert.Equal(kind == "float" ? value : -7f, reopened.GetFloat("k", -7f));
        Assert.Equal(kind == "string" ? value : "fallback", reopened.GetString("k", "fallback"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Overwrites_and_deletions_survive_a_restart()
    {
        var prefs = new PlayerPrefs(PrefsPath);
        prefs.SetInt("level", 3);
        prefs.SetString("level", "three");
        prefs.SetInt("sound", 1);
        prefs.SetFloat("volume", 0.5f);
        prefs.DeleteKey("sound");
        prefs.DeleteKey("never-there");

        var reopened = new PlayerPrefs(PrefsPath);

        Assert.Equal("three", reopened.GetString("level"));
        Assert.Equal(0, reopened.GetInt("level"));
        Assert.False(reopened.HasKey("sound"));
        Assert.Equal(5, reopened.GetInt("sound", 5));
        Assert.Equal(0.5f, reopened.GetFloat("volume"));
    }

    [Fact]
    public void Reads_a_file_written_by_hand_in_the_documented_form()
    {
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
        prefs.SetString("record", "b");
        var seen = new MemoryStream();
        reader.CopyTo(seen);

        Assert.Equal(before, seen.ToArray());
        Assert.Equal("b", new PlayerPrefs(PrefsPath).GetString("record"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_temporary_file_left_by_a_crash_is_ignored(bool realFileExists)
    {
        if (realFileExists) new PlayerPrefs(PrefsPath).SetInt("level", 9);
        File.WriteAllText(PrefsPath + ".tmp", "{ \"level\": { \"int\": 1");

        var prefs = new PlayerPrefs(PrefsPath);

        Assert.Equal(realFileExists ? 9 : 0, prefs.GetInt("level"));
        Assert.Empty(_log.Errors);
        prefs.SetInt("level", 10);
        Assert.Equal(10, new PlayerPrefs(PrefsPath).GetInt("level"));
        Assert.Equal(new[] { "prefs.json" }, _dir.Names());
    }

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
    public void A_damaged_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);

        var prefs = new PlayerPrefs(PrefsPath);

        Assert.False(prefs.HasKey("a"));
        Assert.False(prefs.HasKey("good"));
        var aside = Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.False(File.Exists(PrefsPath));
        var error = Assert.Single(_log.Errors);
        Assert.Contains(PrefsPath, error);
        Assert.Contains(Path.GetFileName(aside[0]), error);

        // The store carries on with a fresh file.
        prefs.SetInt("level", 2);
        Assert.Equal(2, new PlayerPrefs(PrefsPath).GetInt("level"));
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_set_aside()
    {
        File.WriteAllText(PrefsPath, "first");
        _ = new PlayerPrefs(PrefsPath);
        File.WriteAllText(PrefsPath, "second");
        _ = new PlayerPrefs(PrefsPath);

        var kept = Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void When_the_file_cannot_be_written_values_stay_in_memory_and_one_error_is_logged()
    {
        // A plain file where the folder should be: every save fails.
        string blocker = _dir.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var prefs = new PlayerPrefs(Path.Combine(blocker, "prefs.json"));

        prefs.SetInt("level", 5);
        prefs.SetString("name", "x");

        Assert.Equal(5, prefs.GetInt("level"));
        Assert.Equal("x", prefs.GetString("name"));
        var error = Assert.Single(_log.Errors);
        Assert.Contains("prefs.json", error);
    }
}
