using System.Numerics;

namespace Dockside.Engine;

/// <summary>
/// Where pointer input comes from. The window backend reads the mouse; tests and the
/// headless host inject presses. Polled once at the start of every frame.
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// Fills the state for the frame about to run (frame numbers start at 1). A source that sees
    /// the button's presses and releases one by one queues them on the <see cref="Input"/> instead
    /// (<see cref="Input.QueuePress"/>, <see cref="Input.QueueRelease"/>) and leaves
    /// <see cref="PointerState.primaryDown"/> as it finds it.
    /// </summary>
    void Poll(int frame, ref PointerState state);
}

/// <summary>The pointer as seen by one frame. Screen positions are in pixels, origin top-left.</summary>
public struct PointerState
{
    public Vector2 position;
    /// <summary>
    /// Whether the button is down. A source that only knows the button's state sets it; when it
    /// differs from the last frame's and no press or release is queued, that change counts as one
    /// press or release at <see cref="position"/>.
    /// </summary>
    public bool primaryDown;
    /// <summary>Characters typed this frame (for the focused text field).</summary>
    public string? typed;
    public bool backspace;
}

/// <summary>A press (<paramref name="Down"/>) or release of the primary button, where the pointer was at that moment.</summary>
public readonly record struct PointerButtonEvent(bool Down, Vector2 Position);

/// <summary>
/// Pointer input of the current frame. The primary button is the left mouse button and the
/// first touch at once; multi-touch is off, so only that one pointer exists.
/// <para>
/// Presses and releases are handled in the order they came. A frame takes at most one press and
/// then one release, the order every reader handles them in: a press and a release that arrive
/// between two frames (a quick click, a touchpad tap) both show in the next frame, each with its
/// own position. A release of a button held from an earlier frame ends that frame's edges, so a
/// press right after it, like a second tap, shows in the frame after.
/// </para>
/// </summary>
public sealed class Input
{
    private PointerState _state;
    private bool _down;
    private readonly Queue<PointerState> _injected = new();
    private readonly Queue<PointerButtonEvent> _buttons = new();
    private int _frame;

    public IInputSource? Source { get; set; }
    public bool multiTouchEnabled { get; set; }

    /// <summary>Where the pointer is: after a press or release in this frame, where the last of them was.</summary>
    public Vector2 mousePosition => _state.position;
    public bool PrimaryButton => _state.primaryDown;
    public bool PrimaryButtonDown { get; private set; }
    public bool PrimaryButtonUp { get; private set; }
    /// <summary>Where the press of this frame was (<see cref="mousePosition"/> in a frame without one).</summary>
    public Vector2 PressPosition { get; private set; }
    /// <summary>Where the release of this frame was (<see cref="mousePosition"/> in a frame without one).</summary>
    public Vector2 ReleasePosition { get; private set; }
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

    /// <summary>Queues a press of the primary button at <paramref name="screen"/>, handled from the next frame on, in order.</summary>
    public void QueuePress(Vector2 screen) => _buttons.Enqueue(new PointerButtonEvent(true, screen));

    /// <summary>Queues a release of the primary button at <paramref name="screen"/>, handled from the next frame on, in order.</summary>
    public void QueueRelease(Vector2 screen) => _buttons.Enqueue(new PointerButtonEvent(false, screen));

    internal void BeginFrame()
    {
        _frame++;
        var next = new PointerState { position = _state.position, primaryDown = _down };
        if (_injected.Count > 0) next = _injected.Dequeue();
        else Source?.Poll(_frame, ref next);
        if (_buttons.Count == 0 && next.primaryDown != _down) _buttons.Enqueue(new PointerButtonEvent(next.primaryDown, next.position));

        PrimaryButtonDown = PrimaryButtonUp = false;
        PressPosition = ReleasePosition = next.position;
        if (!_down && TakeEdge(down: true, out var press))
        {
            PrimaryButtonDown = true;
            PressPosition = next.position = press;
        }
        if (_down && TakeEdge(down: false, out var release))
        {
            PrimaryButtonUp = true;
            ReleasePosition = next.position = release;
        }
        next.primaryDown = _down;
        _state = next;
    }

    /// <summary>
    /// Takes the next queued event if it is the wanted edge. Events that would not change the
    /// button (a press while it is down, a release while it is up) are dropped on the way.
    /// </summary>
    private bool TakeEdge(bool down, out Vector2 position)
    {
        while (_buttons.TryPeek(out var e) && e.Down == _down) _buttons.Dequeue();
        if (_buttons.TryPeek(out var edge) && edge.Down == down)
        {
            _buttons.Dequeue();
            _down = down;
            position = edge.Position;
            return true;
        }
        position = default;
        return false;
    }
}
