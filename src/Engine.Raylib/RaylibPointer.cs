using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dockside.Engine.Raylib;

/// <summary>
/// Pointer input from the window: the mouse position, the left button as the primary button,
/// typed characters and backspace. The button's presses and releases are caught as the window
/// gets them and queued on the engine's input in order, so a click quicker than a frame still
/// counts; where they cannot be caught, the button's state is read once a frame. Scripted clicks
/// (a test hook) take over the pointer in their frames and pass through the same path as the mouse.
/// </summary>
public sealed class RaylibPointer : IInputSource, IDisposable
{
    private readonly Input _input;
    private readonly ScriptedPointer _script;
    private readonly WindowButtonEvents? _buttons;
    private readonly StringBuilder _typed = new();

    /// <summary>Reads the open window's pointer into <paramref name="input"/>.</summary>
    public RaylibPointer(Input input, IEnumerable<ScriptedClick>? clicks = null)
    {
        _input = input;
        _script = new ScriptedPointer(clicks);
        _buttons = WindowButtonEvents.TryInstall(out string reason);
        if (_buttons is null) Debug.LogWarning($"Window: the mouse button is read once a frame, so a click quicker than a frame may be missed ({reason}).");
    }

    /// <summary>True when the button's presses and releases are caught one by one.</summary>
    public bool CatchesButtonEvents => _buttons is not null;

    public void Poll(int frame, ref PointerState state)
    {
        state.position = RL.GetMousePosition();
        if (_buttons is not null) _buttons.HandTo(_input);
        else state.primaryDown = RL.IsMouseButtonDown(MouseButton.Left);
        _typed.Clear();
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c > 0 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        state.typed = _typed.Length > 0 ? _typed.ToString() : null;
        state.backspace = RL.IsKeyPressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace);
        _script.Apply(frame, ref state);
    }

    /// <summary>Gives the window back raylib's own button callback; call before the window closes.</summary>
    public void Dispose() => _buttons?.Dispose();
}

/// <summary>Presses at scripted positions: down in the click's frame, up in the next.</summary>
public sealed class ScriptedPointer
{
    private readonly List<ScriptedClick> _clicks;

    public ScriptedPointer(IEnumerable<ScriptedClick>? clicks) => _clicks = clicks?.ToList() ?? new();

    public void Apply(int frame, ref PointerState state)
    {
        foreach (var c in _clicks)
        {
            if (frame == c.frame) { state.position = c.position; state.primaryDown = true; return; }
            if (frame == c.frame + 1) { state.position = c.position; state.primaryDown = false; }
        }
    }
}
