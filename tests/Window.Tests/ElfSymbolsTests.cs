using System.Runtime.InteropServices;
using Dockside.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Dockside.Window.Tests;

/// <summary>Finding functions that raylib's Linux library holds without exporting them (the window's button callback goes through one).</summary>
public class ElfSymbolsTests
{
    public enum Library { Raylib, NotElf, Truncated }

    [Theory]
    // which file, the functions asked for → found (null), or what the reason says
    [InlineData(Library.Raylib, new[] { "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "GetWindowHandle" }, null)]
    [InlineData(Library.Raylib, new[] { "GetWindowHandle", "glfwNoSuchFunction" }, "no function glfwNoSuchFunction")]
    [InlineData(Library.NotElf, new[] { "GetWindowHandle" }, "is not an ELF file")]
    [InlineData(Library.Truncated, new[] { "GetWindowHandle" }, "could not be read: the file ends early")]
    public void Functions_are_found_in_the_symbol_table_of_raylibs_library(Library library, string[] names, string? failure)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return;   // the file is a Linux one
        string raylib = LoadedRaylib();
        string path = raylib;
        string? copy = null;
        if (library == Library.NotElf) path = typeof(ElfSymbolsTests).Assembly.Location;
        if (library == Library.Truncated)
        {
            copy = path = Path.Combine(Path.GetTempPath(), "dockside-elf-" + Guid.NewGuid().ToString("N") + ".so");
            File.WriteAllBytes(copy, File.ReadAllBytes(raylib).AsSpan(0, 4096).ToArray());
        }
        try
        {
            bool found = ElfSymbols.TryFind(path, names, out var values, out string reason);

            Assert.True(found == (failure is null), $"found {found}: {reason}");
            if (failure is not null)
            {
                Assert.Contains(failure, reason);
                return;
            }
            Assert.Equal(names.Length, values.Distinct().Count());
            // Read right, two exported functions lie where the loader put them, at one and the same offset.
            var handle = NativeLibrary.Load(RL.NativeLibName, typeof(RL).Assembly, null);
            Assert.True(ElfSymbols.TryFind(path, new[] { "GetWindowHandle", "InitWindow" }, out var exported, out reason), reason);
            Assert.Equal(NativeLibrary.GetExport(handle, "GetWindowHandle") - (nint)exported[0], NativeLibrary.GetExport(handle, "InitWindow") - (nint)exported[1]);
        }
        finally
        {
            if (copy is not null) File.Delete(copy);
        }
    }

    /// <summary>The raylib library this process loaded, found from where one of its functions is mapped.</summary>
    private static string LoadedRaylib()
    {
        var handle = NativeLibrary.Load(RL.NativeLibName, typeof(RL).Assembly, null);
        string? path = ElfSymbols.MappedFile((ulong)NativeLibrary.GetExport(handle, "GetWindowHandle"));
        Assert.NotNull(path);
        Assert.EndsWith("libraylib.so", path);
        return path;
    }
}
