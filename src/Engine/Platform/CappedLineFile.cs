using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Dockside.Engine;

/// <summary>
/// A file of whole lines, capped in size, that several writers append to at once: other writers
/// in this process and other copies of the game on the same data folder.
///
/// Each line is appended while the writer holds an exclusive lock on the file, at the file's end
/// as it is at that moment, so no writer writes over another's line or into the middle of it. A
/// line that would take the file past <see cref="MaxBytes"/> first moves it aside (to the first of
/// the older names, an older one to the next, the oldest goes; with no older names the file is
/// deleted), under the same lock; a writer that still holds the moved file sees, once it has the
/// lock, that the name no longer leads to its file and opens the name again. A line that cannot be
/// written whole (a full disk) is cut off again, so the file keeps ending with a whole line.
///
/// The lock is Linux's lock on an open file (one per handle, so two writers in one process exclude
/// each other as two processes do). Where there is none, each line still goes to the end of the
/// file as the writer last saw it, which is safe for one writer at a time.
///
/// One thread at a time: the owner serialises its calls.
/// </summary>
public sealed class CappedLineFile : IDisposable
{
    // A writer whose file keeps being moved aside before it gets to write gives the line up.
    private const int MaxReopens = 8;

    private readonly Func<string, Stream> _open;
    private readonly string[] _olderPaths;
    private readonly bool _keepOpen;
    private readonly bool _mendLastLine;
    private Stream? _stream;
    private bool _fresh;
    private bool _locked;
    private long _size;
    private bool _disposed;

    /// <param name="path">The file (its folder must exist).</param>
    /// <param name="maxBytes">Size the file never passes, unless a single line is longer (that line then fills a file of its own).</param>
    /// <param name="olderPaths">Where a full file goes, the most recent first; empty: a full file is deleted.</param>
    /// <param name="openFile">Opens the file for writing (tests put a failing disk here); the default opens it shared with other writers.</param>
    /// <param name="keepOpen">Keep the file open between lines (false: open it for each line).</param>
    /// <param name="mendLastLine">Each time the file is opened, cut off a last line without its line break (left by a writer that stopped half-way).</param>
    public CappedLineFile(string path, long maxBytes, IReadOnlyList<string> olderPaths, Func<string, Stream>? openFile = null,
        bool keepOpen = true, bool mendLastLine = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        Path = path;
        MaxBytes = maxBytes;
        _olderPaths = olderPaths.ToArray();
        _open = openFile ?? OpenShared;
        _keepOpen = keepOpen;
        _mendLastLine = mendLastLine;
    }

    public string Path { get; }
    public long MaxBytes { get; }

    /// <summary>Opens the file now, so the owner learns at once that it cannot be.</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be opened.</exception>
    public void Open()
    {
        Close();
        _stream = _open(Path);
        _fresh = true;
    }

    /// <summary>Appends one line (its line break included); false, with the reason, when none of it stays in the file.</summary>
    public bool TryAppend(ReadOnlySpan<byte> line, out string? problem)
    {
        if (_disposed)
        {
            problem = "the file is closed";
            return false;
        }
        try
        {
            if (!Claim(out problem)) return false;
            if (_size > 0 && _size + line.Length > MaxBytes)
            {
                if (!MoveAside(out problem) || !Claim(out problem)) return false;
                // Moved aside, yet still too full: another writer filled the new file in between.
                if (_size > 0 && _size + line.Length > MaxBytes)
                {
                    problem = "the file is full";
                    return false;
                }
            }
            return Write(line, out problem);
        }
        finally
        {
            Release();
            if (!_keepOpen) Close();
        }
    }

    public void Dispose()
    {
        _disposed = true;
        Close();
    }

