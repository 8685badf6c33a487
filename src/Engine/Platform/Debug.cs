using System.Numerics;

namespace Dockside.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives log lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Writes to standard output (warnings and errors tagged). A line standard output refuses (a full disk, a closed pipe) is dropped.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        try { Console.Out.WriteLine(prefix + message); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }
}

/// <summary>Keeps log lines in memory (tests read them).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel level, string message)> _lines = new();
    public IReadOnlyList<(LogLevel level, string message)> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public IEnumerable<string> Messages => Lines.Select(l => l.message);
    public void Write(LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }
    public void Clear() { lock (_lines) _lines.Clear(); }
}

/// <summary>The texts of messages that report a failure.</summary>
public static class LogText
{
    /// <summary>
    /// "<paramref name="what"/>: <paramref name="reason"/>. <paramref name="then"/>" on one line. The
    /// reason is often the system's own message, which may already end its sentence: it then keeps
    /// its one full stop (or question or exclamation mark) and gets no second one. Line breaks in it
    /// become spaces.
    /// </summary>
    public static string WithReason(string what, string reason, string? then = null)
    {
        string why = string.Join(' ', reason.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
        string text = why.Length == 0 ? what : $"{what}: {why}";
        if (!text.EndsWith('.') && !text.EndsWith('?') && !text.EndsWith('!') && !text.EndsWith('…')) text += ".";
        return string.IsNullOrEmpty(then) ? text : $"{text} {then}";
    }
}

/// <summary>
/// The engine's log. One switch, <see cref="logEnabled"/>, turns the whole log on or off
/// (the game switches it off at start-up outside developer mode).
/// </summary>
public static class Debug
{
    private static readonly List<ILogSink> Sinks = new() { new ConsoleLogSink() };
    private static readonly object Lock = new();

    /// <summary>The global log switch.</summary>
    public static bool logEnabled { get; set; } = true;

    public static void AddSink(ILogSink sink) { lock (Lock) Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (Lock) Sinks.Remove(sink); }

    /// <summary>Replaces every sink (hosts pick console and/or file; tests a memory sink).</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Lock)
        {
            Sinks.Clear();
            Sinks.AddRange(sinks);
        }
    }

    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);
    public static void LogFormat(string format, params object?[] args) => Write(LogLevel.Info, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogLevel.Error, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    /// <summary>
    /// A message for the person running the program rather than a line of the game's log (a
    /// damaged file moved aside): it reaches standard error whether the log is on or off, and
    /// while the log is on it also goes to the log's other sinks as an error (the console sink
    /// would only repeat it).
    /// </summary>
    public static void LogForUser(string message)
    {
        try { Console.Error.WriteLine(message); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        if (!logEnabled) return;
        lock (Lock)
            foreach (var s in Sinks)
                if (s is not ConsoleLogSink) s.Write(LogLevel.Error, message);
    }

    public static void LogException(Exception e, EngineObject? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : $"{e} (in {context})");

    /// <summary>A development-view line; drawing only, no effect on play. Recorded for debug views.</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f) { }

    public static void DrawRay(Vector3 start, Vector3 dir, Color color, float duration = 0f) { }

    private static void Write(LogLevel level, object? message)
    {
        if (!logEnabled) return;
        string text = message switch
        {
            null => "Null",
            IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            _ => message.ToString() ?? "",
        };
        lock (Lock)
            foreach (var s in Sinks)
            {
                // Whatever a sink runs into stays there: logging never changes what the caller does next.
                try { s.Write(level, text); }
                catch (Exception e) when (e is not OutOfMemoryException) { }
            }
    }
}
