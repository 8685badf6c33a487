using System.Runtime.InteropServices;

namespace Dockside.Engine;

/// <summary>
/// Flushes a folder's own entries to the disk. After a file is renamed over another, the new
/// name lives in the folder: until the folder is flushed, a power cut can leave the old file in
/// place even though the new one's content was already on the disk. On Linux and macOS this
/// opens the folder and asks for <c>fsync</c>; elsewhere the file system keeps renames in order
/// itself and there is nothing to do.
/// </summary>
public static class FolderSync
{
    private const int ReadOnly = 0;

    /// <summary>Flushes the folder; false (with nothing thrown) when it cannot be opened or flushed.</summary>
    public static bool Flush(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return true;
        int fd = Open(folder, ReadOnly);
        if (fd < 0) return false;
        try { return Fsync(fd) == 0; }
        finally { _ = Close(fd); }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
