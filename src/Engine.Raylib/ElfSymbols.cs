/*
 * Finds where named functions lie inside a shared library by parsing the file itself, and tells
 * which file is mapped at an address of this process. TryFind checks the ELF header, loads the
 * section table, takes the first full symbol table with its string table, and leaves the name
 * matching to Look. MappedFile is independent of that and reads the process's memory map. The
 * addresses found are relative, so a caller must add the library's load address before using one.
 * Expected failures come back as false with a reason, or as null, not as exceptions.
 */
using System.Buffers.Binary;
using System.Text;

namespace Dockside.Engine.Raylib;

/// <summary>
/// Reads function addresses from the full symbol table of a 64-bit little-endian ELF shared
/// library (one that is not stripped). Used to reach functions a library contains but does not
/// export.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;     // SHT_SYMTAB
    private const int FunctionType = 2;    // STT_FUNC
    /// <summary>
    /// These are the fixed entry sizes of the 64-bit format; they serve as strides through the
    /// tables.
    /// </summary>
    private const int SectionHeaderSize = 64, SymbolSize = 24;

    /// <summary>
    /// The values (addresses relative to the library's load address) of the named functions, in
    /// the order asked; false, with the reason, when the file is no such library or lacks one.
    /// </summary>
    public static bool TryFind(string path, IReadOnlyList<string> names, out ulong[] values, out string reason)
    {
        // Zero marks a name not found yet. When the result is false the array may be partly
        // filled, so use it only on true.
        values = new ulong[names.Count];
        try
        {
            using var file = File.OpenHandle(path);
            var header = new byte[64];
            if (RandomAccess.Read(file, header, 0) < header.Length || header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F')
            { reason = $"{path} is not an ELF file"; return false; }
            // Byte 4 is the word size class and byte 5 the byte order. Every offset and
            // little-endian read below depends on both.
            if (header[4] != 2 || header[5] != 1) { reason = $"{path} is not a 64-bit little-endian ELF file"; return false; }

            long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
            int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
            int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
            if (sectionSize != SectionHeaderSize || sectionCount == 0) { reason = $"{path} has no section table"; return false; }
            // The count is a 16-bit field, so this is at most 65535 * 64 bytes, about 4 MB, and
            // cannot overflow.
            var sections = ReadAt(file, sectionsAt, sectionCount * SectionHeaderSize);

            for (int s = 0; s < sectionCount; s++)
            {
                var section = sections.AsSpan(s * SectionHeaderSize, SectionHeaderSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
                // A symbol table's link field is the index of the section holding its names. An
                // index past the table ends the search with the "no symbol table" reason.
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
                if (link >= sectionCount) break;
                var strings = sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize);
                // The section's file offset is at 0x18 and its size at 0x20. A size beyond int
                // throws in the checked cast and is caught below.
                var symbols = ReadAt(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..])));
                var text = ReadAt(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..])));
                return Look(symbols, text, names, values, out reason);
            }
            reason = $"{path} has no symbol table (stripped)";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException)
        {
            // A missing or truncated file and impossible offsets or sizes end here.
            reason = $"{path} could not be read: {e.Message}";
            return false;
        }
    }

    private static bool Look(byte[] symbols, byte[] text, IReadOnlyList<string> names, ulong[] values, out string reason)
    {
        // Names are compared as bytes, which avoids making a string for every symbol in the table.
        var wanted = names.Select(n => Encoding.ASCII.GetBytes(n)).ToArray();
        for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var symbol = symbols.AsSpan(at, SymbolSize);
            // The low four bits of byte 4 hold the symbol's type. Section index zero means the
            // function is only referred to here and defined in another library, so it has no
            // address to give.
            if ((symbol[4] & 0xF) != FunctionType || BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) == 0) continue;
            int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            if (nameAt >= text.Length) continue;
            var rest = text.AsSpan(nameAt);
            // Names end with a zero byte; one without it runs to the end of the table.
            int end = rest.IndexOf((byte)0);
            var name = end < 0 ? rest : rest[..end];
            // The first match wins, since a filled slot is not written again. There is no early
            // exit, so a name asked for twice fills both slots.
            for (int i = 0; i < wanted.Length; i++)
                if (values[i] == 0 && name.SequenceEqual(wanted[i])) values[i] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
        }
        // Only the first missing name is reported.
        int missing = Array.IndexOf(values, 0UL);
        reason = missing < 0 ? "" : $"no function {names[missing]} in the symbol table";
        return missing < 0;
    }

    /// <summary>
    /// A read may return fewer bytes than asked, so it repeats until the block is full; no progress
    /// means the file ended.
    /// </summary>
    private static byte[] ReadAt(Microsoft.Win32.SafeHandles.SafeFileHandle file, long offset, int length)
    {
        var bytes = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = RandomAccess.Read(file, bytes.AsSpan(read), offset + read);
            if (n <= 0) throw new IOException("the file ends early");
            read += n;
        }
        return bytes;
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process (from /proc/self/maps), or null.</summary>
    public static string? MappedFile(ulong address)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // start-end perms offset dev inode [path]
                int dash = line.IndexOf('-'), space = line.IndexOf(' ');
                // Also skips a line with no space, where space is -1, so the length taken below is
                // not negative.
                if (dash < 0 || space < dash) continue;
                // The end is exclusive: a range 7000-8000 holds 7fff but not 8000, which belongs
                // to a following range.
                if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out ulong start)
                    || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out ulong end)
                    || address < start || address >= end) continue;
                // The path is the only field that can contain a slash. A mapping without one, such
                // as the heap, gives null.
                int slash = line.IndexOf('/');
                return slash < 0 ? null : line[slash..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // Reached when no range holds the address or the map cannot be read, as on systems without
        // /proc.
        return null;
    }
}
