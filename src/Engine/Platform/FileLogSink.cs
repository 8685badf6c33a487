using System.Globalization;
using System.Text;

namespace Dockside.Engine;

/// <summary>
/// Appends log lines to a file: <c>2025-06-01 14:03:07.250 +02:00 [WARN] message</c>.
/// Every line reaches the file before <see cref="Write"/> returns, so a crash loses nothing that
/// was logged. A message of several lines keeps its first line on the stamped line and indents the
/// rest, so no message can pass for a line of its own. Failures to write are swallowed: the log
/// must never take the game down.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly TimeProvider _time;
    private readonly object _lock = new();
    private StreamWriter? _writer;

    /// <param name="path">The log file; created (with its folder) if missing, appended to if present.</param>
    /// <param name="time">Where the timestamps come from (the system clock unless a test says otherwise).</param>
    public FileLogSink(string path, TimeProvider? time = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _time = time ?? TimeProvider.System;
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true, NewLine = "\n" };
    }

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        string line = Format(_time.GetLocalNow(), level, message);
        lock (_lock)
        {
            if (_writer is null) return;
            try { _writer.WriteLine(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }

    /// <summary>One log entry as it appears in the file (without the final line break).</summary>
    public static string Format(DateTimeOffset when, LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        string stamp = when.ToString("yyyy-MM-dd HH:mm:ss.fff zzz", CultureInfo.InvariantCulture);
        string body = message.ReplaceLineEndings("\n").TrimEnd('\n').Replace("\n", "\n    ", StringComparison.Ordinal);
        return $"{stamp} [{tag}] {body}";
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
