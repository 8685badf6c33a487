/*
 * Builds screen elements in code, as game objects with a rectangle, an image, a text or a button.
 * A screen starts from Canvas, and the other builders hang children under the parent they are
 * given. Element and Fill do the placing, Paint and AddText add what is seen, and the cards,
 * labels and buttons are made from these four. Nothing is kept between calls, so the caller holds
 * on to whatever it wants to change later.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside;

/// <summary>
/// The look of the game's screens in one place: colours, rounded cards, bold labels and bright
/// buttons, laid out on a 1080 × 1920 portrait canvas (units with y up).
/// </summary>
internal static class UiKit
{
    public static readonly Vector2 Reference = new(1080, 1920);

    public static readonly Color Ink = Color.FromHex("#22305A");
    public static readonly Color Card = Color.FromHex("#FFFDF7");
    public static readonly Color CardEdge = Color.FromHex("#E3D9C6");
    public static readonly Color Shadow = Color.FromHex("#0B1A3366");
    public static readonly Color Sky = Color.FromHex("#43B4F0");
    public static readonly Color SkyDeep = Color.FromHex("#1E7FCF");
    public static readonly Color Sun = Color.FromHex("#FFC61A");
    public static readonly Color Go = Color.FromHex("#3CC35A");
    public static readonly Color Warn = Color.FromHex("#FF8A1F");
    public static readonly Color Fail = Color.FromHex("#E8383D");
    public static readonly Color Steel = Color.FromHex("#8E96A3");

    public static Color Lighter(Color c, float k) => Color.Lerp(c, Color.white, k);
    /// <summary>
    /// Blending toward black would also pull the alpha toward black's, so c's own alpha is put
    /// back.
    /// </summary>
    public static Color Darker(Color c, float k) => Color.Lerp(c, Color.black, k).WithAlpha(c.a);

    /// <summary>
    /// The canvas object is returned without a parent; higher sorting orders draw in front of lower
    /// ones.
    /// </summary>
    public static GameObject Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name) { layer = 5 };
        var canvas = go.AddComponent<Canvas>();
        canvas.referenceResolution = Reference;
        canvas.sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>A child element placed by anchors, pivot, offset and size.</summary>
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name) { layer = 5 };
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        // Without a pivot the anchor serves as one: anchor (0.5, 1) hangs the element by its top
        // centre from the parent's top centre.
        rt.pivot = pivot ?? anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        // False keeps the local placement set above instead of preserving the world position.
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>A child element filling its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static GameObject Fill(GameObject parent, string name, float inset = 0f)
    {
        var go = new GameObject(name) { layer = 5 };
        // On stretched anchors sizeDelta is added to the parent's size: inset 10 in a 300 × 100
        // parent gives 280 × 80.
        go.AddComponent<RectTransform>().Stretch().sizeDelta = new Vector2(-2 * inset, -2 * inset);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// Decorations pass false for blocksPointer, so that a tap on them reaches what lies behind.
    /// </summary>
    public static Image Paint(GameObject go, Color color, float radius = 0f, bool blocksPointer = true)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.raycastTarget = blocksPointer;
        return img;
    }

    /// <summary>A rounded card with a soft drop shadow under it; returns the card.</summary>
    public static GameObject CardPanel(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        // The shadow is a sibling added before the card, so it draws beneath. Moving, hiding or
        // destroying the returned card leaves the shadow as it was.
        var shadow = Element(parent, name + "Shadow", anchor, position + new Vector2(0, -12), size, new Vector2(0.5f, 0.5f));
        Paint(shadow, Shadow, radius, blocksPointer: false);
        var card = Element(parent, name, anchor, position, size, new Vector2(0.5f, 0.5f));
        var img = Paint(card, color, radius);
        img.outlineWidth = 4f;
        img.outlineColor = CardEdge;
        return card;
    }

    /// <summary>
    /// The text gets a child of its own that fills the parent, so alignment places it within the
    /// parent's whole area.
    /// </summary>
    public static Text Label(GameObject parent, string name, string text, float fontSize, Color color, bool bold = true, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        AddText(Fill(parent, name), text, fontSize, color, bold, alignment);

    /// <summary>
    /// Here position is the centre of the text's box, measured from the anchor.
    /// </summary>
    public static Text Label(GameObject parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size) =>
        AddText(Element(parent, name, anchor, position, size, new Vector2(0.5f, 0.5f)), text, fontSize, color, true, TextAnchor.MiddleCenter);

    private static Text AddText(GameObject go, string text, float fontSize, Color color, bool bold, TextAnchor alignment)
    {
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.bold = bold;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A bright, rounded push button with a darker lip under it and a bold white caption.</summary>
    public static Button PushButton(GameObject parent, string name, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        // Half the shorter side gives fully round ends: a 400 × 120 button gets radius 60.
        float radius = Math.Min(size.X, size.Y) * 0.5f;
        var lip = Element(parent, name + "Lip", anchor, position + new Vector2(0, -10), size, new Vector2(0.5f, 0.5f));
        Paint(lip, Darker(color, 0.3f), radius, blocksPointer: false);
        var go = Element(parent, name, anchor, position, size, new Vector2(0.5f, 0.5f));
        Paint(go, color, radius);
        // The shine is a child, so it moves with the button, unlike the lip. At 400 × 120 it is
        // 360 × 38.4, and its radius of 19.2 is again half the height.
        var shine = Element(go, "Shine", new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(size.X - 40, size.Y * 0.32f), new Vector2(0.5f, 1f));
        Paint(shine, Lighter(color, 0.35f).WithAlpha(0.55f), size.Y * 0.16f, blocksPointer: false);
        // Added after the shine, so the caption draws over it.
        Label(go, "Caption", caption, size.Y * 0.42f, Color.white);
        var button = go.AddComponent<Button>();
        button.onClick += onClick;
        return button;
    }
}
