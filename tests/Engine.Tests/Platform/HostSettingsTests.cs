/*
 * Checks how HostSettings.Load merges the command line, the environment and a JSON settings file
 * into one set of values, and how it refuses bad ones. Tests fill _env and write files into _dir,
 * then load; both are passed to Load in place of the process environment and the usual settings
 * folder, so they must be prepared before the call. A second group passes the Declared definitions
 * as well, to show that a subsystem's settings follow the same path and checks. Refusals are
 * tested through the text of the SettingsException.
 */
using System.Globalization;

namespace Dockside.Engine.Tests.Platform;

public sealed class HostSettingsTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Stands in for the process environment, so a test sees just the variables it sets itself.
    /// </summary>
    private readonly Dictionary<string, string?> _env = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Loads from a command line split at spaces; <c>''</c> stands for an empty argument.</summary>
    private HostSettings Load(string commandLine) =>
        HostSettings.Load(TestProduct.Info, commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a == "''" ? "" : a).ToArray(), _env, _dir.Path);

    /// <summary>
    /// Reads a property by name so that one theory can cover properties of different types. A null
    /// value becomes an empty string, and the invariant culture keeps 2.5 from turning into 2,5 on
    /// some machines.
    /// </summary>
    private static string? Shown(HostSettings s, string property) =>
        Convert.ToString(typeof(HostSettings).GetProperty(property)!.GetValue(s), CultureInfo.InvariantCulture);

    [Fact]
    public void Nothing_given_means_the_defaults()
    {
        // The default data folder is worked out from this variable. The expected value below comes
        // from the same method and the same _env, so the actual paths are checked in
        // Default_data_folder instead.
        _env["HOME"] = "/home/ann";
        var s = Load("");

        Assert.False(s.Headless);
        Assert.Null(s.Frames);
        Assert.Null(s.Seconds);
        Assert.Equal(600, s.HeadlessFrames);
        Assert.Equal(540, s.Width);
        Assert.Equal(960, s.Height);
        Assert.Null(s.InputScript);
        Assert.Null(s.ScreenshotPath);
        Assert.True(s.LogConsole);
        Assert.Null(s.SettingsFile);
        Assert.Equal(HostSettings.DefaultDataDirectory(TestProduct.Info, _env), s.DataDirectory);
    }

    /// <summary>
    /// A flag takes the following word only if it reads as a truth value: in '--headless off
    /// --width 300' it consumes 'off', while in '--headless --frames 5' it stays on and leaves
    /// '--frames' alone. A repeated option keeps its last value. Giving seconds leaves
    /// HeadlessFrames null, shown here as empty text, so the 600-frame default does not apply.
    /// Asking for help wins over the complaint about an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--headless", "Headless", "True")]
    [InlineData("--headless --frames 5", "Frames", "5")]
    [InlineData("--headless --frames 5", "Headless", "True")]
    [InlineData("--frames 5 --headless", "Headless", "True")]
    [InlineData("--headless false", "Headless", "False")]
    [InlineData("--headless off --width 300", "Width", "300")]
    [InlineData("--headless=0", "Headless", "False")]
    [InlineData("--frames=12", "Frames", "12")]
    [InlineData("--frames 3 --frames 4", "Frames", "4")]
    [InlineData("--seconds 2.5", "Seconds", "2.5")]
    [InlineData("--seconds 2.5", "HeadlessFrames", "")]
    [InlineData("--width 720 --height 1280", "Height", "1280")]
    [InlineData("--log-console false", "LogConsole", "False")]
    [InlineData("--log-console", "LogConsole", "True")]
    [InlineData("--input /tmp/x/script.txt", "InputScript", "/tmp/x/script.txt")]
    [InlineData("--screenshot /tmp/x/../shot.png", "ScreenshotPath", "/tmp/shot.png")]
    [InlineData("--data-dir=/srv/dock", "DataDirectory", "/srv/dock")]
    [InlineData("--help --nonsense", "HelpRequested", "True")]
    public void Command_line_options(string commandLine, string property, string expected)
    {
        Assert.Equal(expected, Shown(Load(commandLine), property));
    }

    [Fact]
    public void Relative_paths_are_made_full_from_the_current_folder()
    {
        // Relative paths start from the process's current folder, not from the folder passed to
        // Load, which is where the default settings file is looked for.
        var s = Load("--data-dir saves --input moves.txt");

        Assert.Equal(Path.GetFullPath("saves"), s.DataDirectory);
        Assert.Equal(Path.GetFullPath("moves.txt"), s.InputScript);
    }

    /// <summary>
    /// A null leaves that source out. With 700 in the file and 800 in the environment the result is
    /// 800; adding 900 on the command line makes it 900; with nothing given the default of 540
    /// stands.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, 540)]
    [InlineData(700, null, null, 700)]
    [InlineData(700, 800, null, 800)]
    [InlineData(700, 800, 900, 900)]
    [InlineData(null, 800, 900, 900)]
    [InlineData(700, null, 900, 900)]
    public void Command_line_beats_environment_beats_settings_file(int? inFile, int? inEnvironment, int? onCommandLine, int expected)
    {
        // The key is written in lower case on purpose, since file keys match without regard to
        // case.
        if (inFile is int f) File.WriteAllText(_dir.File(TestProduct.Info.SettingsFileName), $"{{ \"width\": {f} }}");
        if (inEnvironment is int e) _env["DOCKSIDE_WIDTH"] = e.ToString(CultureInfo.InvariantCulture);

        var s = Load(onCommandLine is int c ? $"--width {c}" : "");

        Assert.Equal(expected, s.Width);
        // A missing default settings file is no error and leaves SettingsFile null, unlike a
        // missing file named with --settings, which is refused.
        Assert.Equal(inFile is null ? null : _dir.File(TestProduct.Info.SettingsFileName), s.SettingsFile);
    }

    [Fact]
    public void Every_setting_can_come_from_the_environment()
    {
        // Frames is left out because it cannot be combined with seconds. The values '1' and 'no'
        // also show two more spellings that a flag accepts.
        _env["DOCKSIDE_HEADLESS"] = "1";
        _env["DOCKSIDE_SECONDS"] = "3";
        _env["DOCKSIDE_DATA_DIR"] = "/srv/d";
        _env["DOCKSIDE_INPUT"] = "/srv/in.txt";
        _env["DOCKSIDE_WIDTH"] = "100";
        _env["DOCKSIDE_HEIGHT"] = "200";
        _env["DOCKSIDE_SCREENSHOT"] = "/srv/s.png";
        _env["DOCKSIDE_LOG_CONSOLE"] = "no";
        // An unknown variable with the prefix is passed over, whereas an unknown option or file
        // key is an error.
        _env["DOCKSIDE_SOMETHING_ELSE"] = "ignored";

        var s = Load("");

        Assert.Equal((true, 3.0, "/srv/d", "/srv/in.txt", 100, 200, "/srv/s.png", false),
            (s.Headless, s.Seconds, s.DataDirectory, s.InputScript, s.Width, s.Height, s.ScreenshotPath, s.LogConsole));
    }

    [Fact]
    public void Every_setting_can_come_from_the_settings_file_named_on_the_command_line()
    {
        string file = _dir.File("elsewhere/run.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The keys mix upper and lower case to show that case does not matter. Frames stands here
        // in place of seconds, as the two exclude each other.
        File.WriteAllText(file, """
            { "Headless": true, "FRAMES": 9, "dataDir": "/srv/d", "Input": "/srv/in.txt", "Width": 100, "Height": 200,
              "Screenshot": "/srv/s.png", "LogConsole": false }
            """);
        // A file also lies in the default place with a width of 1. The expected width of 100 shows
        // that the file named on the command line wins.
        File.WriteAllText(_dir.File(TestProduct.Info.SettingsFileName), "{ \"Width\": 1 }");

        var s = Load($"--settings {file}");

        Assert.Equal((true, 9, "/srv/d", "/srv/in.txt", 100, 200, "/srv/s.png", false, file),
            (s.Headless, s.Frames, s.DataDirectory, s.InputScript, s.Width, s.Height, s.ScreenshotPath, s.LogConsole, s.SettingsFile));
    }

    [Fact]
    public void The_settings_file_can_be_named_in_the_environment()
    {
        string file = _dir.File("env.json");
        File.WriteAllText(file, "{ \"Width\": 4 }");
        // No default file is written here, so a width of 4 can only come from the file this
        // variable names.
        _env["DOCKSIDE_SETTINGS"] = file;

        Assert.Equal(4, Load("").Width);
    }

    /// <summary>
    /// The option and variable names are derived from the first argument: FillRate becomes
    /// --fill-rate and DOCKSIDE_FILL_RATE. Min and Max are inclusive limits that also appear in the
    /// error text. Accepts is a further check on the text, Form is the wording used when it fails,
    /// and Secret keeps the refused value out of the message.
    /// </summary>
    private static readonly SettingDefinition[] Declared =
    {
        new("ServerUrl", SettingKind.Text, "a subsystem's address", " URL"),
        new("FillRate", SettingKind.Number, "a subsystem's fraction", " F", Min: 0, Max: 1),
        new("RetryLimit", SettingKind.Int, "a subsystem's count", " N", Min: 0, Max: 9),
        new("Simulate", SettingKind.Flag, "a subsystem's switch"),
        new("PinCode", SettingKind.Text, "a subsystem's code", " CODE", Accepts: v => v.Length == 3 && v.All(char.IsAsciiDigit), Form: "three digits"),
        new("AccessToken", SettingKind.Text, "a subsystem's secret", " TOKEN", Accepts: v => v.StartsWith("tok-", StringComparison.Ordinal), Form: "a token", Secret: true),
    };

    [Theory]
    // source: where the value is given (cli, env, file); name, given text, how it reads back
    [InlineData("cli", "ServerUrl", "http://127.0.0.1:5000", "http://127.0.0.1:5000")]
    [InlineData("env", "FillRate", "0.25", "0.25")]
    [InlineData("file", "RetryLimit", "3", "3")]
    [InlineData("cli", "Simulate", "", "True")]
    [InlineData("env", "Simulate", "off", "False")]
    [InlineData("file", "ServerUrl", "x", "x")]
    [InlineData("env", "PinCode", "042", "042")]
    [InlineData("file", "AccessToken", "tok-1", "tok-1")]
    public void Settings_declared_by_a_subsystem_come_from_every_source(string source, string name, string given, string expected)
    {
        // First throws if a row uses a name that is not in Declared, so a mistyped row fails
        // instead of testing nothing.
        var definition = Declared.First(d => d.Name == name);
        string commandLine = "";
        switch (source)
        {
            // An empty value stands for the bare option, which is how a flag is switched on.
            case "cli": commandLine = given.Length == 0 ? definition.Option : $"{definition.Option} {given}"; break;
            case "env": _env[definition.Env(TestProduct.Info)] = given; break;
            // The value is quoted in the JSON whatever its kind, so the RetryLimit row also shows
            // that the text "3" is accepted as a whole number.
            default: File.WriteAllText(_dir.File(TestProduct.Info.SettingsFileName), $"{{ \"{name}\": \"{given}\" }}"); break;
        }

        var values = HostSettings.Load(TestProduct.Info, commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries), _env, _dir.Path, Declared).Values;

        // The accessor has to match the declared kind. The result is held as an object so that one
        // comparison of invariant text serves all kinds, with a flag reading back as True or
        // False.
        object? read = definition.Kind switch
        {
            SettingKind.Flag => values.Flag(name),
            SettingKind.Int => values.Int(name),
            SettingKind.Number => values.Number(name),
            _ => values.Text(name),
        };
        Assert.Equal(expected, Convert.ToString(read, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Covers a number outside its range, a flag with an unreadable value, an option nobody
    /// declared, and text refused by Accepts. In the PinCode row '4x2' has the right length but is
    /// not all digits.
    /// </summary>
    [Theory]
    [InlineData("--fill-rate 1.5", "--fill-rate (DOCKSIDE_FILL_RATE, \"FillRate\") must be a number from 0 to 1, not '1.5'")]
    [InlineData("--retry-limit 10", "must be a whole number from 0 to 9")]
    [InlineData("--simulate=maybe", "must be true or false")]
    [InlineData("--server-address x", "Unknown option '--server-address'")]
    [InlineData("--pin-code 4x2", "Setting --pin-code (DOCKSIDE_PIN_CODE, \"PinCode\") must be three digits, not '4x2'.")]
    [InlineData("--access-token tik-9q7w", "Setting --access-token (DOCKSIDE_ACCESS_TOKEN, \"AccessToken\") must be a token; the value is not shown.")]
    public void Declared_settings_are_checked_like_the_hosts(string commandLine, string message)
    {
        var e = Assert.Throws<SettingsException>(() =>
            HostSettings.Load(TestProduct.Info, commandLine.Split(' '), _env, _dir.Path, Declared));
        Assert.Contains(message, e.Message);
        // Only the AccessToken row contains 'token'. Its refused value must not leak into the
        // message, so a piece of that value is searched for.
        if (commandLine.Contains("token", StringComparison.Ordinal)) Assert.DoesNotContain("9q7w", e.Message);
    }

    /// <summary>
    /// The whole message is compared, not a fragment. A plain setting names the settings file and
    /// describes the value, while the secret one gives neither.
    /// </summary>
    [Theory]
    [InlineData("{ \"PinCode\": \"\" }", "Setting --pin-code (DOCKSIDE_PIN_CODE, \"PinCode\") in settings file '{file}' must be three digits, not empty text.")]
    [InlineData("{ \"AccessToken\": \"tik-9q7w\" }", "Setting --access-token (DOCKSIDE_ACCESS_TOKEN, \"AccessToken\") must be a token; the value is not shown.")]
    public void A_declared_check_applies_to_the_settings_file_too(string json, string message)
    {
        File.WriteAllText(_dir.File(TestProduct.Info.SettingsFileName), json);

        var e = Assert.Throws<SettingsException>(() => HostSettings.Load(TestProduct.Info, Array.Empty<string>(), _env, _dir.Path, Declared));

        // The temporary folder's path is known only at run time, so the rows carry {file} as a
        // marker that is filled in here.
        Assert.Equal(message.Replace("{file}", _dir.File(TestProduct.Info.SettingsFileName), StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void A_setting_declared_twice_is_a_programming_error()
    {
        // Width is already one of the host's own settings. The clash raises
        // InvalidOperationException instead of SettingsException, which keeps a mistake in code
        // apart from bad input by a user.
        Assert.Throws<InvalidOperationException>(() =>
            HostSettings.Load(TestProduct.Info, Array.Empty<string>(), _env, _dir.Path, new[] { new SettingDefinition("Width", SettingKind.Int, "again") }));
    }

    /// <summary>
    /// Each row gives a command line, the content of the default settings file, and a piece of the
    /// expected message. Frames and seconds exclude each other even when they come from different
    /// sources. '--headless maybe' fails on the stray word because the flag does not take it, while
    /// '--log-console=perhaps' fails on the value itself. The limit on seconds follows from 60
    /// frames a second: 35791394 makes 2147483640 frames, which fits an int, and one second more
    /// makes 2147483700, which does not.
    /// </summary>
    [Theory]
    [InlineData("--frames", "", "'--frames' needs a value")]
    [InlineData("--frames --headless", "", "'--frames' needs a value")]
    [InlineData("--frames 0", "", "--frames")]
    [InlineData("--frames -3", "", "at least 1")]
    [InlineData("--frames many", "", "'many'")]
    [InlineData("--frames 1.5", "", "whole number")]
    [InlineData("--seconds 0", "", "--seconds")]
    [InlineData("--seconds NaN", "", "above 0")]
    [InlineData("--seconds 1,5", "", "'1,5'")]
    [InlineData("--width 0", "", "--width")]
    [InlineData("--height 20000", "", "from 1 to 16384")]
    [InlineData("--autoplay -1", "", "--autoplay")]
    [InlineData("--log-console=perhaps", "", "true or false")]
    [InlineData("--headless maybe", "", "Unexpected argument 'maybe'")]
    [InlineData("frames 5", "", "Unexpected argument 'frames'")]
    [InlineData("-frames 5", "", "Unexpected argument '-frames'")]
    [InlineData("--", "", "Unexpected argument '--'")]
    [InlineData("--fps 30", "", "Unknown option '--fps'")]
    [InlineData("--Frames 30", "", "Unknown option '--Frames'")]
    [InlineData("--frames 5 --seconds 1", "", "not both")]
    [InlineData("--seconds 1", "{ \"Frames\": 5 }", "not both")]
    [InlineData("", "{ \"Frames\": \"lots\" }", "\"Frames\"")]
    [InlineData("", "{ \"Width\": 500, ", "cannot be read")]
    [InlineData("", "[1]", "cannot be read")]
    [InlineData("", "{ \"data-dir\": \"/x\" }", "unknown key 'data-dir'")]
    [InlineData("", "{ \"Window\": { \"Width\": 3 } }", "unknown key 'Window'")]
    [InlineData("--settings", "", "'--settings' needs a value")]
    [InlineData("--settings /no/such/file.json", "", "'/no/such/file.json' does not exist")]
    [InlineData("--settings /", "", "is a folder, not a file")]
    [InlineData("--settings ''", "", "'--settings' needs a value")]
    [InlineData("", "{ \"Width\": { \"a\": 1 } }", "--width (DOCKSIDE_WIDTH, \"Width\") in settings file")]
    [InlineData("", "{ \"Width\": { \"a\": 1 } }", "must be a whole number from 1 to 16384, not a JSON object")]
    [InlineData("", "{ \"Frames\": [1, 2] }", "must be a whole number of at least 1, not a JSON list")]
    [InlineData("", "{ \"Headless\": {} }", "must be true or false, not a JSON object")]
    [InlineData("", "{ \"DataDir\": [] }", "\"DataDir\") in settings file")]
    [InlineData("", "{ \"DataDir\": \"\" }", "must be text, not empty text")]
    [InlineData("--data-dir ''", "", "'--data-dir' needs a value")]
    [InlineData("--data-dir=", "", "'--data-dir' needs a value")]
    [InlineData("--width=", "", "'--width' needs a value")]
    [InlineData("--headless=", "", "'--headless' needs a value")]
    [InlineData("--seconds 35791395", "", "must be a number above 0 and at most 35791394")]
    [InlineData("--seconds 2000000000", "", "--seconds (DOCKSIDE_SECONDS")]
    public void Bad_settings_are_refused_with_a_clear_message(string commandLine, string settingsFile, string fragment)
    {
        // Empty text means that no settings file is written, which differs from an empty file.
        if (settingsFile.Length > 0) File.WriteAllText(_dir.File(TestProduct.Info.SettingsFileName), settingsFile);

        // Assert.Throws accepts this exact type only, so a parsing or file exception that escaped
        // unwrapped would fail the row.
        var e = Assert.Throws<SettingsException>(() => Load(commandLine));

        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void An_empty_environment_variable_and_a_json_null_count_as_not_given()
    {
        _env["HOME"] = "/home/ann";
        _env["DOCKSIDE_DATA_DIR"] = "";
        _env["DOCKSIDE_WIDTH"] = "";
        // The null for Frames must count as absent, or the --seconds given below would be refused
        // as a second limit. Height shows that the rest of the file is still read.
        File.WriteAllText(_dir.File(TestProduct.Info.SettingsFileName), "{ \"Frames\": null, \"Height\": 700 }");

        var s = Load("--seconds 35791394");

        Assert.Equal(HostSettings.DefaultDataDirectory(TestProduct.Info, _env), s.DataDirectory);
        Assert.Equal(540, s.Width);
        Assert.Null(s.Frames);
        Assert.Equal(700, s.Height);
        // The largest permitted number of seconds is itself accepted; the refusal of 35791395 in
        // the theory above marks the other side of the limit.
        Assert.Equal(HostSettings.MaxSeconds, s.Seconds);
    }

    [Fact]
    public void A_bad_environment_value_names_its_variable()
    {
        // The user never typed an option here, so the message has to name the variable for the
        // mistake to be found.
        _env["DOCKSIDE_FRAMES"] = "abc";

        var e = Assert.Throws<SettingsException>(() => Load(""));

        Assert.Contains("DOCKSIDE_FRAMES", e.Message);
    }

    /// <summary>
    /// XDG_DATA_HOME counts only if it is an absolute path; when empty, missing or relative,
    /// .local/share under HOME is used. Without HOME the profile folder takes its place. On a
    /// system that does not follow XDG, both variables are ignored and the application data folder
    /// is used.
    /// </summary>
    [Theory]
    [InlineData(true, "/data/xdg", "/home/ann", "/data/xdg/Dockside")]
    [InlineData(true, "", "/home/ann", "/home/ann/.local/share/Dockside")]
    [InlineData(true, null, "/home/ann", "/home/ann/.local/share/Dockside")]
    [InlineData(true, "relative/xdg", "/home/ann", "/home/ann/.local/share/Dockside")]
    [InlineData(true, null, null, "/profile/.local/share/Dockside")]
    [InlineData(false, "/data/xdg", "/home/ann", "/appdata/Dockside")]
    public void Default_data_folder(bool xdgSystem, string? xdgDataHome, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };

        // The kind of system and the two fallback folders are passed in, so both branches can be
        // checked on one machine.
        Assert.Equal(expected, HostSettings.DefaultDataDirectory(TestProduct.Info, env, xdgSystem, "/profile", "/appdata"));
    }
}
