using System.Runtime.InteropServices;

namespace Dockside.Engine;

/// <summary>What a path names, symbolic links followed.</summary>
internal enum FileKind
{
    /// <summary>Nothing (or a link to nothing).</summary>
    Missing,
    /// <summary>A folder.</summary>
    Folder,
    /// <summary>A plain file: reading it ends.</summary>
    Regular,
    /// <summary>A named pipe, a device or a socket: reading it may wait for ever or never end.</summary>
    Other,
}

/// <summary>
/// Tells a plain file from a named pipe or a device before the program opens it: opening a pipe
/// to read waits for a writer. .NET reports both as files, so on Linux this asks the system
/// (<c>statx</c>); where that cannot answer, and on other systems, files count as regular.
/// </summary>
internal static class FileKinds
{
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux() && LinuxKind(path) is FileKind kind) return kind;
        if (Directory.Exists(path)) return FileKind.Folder;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    private const int AtCurrentFolder = -100;
    private const uint WantType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000, RegularType = 0x8000, FolderType = 0x4000;
    private const int NoEntry = 2, NotAFolder = 20;

    private static FileKind? LinuxKind(string path)
    {
        var buffer = new byte[256];
        int result;
        try { result = Statx(AtCurrentFolder, path, 0, WantType, buffer); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
        if (result != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            return error is NoEntry or NotAFolder ? FileKind.Missing : null;
        }
        int mode = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
        return mode switch
        {
            RegularType => FileKind.Regular,
            FolderType => FileKind.Folder,
            _ => FileKind.Other,
        };
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
