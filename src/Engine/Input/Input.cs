using System.Numerics;

namespace Dockside.Engine;

/// <summary>
/// Where pointer input comes from. The window backend reads the mouse; tests and the
/// headless host inject presses. Polled once at the start of every frame.
/// </summary>
public interface IInputSource
{
    /// <summary>Fills the state for the frame about to run (frame numbers start at 1).</summary>
    void Poll(int frame, ref PointerState state);
}

/// <summary>The pointer as seen by one frame. Screen positions are in pixels, origin top-left.</summary>
public struct PointerState
{
    public Vector2 position;
    public bool primaryDown;
    /// <summary>Characters typed this frame (for the focused text field).</summary>
    public string? typed;
    public bool backspace;
}

/// <summary>
/// Pointer input of the current frame. The primary button is the left mouse button and the
/// first touch at once; multi-touch is off, so only that one pointer exists.
/// </summary>
public sealed class Input
{
    private PointerState _state;
    private bool _wasDown;
    private readonly Queue<PointerState> _injected = new();
    private int _frame;

    public IInputSource? Source { get; set; }
    public bool multiTouchEnabled { get; set; }

    public Vector2 mousePosition => _state.position;
    public bool PrimaryButton => _state.primaryDown;
    public bool PrimaryButtonDown { get; private set; }
    public bool PrimaryButtonUp { get; private set; }
    public string TypedText => _state.typed ?? "";
    public bool BackspacePressed => _state.backspace;

    /// <summary>Button 0 is the primary button; there is no other.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && PrimaryButtonDown;
    public bool GetMouseButtonUp(int button) => button == 0 && PrimaryButtonUp;
    public bool GetMouseButton(int button) => button == 0 && PrimaryButton;

    /// <summary>Queues the pointer state of a future frame (one entry per frame, in order).</summary>
    public void Inject(PointerState state) => _injected.Enqueue(state);

    /// <summary>Queues a press at <paramref name="screen"/> for one frame and the release in the next.</summary>
    public void InjectTap(Vector2 screen)
    {
        Inject(new PointerState { position = screen, primaryDown = true });
        Inject(new PointerState { position = screen, primaryDown = false });
    }

    internal void BeginFrame()
    {
        _frame++;
        var next = new PointerState { position = _state.position, primaryDown = _state.primaryDown };
        if (_injected.Count > 0) next = _injected.Dequeue();
        else Source?.Poll(_frame, ref next);
        _state = next;
        PrimaryButtonDown = _state.primaryDown && !_wasDown;
        PrimaryButtonUp = !_state.primaryDown && _wasDown;
        _wasDown = _state.primaryDown;
    }
}
