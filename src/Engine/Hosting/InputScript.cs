using System.Globalization;
using System.Numerics;

namespace Dockside.Engine;

/// <summary>What one line of an input script does to the pointer.</summary>
public enum InputScriptAction
{
    /// <summary>Press the primary button at the position.</summary>
    Down,
    /// <summary>Release the primary button at the position.</summary>
    Up,
    /// <summary>Move the pointer without changing the button.</summary>
    Move,
}

/// <summary>One pointer change, applied at the start of frame <see cref="Frame"/> (frames start at 1).</summary>
public readonly record struct InputScriptEvent(int Frame, InputScriptAction Action, Vector2 Position, int Line);

/// <summary>A line of an input script that cannot be understood.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string source, int line, string problem)
        : base(string.Create(CultureInfo.InvariantCulture, $"{source}:{line}: {problem}"))
    {
        ScriptName = source;
        LineNumber = line;
        Problem = problem;
    }

    /// <summary>The script's name (its file path, usually).</summary>
    public string ScriptName { get; }
    public int LineNumber { get; }
    public string Problem { get; }
}

/// <summary>
/// The text format that drives a headless run from the shell. One command per line:
/// <code>
/// # comments start with '#', here or after a command; blank lines are ignored
/// &lt;frame&gt; down &lt;x&gt; &lt;y&gt;    press the primary button at (x, y)
/// &lt;frame&gt; up &lt;x&gt; &lt;y&gt;      release it at (x, y)
/// &lt;frame&gt; move &lt;x&gt; &lt;y&gt;    move the pointer, button unchanged
/// &lt;frame&gt; tap &lt;x&gt; &lt;y&gt;     press at frame, release at frame + 1
/// </code>
/// Frames are whole numbers from 1 (the first frame of the run) and must increase from line to
/// line (a tap takes two frames). Positions are screen pixels, origin top-left, decimals with a
/// point (<c>120.5</c>). Commands are case-insensitive; fields are separated by spaces or tabs.
/// </summary>
public static class InputScript
{
    /// <summary>Reads a script file.</summary>
    /// <exception cref="InputScriptException">A line is malformed (the message names the file and line).</exception>
    /// <exception cref="IOException">The file cannot be read, or it is a folder, a named pipe or a device (a pipe would wait for a writer for ever).</exception>
    public static IReadOnlyList<InputScriptEvent> Load(string path)
    {
        switch (FileKinds.Of(path))
        {
            case FileKind.Folder: throw new IOException($"'{path}' is a folder, not a file.");
            case FileKind.Other: throw new IOException($"'{path}' is not a regular file.");
        }
        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>Reads a script from text.</summary>
    /// <param name="source">Names the script in error messages.</param>
    /// <exception cref="InputScriptException">A line is malformed.</exception>
    public static IReadOnlyList<InputScriptEvent> Parse(string text, string source = "input")
    {
        var events = new List<InputScriptEvent>();
        int lineNumber = 0;
        using var reader = new StringReader(text);
        for (string? raw = reader.ReadLine(); raw is not null; raw = reader.ReadLine())
        {
            lineNumber++;
            int hash = raw.IndexOf('#');
            string line = hash < 0 ? raw : raw[..hash];
            string[] fields = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length == 0) continue;

            InputScriptException Error(string problem) => new(source, lineNumber, problem);

            if (!int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                throw Error($"'{fields[0]}' is not a frame number (a whole number from 1)");
            if (fields.Length < 2) throw Error("missing command after the frame number (down, up, move or tap)");

            string command = fields[1].ToLowerInvariant();
            if (command is not ("down" or "up" or "move" or "tap"))
                throw Error($"unknown command '{fields[1]}' (expected down, up, move or tap)");
            if (fields.Length != 4) throw Error($"'{command}' needs a frame and two coordinates: <frame> {command} <x> <y>");

            var position = new Vector2(Coordinate(fields[2], "x", Error), Coordinate(fields[3], "y", Error));

            if (events.Count > 0 && frame <= events[^1].Frame)
                throw Error(string.Create(CultureInfo.InvariantCulture, $"frame {frame} does not come after frame {events[^1].Frame} (line {events[^1].Line}); frames must increase"));

            if (command == "tap")
            {
                if (frame == int.MaxValue) throw Error(string.Create(CultureInfo.InvariantCulture, $"a tap at frame {frame} has no frame left for its release"));
                events.Add(new(frame, InputScriptAction.Down, position, lineNumber));
                events.Add(new(frame + 1, InputScriptAction.Up, position, lineNumber));
            }
            else
            {
                var action = command switch { "down" => InputScriptAction.Down, "up" => InputScriptAction.Up, _ => InputScriptAction.Move };
                events.Add(new(frame, action, position, lineNumber));
            }
        }
        return events;
    }

    private static float Coordinate(string field, string axis, Func<string, InputScriptException> error)
    {
        if (!float.TryParse(field, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw error($"'{field}' is not a {axis} coordinate (a number of pixels, like 120 or 120.5)");
        return v;
    }
}

/// <summary>
/// Pointer input played from an input script. Each frame it applies every event due at or before
/// that frame, in order, so an event is never lost even if some frames were fed from elsewhere.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly IReadOnlyList<InputScriptEvent> _events;
    private int _next;

    public ScriptedInput(IReadOnlyList<InputScriptEvent> events) => _events = events;

    /// <summary>Events not yet applied (the run ended before their frame).</summary>
    public int Pending => _events.Count - _next;

    public void Poll(int frame, ref PointerState state)
    {
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            state.position = e.Position;
            if (e.Action == InputScriptAction.Down) state.primaryDown = true;
            else if (e.Action == InputScriptAction.Up) state.primaryDown = false;
        }
    }
}
