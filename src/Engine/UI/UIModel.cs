using System.Numerics;

namespace Dockside.Engine;

/// <summary>Root of a screen-space UI. Its reference resolution is scaled to fit the screen.</summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution { get; set; } = new(1080, 1920);
    /// <summary>Higher draws on top and gets the pointer first.</summary>
    public int sortingOrder { get; set; }

    protected internal override void OnAttach() => Engine!.Tracked<Canvas>().Add(this);
    protected internal override void OnDetach() => Engine?.Tracked<Canvas>().Remove(this);
}

/// <summary>
/// Layout of a UI element inside its parent rectangle (canvas units): anchors as fractions of
/// the parent, a pivot, an offset of the pivot from the anchors and a size added to the anchors' span.
/// Units have y pointing up: anchor (0, 0) is the parent's bottom-left corner. See <see cref="UILayout"/>.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Stretches to fill the parent.</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        return this;
    }
}

/// <summary>Anything drawn in the UI with a colour.</summary>
public abstract class Graphic : Behaviour
{
    public Color color { get; set; } = Color.white;
    /// <summary>Whether the pointer can hit this element (blocking what lies under it).</summary>
    public bool raycastTarget { get; set; } = true;
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A filled rectangle (optionally rounded), partly filled by <see cref="fillAmount"/>.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Corner radius in canvas units; 0 for square corners.</summary>
    public float cornerRadius { get; set; }
    /// <summary>Optional outline in canvas units.</summary>
    public float outlineWidth { get; set; }
    public Color outlineColor { get; set; } = Color.black;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A line (or lines) of text.</summary>
public sealed class Text : Graphic
{
    public Text() => raycastTarget = false;
    public string text { get; set; } = "";
    /// <summary>Font size in canvas units.</summary>
    public float fontSize { get; set; } = 40f;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool bold { get; set; }
}

/// <summary>A clickable element: a press and a release over it (topmost hit) make a click.</summary>
public sealed class Button : Behaviour
{
    public bool interactable { get; set; } = true;
    public event Action? onClick;
    /// <summary>True while the pointer is held down on this button (drawn pressed).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Raises the click as the pointer would.</summary>
    public void Click()
    {
        if (interactable && isActiveAndEnabled) onClick?.Invoke();
    }

    public void RemoveAllListeners() => onClick = null;
}

/// <summary>A single-line text field. Clicking it focuses it; typed text goes to the focused field.</summary>
public sealed class InputField : Behaviour
{
    private string _text = "";
    public event Action<string>? onValueChanged;
    public bool isFocused { get; internal set; }
    public int characterLimit { get; set; }
    public string placeholder { get; set; } = "";

    public string text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            if (v == _text) return;
            _text = v;
            onValueChanged?.Invoke(_text);
        }
    }
}
