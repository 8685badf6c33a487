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
/// about <c>(OlderFiles + 1) × MaxBytes</c> of the disk.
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
    private readonly Func<string, Stream> _open;
    private readonly object _lock = new();
    private Stream? _stream;
    private long _size;
    private bool _closed;

    /// <param name="path">The log file; created (with its folder) if missing, appended to if present.</param>
    /// <param name="time">Where the timestamps come from (the system clock unless a test says otherwise).</param>
    /// <param name="maxBytes">Size at which the file is moved aside (at least 1).</param>
    /// <param name="olderFiles">How many moved-aside files are kept (0: the full file is simply started again).</param>
    /// <param name="openFile">Opens the file for appending, positioned at its end (tests put a failing disk here).</param>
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
        _open = openFile ?? OpenForAppend;
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _stream = _open(Path);
        _size = _stream.Position;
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
        byte[] line = Utf8.GetBytes(Format(_time.GetLocalNow(), level, message) + "\n");
        lock (_lock)
        {
            if (_closed) return;
            // After a failed reopen (or rotation), try again with each line: the disk may have room again.
            _stream ??= TryOpen();
            if (_stream is not null && _size > 0 && _size + line.Length > MaxBytes) Rotate();
            // A file that could not be moved aside is not written past its cap.
            if (_stream is null || (_size > 0 && _size + line.Length > MaxBytes))
            {
                DroppedLines++;
                return;
            }
            try
            {
                _stream.Write(line);
                _size += line.Length;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                DroppedLines++;
                CutBackTo(_size);
            }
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
            _closed = true;
            Close();
        }
    }

    private static Stream OpenForAppend(string path) =>
        // No buffer of our own: each line goes to the file in one write, and closing writes nothing.
        new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    private Stream? TryOpen()
    {
        try
        {
            var stream = _open(Path);
            _size = stream.Position;
            return stream;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Drops whatever part of a failed line reached the file (shortening a file needs no free space).</summary>
    private void CutBackTo(long size)
    {
        try
        {
            if (_stream is null) return;
            if (_stream.Length > size) _stream.SetLength(size);
            _stream.Position = size;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
        }
    }

    /// <summary>Moves the full file aside (keeping <see cref="OlderFiles"/> of them) and starts a new one.</summary>
    private void Rotate()
    {
        Close();
        try
        {
            if (OlderFiles == 0) File.Delete(Path);
            else
            {
                for (int n = OlderFiles - 1; n >= 1; n--)
                    if (File.Exists(OlderPath(n))) File.Move(OlderPath(n), OlderPath(n + 1), overwrite: true);
                if (File.Exists(Path)) File.Move(Path, OlderPath(1), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new file cannot start empty; the open below appends to what is there and the
            // next line tries again.
        }
        _stream = TryOpen();
    }

    private void Close()
    {
        try { _stream?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException) { }
        _stream = null;
    }
}