    private static Stream OpenShared(string path) =>
        // No buffer of our own: each line goes to the file in one write, and closing writes nothing.
        new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    /// <summary>Opens the file if needed, takes its lock, follows a move by another writer and learns its size.</summary>
    private bool Claim(out string? problem)
    {
        for (int attempt = 0; attempt < MaxReopens; attempt++)
        {
            if (_stream is null)
            {
                try { Open(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problem = e.Message;
                    return false;
                }
            }
            if (_stream is FileStream file)
            {
                _locked = SharedFileLock.Acquire(file.SafeFileHandle);
                if (!SharedFileLock.IsNamedBy(file.SafeFileHandle, Path))
                {
                    Close();
                    continue;
                }
            }
            try
            {
                _size = _stream!.Length;
                if (_fresh && _mendLastLine) MendLastLine();
                _fresh = false;
                problem = null;
                return true;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                problem = e.Message;
                return false;
            }
        }
        problem = "other writers kept moving the file aside";
        return false;
    }

    private bool Write(ReadOnlySpan<byte> line, out string? problem)
    {
        try
        {
            if (_stream!.CanSeek) _stream.Position = _size;
            _stream.Write(line);
            _size += line.Length;
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            CutBackTo(_size);
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Drops whatever part of a failed line reached the file (shortening a file needs no free space).</summary>
    private void CutBackTo(long size)
    {
        try
        {
            if (_stream is not null && _stream.Length > size) _stream.SetLength(size);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
        }
    }

    /// <summary>Cuts the file back to the end of its last whole line.</summary>
    private void MendLastLine()
    {
        if (_size == 0 || !_stream!.CanRead || !_stream.CanSeek) return;
        long end = LastLineEnd(_stream, _size);
        if (end == _size) return;
        _stream.SetLength(end);
        _size = end;
    }

    private static long LastLineEnd(Stream stream, long size)
    {
        var chunk = new byte[4096];
        // Most files end with their line break: one byte tells.
        int last = 1;
        for (long pos = size; pos > 0;)
        {
            int n = (int)Math.Min(last, pos);
            pos -= n;
            stream.Position = pos;
            stream.ReadExactly(chunk, 0, n);
            int at = Array.LastIndexOf(chunk, (byte)'\n', n - 1, n);
            if (at >= 0) return pos + at + 1;
            last = chunk.Length;
        }
        return 0;
    }

    /// <summary>Moves the full file aside while holding its lock, then lets it go.</summary>
    private bool MoveAside(out string? problem)
    {
        try
        {
            if (_olderPaths.Length == 0) File.Delete(Path);
            else
            {
                for (int n = _olderPaths.Length - 1; n >= 1; n--)
                    if (File.Exists(_olderPaths[n - 1])) File.Move(_olderPaths[n - 1], _olderPaths[n], overwrite: true);
                File.Move(Path, _olderPaths[0], overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not written past its cap: the line is given up, the next one tries again.
            problem = e.Message;
            return false;
        }
        Close();
        problem = null;
        return true;
    }

    private void Release()
    {
        if (_locked && _stream is FileStream file) SharedFileLock.Release(file.SafeFileHandle);
        _locked = false;
    }

    private void Close()
    {
        // Closing lets the lock go with the handle.
        _locked = false;
        try { _stream?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException) { }
        _stream = null;
    }
}

/// <summary>
/// Linux's exclusive lock on an open file (an open-file-description lock: it belongs to the handle,
/// not the process) and the test of whether a name still leads to an open file. Elsewhere, or
/// where the system refuses, there is no lock and every file counts as still named.
/// </summary>
internal static class SharedFileLock
{
    private const int F_OFD_SETLK = 37;
    private const int F_OFD_SETLKW = 38;
    private const short F_WRLCK = 1;
    private const short F_UNLCK = 2;
    private const int EINTR = 4;

    private static readonly bool Supported = OperatingSystem.IsLinux() && Environment.Is64BitProcess;
    private static volatile bool _noLocks;
    private static volatile bool _noIdentity;

    /// <summary>Waits for the whole file's lock; false when the system gives none (the write goes ahead without it).</summary>
    public static bool Acquire(SafeFileHandle file)
    {
        if (!Supported || _noLocks) return false;
        var whole = new FileRange { Type = F_WRLCK };
        try
        {
            while (true)
            {
                if (Fcntl(file, F_OFD_SETLKW, ref whole) == 0) return true;
                if (Marshal.GetLastPInvokeError() != EINTR) return false;
            }
        }
        catch (EntryPointNotFoundException)
        {
            _noLocks = true;
            return false;
        }
    }

    public static void Release(SafeFileHandle file)
    {
        var whole = new FileRange { Type = F_UNLCK };
        try { _ = Fcntl(file, F_OFD_SETLK, ref whole); }
        catch (EntryPointNotFoundException) { _noLocks = true; }
    }

    /// <summary>False when the name leads to another file, or to none (the file was moved aside or deleted).</summary>
    public static bool IsNamedBy(SafeFileHandle file, string path)
    {
        if (!Supported || _noIdentity) return true;
        Span<byte> held = stackalloc byte[LinuxStatx.Size];
        Span<byte> named = stackalloc byte[LinuxStatx.Size];
        try
        {
            if (LinuxStatx.OfHandle(file, LinuxStatx.WantInode, held) != 0 || !HasInode(held)) return true;
            int error = LinuxStatx.OfPath(path, LinuxStatx.WantInode, named);
            if (error != 0) return error != LinuxStatx.NoEntry;
            return !HasInode(named) || LinuxStatx.Identity(held) == LinuxStatx.Identity(named);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _noIdentity = true;
            return true;
        }
    }

    private static bool HasInode(ReadOnlySpan<byte> answer) => (LinuxStatx.Filled(answer) & LinuxStatx.WantInode) != 0;

    // struct flock of 64-bit Linux; a zero start and length cover the whole file, however long it grows.
    [StructLayout(LayoutKind.Sequential)]
    private struct FileRange
    {
        public short Type;
        public short Whence;
        public long Start;
        public long Length;
        public int Pid;
    }

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static extern int Fcntl(SafeFileHandle fd, int command, ref FileRange range);
}
