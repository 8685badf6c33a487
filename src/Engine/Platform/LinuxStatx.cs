using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Dockside.Engine;

/// <summary>
/// Linux's <c>statx</c>, for what .NET does not tell: a file's type (a pipe looks like a file) and
/// its identity (device and inode). The answer is read from a caller's buffer of
/// <see cref="Size"/> bytes (the layout is the same on every Linux architecture); nothing is
/// allocated. Throws <see cref="EntryPointNotFoundException"/> or <see cref="DllNotFoundException"/>
/// where the C library has no such call.
/// </summary>
internal static class LinuxStatx
{
    public const int Size = 256;
    public const uint WantType = 0x1;
    public const uint WantInode = 0x100;
    public const int NoEntry = 2;
    public const int NotAFolder = 20;

    private const int AtCurrentFolder = -100;
    private const int AtEmptyPath = 0x1000;

    /// <summary>Fills <paramref name="buffer"/> for the file <paramref name="path"/> names (links followed); 0, or the system's error number.</summary>
    public static int OfPath(string path, uint want, Span<byte> buffer) =>
        Call(StatxPath(AtCurrentFolder, path, 0, want, ref MemoryMarshal.GetReference(buffer)));

    /// <summary>Fills <paramref name="buffer"/> for an open file; 0, or the system's error number.</summary>
    public static int OfHandle(SafeFileHandle file, uint want, Span<byte> buffer) =>
        Call(StatxHandle(file, "", AtEmptyPath, want, ref MemoryMarshal.GetReference(buffer)));

    /// <summary>The fields the system filled (<see cref="WantType"/>, <see cref="WantInode"/> …).</summary>
    public static uint Filled(ReadOnlySpan<byte> buffer) => BitConverter.ToUInt32(buffer[..4]);

    /// <summary>The file's type bits of its mode (<c>S_IFMT</c>): 0x8000 a regular file, 0x4000 a folder.</summary>
    public static int TypeBits(ReadOnlySpan<byte> buffer) => BitConverter.ToUInt16(buffer.Slice(28, 2)) & 0xF000;

    /// <summary>The file's identity: inode and the device it lives on.</summary>
    public static (ulong inode, uint major, uint minor) Identity(ReadOnlySpan<byte> buffer) =>
        (BitConverter.ToUInt64(buffer.Slice(32, 8)), BitConverter.ToUInt32(buffer.Slice(136, 4)), BitConverter.ToUInt32(buffer.Slice(140, 4)));

    private static int Call(int result) => result == 0 ? 0 : Marshal.GetLastPInvokeError();

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatxPath(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatxHandle(SafeFileHandle file, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);
}
