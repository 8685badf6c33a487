using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dockside.Engine.Raylib;

/// <summary>
/// Pointer input from the window: the mouse position, the left button as the primary button,
/// typed characters and backspace. Scripted clicks (a test hook) take over the pointer in
/// their frames and pass through the same path as the mouse.
/// </summary>
public sealed class RaylibPointer : IInputSource
{
    private readonly ScriptedPointer _script;
    private readonly StringBuilder _typed = new();

    public RaylibPointer(IEnumerable<ScriptedClick>? clicks = null) => _script = new ScriptedPointer(clicks);

    public void Poll(int frame, ref PointerState state)
    {
        state.position = RL.GetMousePosition();
        state.primaryDown = RL.IsMouseButtonDown(MouseButton.Left);
        _typed.Clear();
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c > 0 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        state.typed = _typed.Length > 0 ? _typed.ToString() : null;
        state.backspace = RL.IsKeyPressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace);
        _script.Apply(frame, ref state);
    }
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
