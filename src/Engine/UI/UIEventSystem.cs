using System.Numerics;

namespace Dockside.Engine;

/// <summary>
/// Routes the pointer to the UI, once per frame right after input is read.
///
/// A press hits the topmost raycast-target <see cref="Graphic"/> under the pointer: canvases with
/// a higher <see cref="Canvas.sortingOrder"/> first, and within a canvas what comes later in the
/// hierarchy lies on top. The nearest enabled <see cref="Button"/> at or above the hit is pressed
/// (if interactable); releasing over the same button clicks it. Pressing an
/// <see cref="InputField"/> focuses it, pressing anywhere else takes the focus away, and typed
/// characters and backspace edit the focused field.
/// </summary>
public sealed class UIEventSystem
{
    private readonly GameEngine _engine;
    private Button? _pressed;
    private InputField? _focused;

    public UIEventSystem(GameEngine engine) => _engine = engine;

    /// <summary>The button held down right now, if any.</summary>
    public Button? pressedButton => _pressed;

    /// <summary>The text field that receives typing, if any.</summary>
    public InputField? focusedField => _focused;

    /// <summary>True in the frame of a press that landed on a UI element.</summary>
    public bool pressWasOverUI { get; private set; }

    /// <summary>True when the pointer is over a raycast-target UI element right now.</summary>
    public bool IsPointerOverGameObject() => Raycast(_engine.Input.mousePosition) is not null;

    /// <summary>The topmost raycast-target graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var canvases = UILayout.OrderedCanvases(_engine);
        int w = _engine.Screen.width, h = _engine.Screen.height;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Graphic? top = null;
            UILayout.Visit(canvases[i], w, h, (GameObject go, in UIPlacement p) =>
            {
                if (!p.rect.Contains(screen)) return;
                var comps = go.Components;
                for (int k = 0; k < comps.Count; k++)
                    if (comps[k] is Graphic g && g.raycastTarget && g.isActiveAndEnabled) top = g;
            });
            if (top is not null) return top;
        }
        return null;
    }

    /// <summary>Gives the keyboard to a field (null: to nobody).</summary>
    public void Focus(InputField? field)
    {
        if (field == _focused) return;
        if (_focused is not null) _focused.isFocused = false;
        _focused = field;
        if (field is not null) field.isFocused = true;
    }

    internal void Process()
    {
        var input = _engine.Input;
        pressWasOverUI = false;

        if (_pressed is not null && !_pressed.isActiveAndEnabled) Release();
        if (_focused is not null && !_focused.isActiveAndEnabled) Focus(null);

        if (input.PrimaryButtonDown)
        {
            var hit = Raycast(input.PressPosition);
            pressWasOverUI = hit is not null;
            var button = hit is null ? null : Handler<Button>(hit.gameObject);
            Release();
            if (button is not null && button.interactable)
            {
                _pressed = button;
                button.IsPressed = true;
            }
            Focus(hit is null ? null : Handler<InputField>(hit.gameObject));
        }
        // A quick click brings its press and release in one frame: the release comes second.
        if (input.PrimaryButtonUp)
        {
            var button = _pressed;
            Release();
            if (button is not null && button.interactable && HandlerUnder<Button>(input.ReleasePosition) == button)
            {
                try { button.Click(); }
                catch (Exception e) { _engine.ReportException(e, button); }
            }
        }
        else if (_pressed is not null && input.PrimaryButton && !input.PrimaryButtonDown)
        {
            // Drawn pressed only while the pointer stays over it.
            _pressed.IsPressed = HandlerUnder<Button>(input.mousePosition) == _pressed;
        }

        if (_focused is not null) Type(_focused, input.BackspacePressed, input.TypedText);
    }

    /// <summary>The window lost focus: a press in progress is dropped, so the release clicks nothing.</summary>
    internal void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) Release();
    }

    private void Release()
    {
        if (_pressed is not null) _pressed.IsPressed = false;
        _pressed = null;
    }

    private T? HandlerUnder<T>(Vector2 pos) where T : Behaviour
    {
        var hit = Raycast(pos);
        return hit is null ? null : Handler<T>(hit.gameObject);
    }

    /// <summary>The nearest enabled T at or above the object, stopping at its canvas.</summary>
    private static T? Handler<T>(GameObject go) where T : Behaviour
    {
        for (Transform? t = go.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && h.isActiveAndEnabled) return h;
            if (t.gameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private static void Type(InputField field, bool backspace, string typed)
    {
        string text = field.text;
        if (backspace && text.Length > 0)
        {
            int cut = text.Length - 1;
            if (cut > 0 && char.IsLowSurrogate(text[cut]) && char.IsHighSurrogate(text[cut - 1])) cut--;
            text = text[..cut];
        }
        foreach (char ch in typed)
            if (!char.IsControl(ch)) text += ch;
        field.text = text;
    }
}
