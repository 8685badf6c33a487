using System.Runtime.InteropServices;

namespace Dockside.Engine.Raylib;

/// <summary>
/// Gives back the memory a scene load leaves behind: the parse and build garbage of the scene and
/// its level, the meshes' main-memory copies dropped once uploaded, the native heap's scraps. Left
/// alone, the collector keeps its freed space committed and the C heap keeps its freed blocks, so
/// they stay resident for the whole level. The window host calls <see cref="AfterFrame"/> after
/// every frame: after a frame in which a scene loaded (and its meshes were uploaded by the drawing),
/// one compacting collection returns the free space and the C heap is trimmed. Once per load, a
/// few milliseconds, in a frame that is long anyway.
/// </summary>
internal sealed class LoadGarbage
{
    private int _loadsSeen;
    private bool _trimUnavailable;

    /// <summary>How many times memory has been given back.</summary>
    public int Releases { get; private set; }

    /// <summary>Gives memory back when a scene has loaded since the last call (the first call: when any has).</summary>
    public void AfterFrame(GameEngine engine)
    {
        int loads = engine.Scenes.LoadCount;
        if (loads == _loadsSeen) return;
        _loadsSeen = loads;
        Release();
    }

    /// <summary>A compacting collection that returns the collector's free space, then a trim of the C heap.</summary>
    public void Release()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!_trimUnavailable && OperatingSystem.IsLinux())
        {
            // glibc's; a C library without it (musl) is left as it is.
            try { malloc_trim(0); }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { _trimUnavailable = true; }
        }
        Releases++;
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
