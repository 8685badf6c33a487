/*
 * Checks the input script format and its playback. The first half parses text and compares the
 * resulting events, or the line number and message of the error. The second half gives the events
 * to a ScriptedInput, sets it as the engine's input source and steps a HeadlessHost, with Play
 * noting what the game would see on each frame. Text is built with the invariant culture
 * throughout, so coordinates read the same on any machine.
 */
using System.Globalization;
using System.Numerics;

namespace Dockside.Engine.Tests.Platform;

public sealed class InputScriptTests
{
    private static string Show(IEnumerable<InputScriptEvent> events) =>
        string.Join("; ", events.Select(e => string.Create(CultureInfo.InvariantCulture, $"{e.Frame} {e.Action} {e.Position.X},{e.Position.Y}")));

    /// <summary>
    /// A tap is shorthand for two events: '1 tap 4 5' becomes a press on frame 1 and a release on
    /// frame 2. Commands ignore case, tabs and repeated spaces separate words, and comments and
    /// blank lines yield no events.
    /// </summary>
    [Theory]
    [InlineData("3 down 10 20", "3 Down 10,20")]
    [InlineData("3 up 10 20", "3 Up 10,20")]
    [InlineData("  5\tMOVE 1.5 -2   # drag off the top", "5 Move 1.5,-2")]
    [InlineData("1 tap 4 5", "1 Down 4,5; 2 Up 4,5")]
    [InlineData("# a comment\n\n   \n1 down 0 0\r\n# another\n2 up 0 0\n", "1 Down 0,0; 2 Up 0,0")]
    [InlineData("1 tap 4 5\n3 tap 6 7", "1 Down 4,5; 2 Up 4,5; 3 Down 6,7; 4 Up 6,7")]
    [InlineData("", "")]
    public void Good_scripts(string text, string expected)
    {
        Assert.Equal(expected, Show(InputScript.Parse(text)));
    }

    [Theory]
    [InlineData("0 down 1 1", 1, "'0' is not a frame number")]
    [InlineData("-1 down 1 1", 1, "'-1' is not a frame number")]
    [InlineData("1.5 down 1 1", 1, "'1.5' is not a frame number")]
    [InlineData("99999999999 down 1 1", 1, "'99999999999' is not a frame number")]
    [InlineData("down 1 1", 1, "'down' is not a frame number")]
    [InlineData("5", 1, "missing command")]
    [InlineData("5 # down 1 1", 1, "missing command")]
    [InlineData("1 press 1 1", 1, "unknown command 'press'")]
    [InlineData("1 down 1", 1, "<frame> down <x> <y>")]
    [InlineData("1 tap 1 2 3", 1, "<frame> tap <x> <y>")]
    [InlineData("1 down left 2", 1, "'left' is not a x coordinate")]
    [InlineData("1 down 1 NaN", 1, "'NaN' is not a y coordinate")]
    [InlineData("1 down 1 1,5", 1, "'1,5' is not a y coordinate")]
    [InlineData("1 down 1 1e40", 1, "'1e40' is not a y coordinate")]
    [InlineData("# header\n\n2 down 1 1\n2 up 1 1", 4, "frame 2 does not come after frame 2 (line 3)")]
    [InlineData("5 down 1 1\n3 up 1 1", 2, "frame 3 does not come after frame 5")]
    [InlineData("1 tap 1 1\n2 move 1 1", 2, "frame 2 does not come after frame 2 (line 1)")]
    [InlineData("1 down 1 1\n2 up 1 1\n2147483647 tap 1 1", 3, "no frame left")]
    public void Bad_lines_are_reported_with_their_line_number(string text, int line, string fragment)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "moves.txt"));

        Assert.Equal(line, e.LineNumber);
        Assert.StartsWith($"moves.txt:{line}: ", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void Load_names_the_file_in_errors()
    {
        string path = Path.Combine(Path.GetTempPath(), $"dockside-script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "1 down 1 1\n1 up 1 1\n");
        try
        {
            var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
            Assert.Equal(path, e.ScriptName);
            Assert.StartsWith($"{path}:2: ", e.Message);
        }
        finally { File.Delete(path); }
    }

    /// <summary>Runs frames and notes, per frame, what the engine's input reported.</summary>
    private static List<string> Play(HeadlessHost host, int frames)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            // Presses and releases last one frame, so the input has to be read after each step.
            host.Frame();
            var input = host.Engine.Input;
            // The press and release are tested before the held state, so a frame on which the
            // button goes down is noted as a press.
            string edge = input.GetMouseButtonDown(0) ? "press" : input.GetMouseButtonUp(0) ? "release" : input.GetMouseButton(0) ? "held" : "-";
            seen.Add(string.Create(CultureInfo.InvariantCulture, $"{host.Engine.Time.frameCount}:{edge}@{input.mousePosition.X},{input.mousePosition.Y}"));
        }
        return seen;
    }

    [Fact]
    public void A_script_drives_the_engine_input_frame_by_frame()
    {
        var host = new HeadlessHost();
        host.Engine.Input.Source = new ScriptedInput(InputScript.Parse("""
            1 tap 10 20
            4 down 100 200
            5 move 150 250
            7 up 160 260
            """));

        // Frame 6 has no event, so the button stays held and the pointer keeps its last position.
        // After a release the position also remains.
        Assert.Equal(new[]
        {
            "1:press@10,20", "2:release@10,20", "3:-@10,20", "4:press@100,200", "5:held@150,250",
            "6:held@150,250", "7:release@160,260", "8:-@160,260",
        }, Play(host, 8));
    }

    [Fact]
    public void Events_due_on_frames_fed_from_elsewhere_are_applied_on_the_next_polled_frame()
    {
        var host = new HeadlessHost();
        var script = new ScriptedInput(InputScript.Parse("2 down 7 7\n6 up 7 7"));
        host.Engine.Input.Source = script;
        host.Engine.Input.InjectTap(new Vector2(1, 1)); // frames 1 and 2 come from the queue

        // The injected tap fills frames 1 and 2, so the script is first asked on frame 3 and
        // delivers its overdue press there. The release for frame 6 is still pending after four
        // frames.
        Assert.Equal(new[] { "1:press@1,1", "2:release@1,1", "3:press@7,7", "4:held@7,7" }, Play(host, 4));
        Assert.Equal(1, script.Pending);
    }
}
