using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Dockside.Desktop;
using Dockside.Engine;

namespace Dockside.Window.Tests;

/// <summary>
/// Settings and files at the edges, given to the program the way a person gives them: values
/// that could never work, settings files and input scripts that are not plain UTF-8 files, and
/// the --help text.
/// </summary>
public sealed class ProgramSettingsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dockside-settings-" + Guid.NewGuid().ToString("N"));

    public ProgramSettingsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private string DataDir => Path.Combine(dir, "data");

    private const string KeyRule = "must be 1 to 256 visible ASCII characters (no spaces or control characters); the value is not shown.";
    private const string EndpointRule = "must be an http or https address of a host and an optional port, like http://127.0.0.1:5080 (no user, path, query or fragment); the value is not shown.";
    private const string SdkKeyRule = "must be 86 letters, digits, '-' or '_'; the value is not shown.";

    // A user part (name and password) in front of a loopback host.
    private const string UserPart = "ann:hunter2";

    // Made-up ad network keys one character off the network's form.
    private static readonly string SdkKeyBody = string.Concat(Enumerable.Repeat("Zq8-Zq8_", 11))[..85];

    public static TheoryData<string, string, string, string, string> RefusedSettings() => new()
    {
        // where it is given | setting | value | what the message says after the setting's names | a part of the value that never shows
        { "command line", "AmplitudeApiKey", "k\r\nX-Evil: 1", KeyRule, "X-Evil" },
        { "environment", "AmplitudeApiKey", "k\r\nX-Evil: 1", KeyRule, "X-Evil" },
        { "settings file", "AmplitudeApiKey", "k\r\nX-Evil: 1", KeyRule, "X-Evil" },
        { "environment", "AmplitudeApiKey", "two words", KeyRule, "two words" },
        { "settings file", "AmplitudeApiKey", "clé-privée", KeyRule, "privée" },
        { "command line", "AmplitudeApiKey", new string('k', 257), KeyRule, "kkkkkkkk" },
        { "command line", "ExperimentEndpoint", "localhost:18571", EndpointRule, "localhost:18571" },
        { "command line", "EventEndpoint", "ftp://127.0.0.1", EndpointRule, "ftp://127.0.0.1" },
        { "environment", "ExperimentEndpoint", "http://127.0.0.1:5080/v1", EndpointRule, "5080/v1" },
        { "settings file", "EventEndpoint", "http://127.0.0.1:5080/?debug=1", EndpointRule, "debug=1" },
        { "command line", "EventEndpoint", "http://127.0.0.1:5080#top", EndpointRule, "#top" },
        { "environment", "ExperimentEndpoint", "http://" + UserPart + "@127.0.0.1:5080", EndpointRule, "hunter2" },
        { "settings file", "EventEndpoint", "http://127.0.0.1:5080\r\nX-Evil: 1", EndpointRule, "X-Evil" },
        { "command line", "ExperimentEndpoint", "http://127.0.0.1:0", EndpointRule, "127.0.0.1:0" },
        { "environment", "EventEndpoint", "https://", EndpointRule, "https://" },
        { "command line", "ApplovinSdkKey", SdkKeyBody + "=", SdkKeyRule, SdkKeyBody[..20] },
        { "environment", "ApplovinSdkKey", SdkKeyBody, SdkKeyRule, SdkKeyBody[..20] },
        { "settings file", "ApplovinSdkKey", SdkKeyBody + "+", SdkKeyRule, SdkKeyBody[..20] },
    };

    [Theory]
    [MemberData(nameof(RefusedSettings))]
    public void A_value_that_can_never_work_stops_the_program_with_exit_code_2_and_is_not_shown(string where, string name, string value, string rule, string hidden)
    {
        var definition = ProgramSettings.AllDefinitions.Single(d => d.Name == name);
        var environment = new Dictionary<string, string>();
        var args = new List<string> { "--headless", "--frames", "1", "--data-dir", DataDir };
        switch (where)
        {
            case "command line": args.AddRange(new[] { definition.Option, value }); break;
            case "environment": environment[definition.Env(TestProduct.Info)] = value; break;
            default:
                string file = Path.Combine(dir, "settings.json");
                File.WriteAllText(file, JsonSerializer.Serialize(new Dictionary<string, string> { [name] = value }));
                args.AddRange(new[] { "--settings", file });
                break;
        }

        var (exit, stdout, stderr) = ProgramProcess.Run(environment, args.ToArray());

        Assert.True(exit == 2, $"exit {exit}\n{stdout}\n{stderr}");
        Assert.Equal($"Setting {definition.Option} ({definition.Env(TestProduct.Info)}, \"{name}\") {rule}", stderr.TrimEnd());
        Assert.Equal("", stdout);
        Assert.DoesNotContain(hidden, stdout + stderr, StringComparison.Ordinal);
    }

    private static readonly byte[] Utf8Mark = { 0xEF, 0xBB, 0xBF };

    public static TheoryData<string, string, int, string> FileCases() => new()
    {
        // how the file is named | what it is | exit code | what the run says ({path}: the file as named)
        { "--settings", "marked", 0, "level 1: win" },
        { "DOCKSIDE_SETTINGS", "marked", 0, "level 1: win" },
        { "beside the program", "marked", 0, "read" },
        { "--settings", "not UTF-8", 2, "Settings file '{path}' cannot be read: it is not UTF-8 text." },
        { "DOCKSIDE_SETTINGS", "not UTF-8", 2, "Settings file '{path}' cannot be read: it is not UTF-8 text." },
        { "beside the program", "not UTF-8", 2, "Settings file '{path}' cannot be read: it is not UTF-8 text." },
        { "--settings", "pipe", 2, "Settings file '{path}' is not a regular file." },
        { "DOCKSIDE_SETTINGS", "pipe", 2, "Settings file '{path}' is not a regular file." },
        { "beside the program", "pipe", 2, "Settings file '{path}' is not a regular file." },
        { "--settings", "link", 0, "level 1: win" },
        { "beside the program", "link", 0, "read" },
        { "DOCKSIDE_SETTINGS", "link to a pipe", 2, "Settings file '{path}' is not a regular file." },
        { "--settings", "folder", 2, "Settings file '{path}' is a folder, not a file." },
        { "beside the program", "folder", 0, "ignored" },
        { "--input", "marked", 2, "{path}:1: unknown command 'jump' (expected down, up, move or tap)" },
        { "--input", "pipe", 2, "Cannot read the input script: '{path}' is not a regular file." },
        { "DOCKSIDE_INPUT", "pipe", 2, "Cannot read the input script: '{path}' is not a regular file." },
        { "DOCKSIDE_INPUT", "link", 2, "{path}:1: unknown command 'jump' (expected down, up, move or tap)" },
        { "--input", "link to a pipe", 2, "Cannot read the input script: '{path}' is not a regular file." },
        { "--input", "folder", 2, "Cannot read the input script: '{path}' is a folder, not a file." },
    };

    /// <summary>
    /// The settings files hold {"Autoplay": 1}, so a run that read one plays a level and says so;
    /// the input scripts hold a line the script reader refuses, so its message shows the script
    /// was read to its first command.
    /// </summary>
    [NamedPipeTheory]
    [MemberData(nameof(FileCases))]
    public void Settings_files_and_input_scripts_are_read_only_from_regular_utf8_files(string namedBy, string what, int code, string says)
    {
        bool script = namedBy.Contains("INPUT", StringComparison.OrdinalIgnoreCase);
        byte[] content = Encoding.UTF8.GetBytes(script ? "1 jump 5 5\n" : "{ \"Autoplay\": 1 }");
        string path = Path.Combine(dir, namedBy == "beside the program" ? TestProduct.Info.SettingsFileName : "given");
        switch (what)
        {
            case "marked": File.WriteAllBytes(path, Utf8Mark.Concat(content).ToArray()); break;
            case "not UTF-8": File.WriteAllBytes(path, Encoding.UTF8.GetBytes("{ \"Autoplay\": \"").Concat(new byte[] { 0xFF, (byte)'"', (byte)'}' }).ToArray()); break;
            case "pipe": NamedPipe.Create(path); break;
            case "link":
                File.WriteAllBytes(path + ".target", content);
                File.CreateSymbolicLink(path, path + ".target");
                break;
            case "link to a pipe":
                NamedPipe.Create(path + ".target");
                File.CreateSymbolicLink(path, path + ".target");
                break;
            default: Directory.CreateDirectory(path); break;
        }
        string expected = says.Replace("{path}", path, StringComparison.Ordinal);

        if (namedBy == "beside the program")
        {
            Assert.Equal(expected, LoadBesideTheProgram(path));
            return;
        }
        var environment = new Dictionary<string, string>();
        var args = new List<string> { "--headless", "--data-dir", DataDir };
        if (namedBy.StartsWith("--", StringComparison.Ordinal)) args.AddRange(new[] { namedBy, path });
        else environment[namedBy] = path;

        var (exit, stdout, stderr) = ProgramProcess.Run(environment, args.ToArray());

        Assert.True(exit == code, $"exit {exit}\n{stdout}\n{stderr}");
        if (code == 0)
        {
            Assert.StartsWith(expected, stdout, StringComparison.Ordinal);
            Assert.Equal("", stderr);
        }
        else
        {
            Assert.Equal(expected, stderr.TrimEnd());
            Assert.Equal("", stdout);
        }
    }

    /// <summary>
    /// Reads the settings with <see cref="dir"/> as the program's folder: "read" when the file there
    /// gave its value, "ignored" when there was none to read, else the message. Should the reader
    /// ever open a pipe again, the pipe is given a writer that closes at once, so the test fails
    /// instead of waiting for ever.
    /// </summary>
    private string LoadBesideTheProgram(string path)
    {
        var load = Task.Run(() =>
        {
            try
            {
                var settings = HostSettings.Load(TestProduct.Info, Array.Empty<string>(), new Dictionary<string, string?>(), dir, ProgramSettings.AllDefinitions);
                return settings.SettingsFile is null ? "ignored" : settings.Values.Int("Autoplay") == 1 ? "read" : "read, without its value";
            }
            catch (SettingsException e) { return e.Message; }
        });
        if (!load.Wait(TimeSpan.FromSeconds(30)))
        {
            using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail("the settings reader opened the named pipe and waited for a writer");
        }
        return load.Result;
    }

    [Fact]
    public void Help_lists_every_option_the_program_takes_with_the_texts_in_one_column()
    {
        var (exit, stdout, stderr) = ProgramProcess.Run("--help");
        Assert.Equal(0, exit);
        Assert.Equal("", stderr);

        // An option row: two blanks, the option and its placeholder, at least two blanks, the text.
        var rows = stdout.ReplaceLineEndings("\n").Split('\n').Where(l => l.StartsWith("  -", StringComparison.Ordinal)).Select(l =>
        {
            int gap = l.IndexOf("  ", 2, StringComparison.Ordinal);
            Assert.True(gap > 0, $"no gap between option and text: '{l}'");
            int text = gap;
            while (text < l.Length && l[text] == ' ') text++;
            Assert.True(text < l.Length, $"no text: '{l}'");
            return (option: l[2..gap], text);
        }).ToList();

        Assert.Single(rows.Select(r => r.text).Distinct());
        var listed = rows.SelectMany(r => r.option.Split(", ")).Select(o => o.Split(' ')[0]).ToHashSet();
        var taken = HostSettings.HostDefinitions(TestProduct.Info).Concat(ProgramSettings.AllDefinitions).Select(d => d.Option)
            .Concat(new[] { "--settings", "--help", "-h", "--click", "--no-aa", "--level", "--bench-draw", "--bench-frames" });
        Assert.All(taken, option => Assert.Contains(option, listed));
    }
}

