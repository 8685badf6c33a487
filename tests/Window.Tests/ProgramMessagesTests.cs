namespace Dockside.Window.Tests;

/// <summary>
/// The program run headless as a child process, as a person runs it from a shell. Outside a
/// developer run the game's log is off, yet the program's own messages still reach the person:
/// a bad option, a damaged preferences file moved aside, the automatic player's lines.
/// </summary>
public sealed class ProgramMessagesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dockside-messages-" + Guid.NewGuid().ToString("N"));

    public ProgramMessagesTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private string LogFile => Path.Combine(dir, "dockside.log");
    private string LogText => File.Exists(LogFile) ? File.ReadAllText(LogFile) : "";

    /// <summary>The developer flag as the run that accepted the code leaves it in the preferences file.</summary>
    private void StoreDeveloperFlag() => File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"8065923927693027\": {\"int\": 1}}");

    [Fact]
    public void A_locked_run_keeps_the_log_off_but_the_automatic_players_lines_reach_standard_output()
    {
        var (exit, stdout, stderr) = ProgramProcess.Run("--headless", "--autoplay", "1", "--data-dir", dir);

        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        Assert.Matches(@"^level 1: win in \d+ moves?\n$", stdout.ReplaceLineEndings("\n"));
        Assert.Equal("", stderr);
        Assert.Equal("", LogText);
    }

    [Fact]
    public void The_run_after_an_unlock_logs_to_the_console_and_the_file_and_the_next_one_does_not()
    {
        StoreDeveloperFlag();
        var (exit, stdout, _) = ProgramProcess.Run("--headless", "--frames", "30", "--data-dir", dir);
        Assert.Equal(0, exit);
        Assert.Contains("Headless run finished after 30 frames", stdout, StringComparison.Ordinal);
        Assert.Contains("Headless run finished after 30 frames", LogText, StringComparison.Ordinal);

        File.Delete(LogFile);
        (exit, stdout, _) = ProgramProcess.Run("--headless", "--frames", "30", "--data-dir", dir);
        Assert.Equal(0, exit);
        Assert.Equal("", stdout);
        Assert.Equal("", LogText);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_with_one_full_stop_after_the_reason()
    {
        StoreDeveloperFlag();
        Directory.CreateDirectory(LogFile);

        var (exit, stdout, stderr) = ProgramProcess.Run("--headless", "--frames", "2", "--data-dir", dir);

        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        string line = stdout.ReplaceLineEndings("\n").Split('\n').Single(l => l.Contains("Could not open the log file", StringComparison.Ordinal));
        Assert.Matches($@"^\[warn\] Could not open the log file in '{System.Text.RegularExpressions.Regex.Escape(dir)}': .*[^.]\. Logging without it\.$", line);
    }

    public static TheoryData<string[], string, int, string> MessageCases() => new()
    {
        // arguments | what the case shows | exit code | text on standard error
        { new[] { "--headless", "--frames", "many" }, "a bad value", 2, "--frames" },
        { new[] { "--headless", "--no-such-option" }, "an unknown option", 2, "--no-such-option" },
        { new[] { "--headless", "--frames", "10" }, "a damaged preferences file", 0, "is damaged" },
        { new[] { "--headless", "--frames", "10", "--log-console", "false" }, "a damaged preferences file, the console log off too", 0, "is damaged" },
    };

    [Theory]
    [MemberData(nameof(MessageCases))]
    public void The_programs_own_messages_reach_standard_error_with_the_log_off(string[] args, string what, int code, string text)
    {
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ not json");
        var (exit, stdout, stderr) = ProgramProcess.Run(args.Concat(new[] { "--data-dir", dir }).ToArray());

        Assert.True(exit == code, $"{what}: exit {exit}\n{stdout}\n{stderr}");
        Assert.Contains(text, stderr, StringComparison.Ordinal);
        Assert.Equal("", stdout);
    }
}
