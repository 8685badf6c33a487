using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Dockside.Engine.Raylib;

/// <summary>
/// The window's left-button presses and releases, each as it arrives. raylib keeps only each
/// button's state, read once a frame, so a press and a release that both come between two frames
/// (a quick click, a touchpad tap) leave no trace there. The GLFW inside raylib's native library
/// calls a callback for every button event: ours goes in front of raylib's, notes the event with
/// the pointer's position, and hands it on to raylib's. The library exports only raylib's own
/// functions, so GLFW's are found through its symbol table (Linux; elsewhere there is none).
/// The callback runs on the main thread, inside raylib's event polling at the end of a frame.
/// </summary>
internal sealed unsafe class WindowButtonEvents : IDisposable
{
    private const int LeftButton = 0, Released = 0, Pressed = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(IntPtr window, int button, int action, int mods);

    private readonly IntPtr _window;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> _setCallback;
    private readonly ButtonCallback _callback;   // GLFW holds a pointer to it until Dispose
    private readonly IntPtr _previous;
    private readonly List<PointerButtonEvent> _events = new(8);
    private bool _disposed;

    private WindowButtonEvents(IntPtr window, IntPtr setCallback)
    {
        _window = window;
        _setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setCallback;
        _callback = OnButton;
        _previous = _setCallback(window, Marshal.GetFunctionPointerForDelegate(_callback));
    }

    /// <summary>Installs the callback on the open window; null, with the reason, where it cannot be reached.</summary>
    public static WindowButtonEvents? TryInstall(out string reason)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) { reason = "the window's button events are caught on 64-bit Linux only"; return null; }
        if (!NativeLibrary.TryLoad(RL.NativeLibName, typeof(RL).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, nameof(RL.GetWindowHandle), out var exported))
        { reason = "raylib's native library was not found"; return null; }
        string? path = ElfSymbols.MappedFile((ulong)exported);
        if (path is null) { reason = "raylib's native library is not mapped from a file"; return null; }
        string[] names = { nameof(RL.GetWindowHandle), "glfwSetMouseButtonCallback", "glfwGetCurrentContext" };
        if (!ElfSymbols.TryFind(path, names, out var values, out reason)) return null;

        nint loadedAt = exported - (nint)values[0];
        var currentContext = (delegate* unmanaged[Cdecl]<IntPtr>)(loadedAt + (nint)values[2]);
        // The window raylib opened is the one whose context is current on this thread: both ways must name it.
        IntPtr window = currentContext();
        if (window == IntPtr.Zero || window != (IntPtr)RL.GetWindowHandle()) { reason = "raylib's window is not the current GLFW window"; return null; }
        reason = "";
        return new WindowButtonEvents(window, loadedAt + (nint)values[1]);
    }

    private void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Pressed or Released)
            _events.Add(new PointerButtonEvent(action == Pressed, RL.GetMousePosition()));
        if (_previous != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)_previous)(window, button, action, mods);
    }

    /// <summary>Queues the events noted since the last call on the engine's input, in order.</summary>
    public void HandTo(Input input)
    {
        foreach (var e in _events)
        {
            if (e.Down) input.QueuePress(e.Position);
            else input.QueueRelease(e.Position);
        }
        _events.Clear();
    }

    /// <summary>Gives the window back its earlier callback (before the window closes).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _setCallback(_window, _previous);
    }
}