/// <summary>Makes named pipes (FIFOs) through the C library.</summary>
internal static class NamedPipe
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Null when the pipe was made, else why not.</summary>
    public static string? TryCreate(string path)
    {
        // The program tells pipes from files through a Linux call; elsewhere there is nothing to test.
        if (!OperatingSystem.IsLinux()) return "the program tells named pipes from files only on Linux";
        try
        {
            return MkFifo(path, 0x180) == 0 ? null : $"mkfifo refused (error {Marshal.GetLastPInvokeError()})";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no mkfifo in the C library: " + e.Message;
        }
    }

    public static void Create(string path)
    {
        if (TryCreate(path) is string reason) Assert.Fail(reason);
    }
}

/// <summary>A test that needs named pipes; skipped, with the reason, where the machine cannot make one.</summary>
public sealed class NamedPipeTheoryAttribute : TheoryAttribute
{
    private static readonly Lazy<string?> Unavailable = new(() =>
    {
        string probe = Path.Combine(Path.GetTempPath(), "dockside-pipe-probe-" + Guid.NewGuid().ToString("N"));
        string? reason = NamedPipe.TryCreate(probe);
        if (reason is null) File.Delete(probe);
        return reason;
    });

    public NamedPipeTheoryAttribute()
    {
        if (Unavailable.Value is string reason) Skip = reason;
    }
}
