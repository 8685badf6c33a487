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

    private const int RegularType = 0x8000, FolderType = 0x4000;

    private static FileKind? LinuxKind(string path)
    {
        Span<byte> answer = stackalloc byte[LinuxStatx.Size];
        int error;
        try { error = LinuxStatx.OfPath(path, LinuxStatx.WantType, answer); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
        if (error != 0) return error is LinuxStatx.NoEntry or LinuxStatx.NotAFolder ? FileKind.Missing : null;
        return LinuxStatx.TypeBits(answer) switch
        {
            RegularType => FileKind.Regular,
            FolderType => FileKind.Folder,
            _ => FileKind.Other,
        };
    }
}
