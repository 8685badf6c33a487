/*
 * Builds screens from plain objects: Canvas makes a root, and Element, Fill, Strip and FillUnder
 * each add an empty child rectangle, placed in its own way. Paint, Label and ButtonOn then give an
 * object its image, text or click handler; PushButton combines them. The class keeps no state, so
 * callers hold on to what is returned.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Vendor;

/// <summary>Small UI helpers the SDK stand-ins draw their screens with (their own look, apart from the game's).</summary>
internal static class VendorUi
{
    public static GameObject Canvas(string name, int sortingOrder, Vector2 reference)
    {
        var go = new GameObject(name) { layer = 5 };
        var canvas = go.AddComponent<Canvas>();
        canvas.referenceResolution = reference;
        canvas.sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>
    /// The anchor serves as pivot too, so position is measured between like points of child and
    /// parent: anchor (1, 1) with position (-20, -10) puts the child's top right corner 20 left of
    /// and 10 below the parent's.
    /// </summary>
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name) { layer = 5 };
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    public static GameObject Fill(GameObject parent, string name, float inset = 0f)
    {
        var go = new GameObject(name) { layer = 5 };
        // On a stretched rectangle sizeDelta is added to the parent's size, so an inset of 10
        // gives -20 and leaves 10 free on each side.
        go.AddComponent<RectTransform>().Stretch().sizeDelta = new Vector2(-2 * inset, -2 * inset);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>A strip across the parent's whole width along its top (<paramref name="edge"/> 1) or bottom (0) edge.</summary>
    public static GameObject Strip(GameObject parent, string name, float edge, float height)
    {
        var go = new GameObject(name) { layer = 5 };
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0, edge);
        rt.anchorMax = new Vector2(1, edge);
        // The pivot lies on the same edge as the anchors, so the height grows into the parent and
        // not out of it.
        rt.pivot = new Vector2(0.5f, edge);
        rt.sizeDelta = new Vector2(0, height);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>Fills the parent but for <paramref name="top"/> units along its top edge.</summary>
    public static GameObject FillUnder(GameObject parent, string name, float top)
    {
        var go = new GameObject(name) { layer = 5 };
        var rt = go.AddComponent<RectTransform>().Stretch();
        // With the pivot at the bottom, the height taken off comes wholly from the top; a centred
        // pivot would split it between both ends.
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(0, -top);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    public static Image Paint(GameObject go, Color color, float radius = 0f, bool blocksPointer = true)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.raycastTarget = blocksPointer;
        return img;
    }

    public static Text Label(GameObject go, string text, float size, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.bold = bold;
        t.alignment = alignment;
        return t;
    }

    public static Button ButtonOn(GameObject go, Action onClick)
    {
        var b = go.AddComponent<Button>();
        b.onClick += onClick;
        return b;
    }

    /// <summary>A rounded button with a caption; returns the button.</summary>
    public static Button PushButton(GameObject parent, string name, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var go = Element(parent, name, anchor, position, size);
        // Half the shorter side gives round ends: 40 for a button of 300 by 80.
        Paint(go, color, Math.Min(size.X, size.Y) * 0.5f);
        Label(Fill(go, "Caption"), caption, size.Y * 0.45f, Color.white, bold: true);
        return ButtonOn(go, onClick);
    }

    public static void Clear(GameObject parent)
    {
        // Loops over a copy, as removing children may change the list meanwhile.
        foreach (var child in parent.transform.Children.ToArray())
        {
            // Hidden first, so the child is out of sight even if Destroy removes it only later.
            child.gameObject.SetActive(false);
            Component.Destroy(child.gameObject);
        }
    }
}
