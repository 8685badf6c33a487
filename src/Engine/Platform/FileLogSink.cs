using System.Globalization;
using System.Text;

namespace Dockside.Engine;

/// <summary>
/// Appends log lines to a file: <c>2025-06-01 14:03:07.250 +02:00 [WARN] message</c>.
/// Every line reaches the file before <see cref="Write"/> returns (nothing is buffered), so a
/// crash loses nothing that was logged and closing has nothing left to write. A message of
/// several lines keeps its first line on the stamped line and indents the rest, so no message
/// can pass for a line of its own.
///
/// The file is capped: a line that would take it past <see cref="MaxBytes"/> first moves it to
/// <c>&lt;file&gt;.1</c> (an older <c>.1</c> to <c>.2</c>, and so on up to <see cref="OlderFiles"/>;
/// the oldest goes) and starts a new file, so the log of any number of runs never takes more than
/// about <c>(OlderFiles + 1) × MaxBytes</c> of the disk. A line longer than a whole file is cut to
/// fill one, ending in a mark that says how much of it is missing.
///
/// Two copies of the game on one data folder share the file: each line is appended whole, under
/// the file's lock, and a file moved aside by one copy is left by the other (see <see cref="CappedLineFile"/>).
///
/// Failures to write are swallowed, and so are failures to close: the log must never take the
/// game down. A line that cannot be written (a full disk) is dropped and counted, and whatever
/// part of it reached the file is cut off again, so the next line that fits starts on a line of
/// its own.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Size at which the file is moved aside and a new one started.</summary>
    public const long DefaultMaxBytes = 2 * 1024 * 1024;

    /// <summary>How many moved-aside files are kept.</summary>
    public const int DefaultOlderFiles = 2;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly TimeProvider _time;
    private readonly CappedLineFile _file;
    private readonly object _lock = new();
    private bool _closed;

    /// <param name="path">The log file; created (with its folder) if missing, appended to if present.</param>
    /// <param name="time">Where the timestamps come from (the system clock unless a test says otherwise).</param>
    /// <param name="maxBytes">Size at which the file is moved aside (at least 1).</param>
    /// <param name="olderFiles">How many moved-aside files are kept (0: the full file is simply started again).</param>
    /// <param name="openFile">Opens the file for writing (tests put a failing disk here).</param>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be opened.</exception>
    public FileLogSink(string path, TimeProvider? time = null, long maxBytes = DefaultMaxBytes, int olderFiles = DefaultOlderFiles,
        Func<string, Stream>? openFile = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(olderFiles);
        Path = System.IO.Path.GetFullPath(path);
        _time = time ?? TimeProvider.System;
        MaxBytes = maxBytes;
        OlderFiles = olderFiles;
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _file = new CappedLineFile(Path, maxBytes, Enumerable.Range(1, olderFiles).Select(OlderPath).ToArray(), openFile);
        _file.Open();
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public int OlderFiles { get; }

    /// <summary>Lines that could not be written (the disk was full or the file could not be reopened).</summary>
    public long DroppedLines { get; private set; }

    /// <summary>The n-th older file (1 is the most recent one moved aside).</summary>
    public string OlderPath(int n) => $"{Path}.{n.ToString(CultureInfo.InvariantCulture)}";

    public void Write(LogLevel level, string message)
    {
        byte[]? line = CutToFit(Utf8.GetBytes(Format(_time.GetLocalNow(), level, message) + "\n"), MaxBytes);
        lock (_lock)
        {
            if (_closed) return;
            if (line is null || !_file.TryAppend(line, out _)) DroppedLines++;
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

    /// <summary>The mark that ends a line cut to fit a file.</summary>
    public static string CutMark(long bytesNotWritten) =>
        $" … [line cut: {bytesNotWritten.ToString(CultureInfo.InvariantCulture)} bytes not written]";

    /// <summary>
    /// A line (ending in its line break) that fits a file of <paramref name="maxBytes"/>: the line
    /// itself, or its start, cut between two characters, followed by <see cref="CutMark"/>; null
    /// when not even the mark fits.
    /// </summary>
    public static byte[]? CutToFit(byte[] line, long maxBytes)
    {
        if (line.Length <= maxBytes) return line;
        int text = line.Length - 1;
        long room = maxBytes - 1;
        // The mark's length depends on the number it holds: shorten until the start and the mark fit.
        for (long keep = Math.Min(text, room); keep >= 0; keep--)
        {
            int start = (int)keep;
            while (start > 0 && (line[start] & 0xC0) == 0x80) start--;
            byte[] mark = Utf8.GetBytes(CutMark(text - start));
            if (start + mark.Length > room)
            {
                keep = Math.Min(start, room - mark.Length) + 1;
                if (keep <= 0) return null;
                continue;
            }
            var cut = new byte[start + mark.Length + 1];
            line.AsSpan(0, start).CopyTo(cut);
            mark.CopyTo(cut, start);
            cut[^1] = (byte)'\n';
            return cut;
        }
        return null;
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _closed = true;
            _file.Dispose();
        }
    }
}
