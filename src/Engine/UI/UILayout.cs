using System.Numerics;

namespace Dockside.Engine;

/// <summary>A rectangle on the screen in pixels, origin top-left, y growing downwards.</summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 size => new(width, height);

    /// <summary>True when the point lies inside (left/top edges included, right/bottom excluded).</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < xMax && p.Y >= y && p.Y < yMax;
}

/// <summary>Where one UI element lands on the screen, and how many pixels one canvas unit spans there.</summary>
public readonly record struct UIPlacement(ScreenRect rect, Vector2 pixelsPerUnit);

/// <summary>
/// UI layout: turns the <see cref="RectTransform"/> chain of an element into a screen rectangle.
///
/// Canvas units have y pointing up: anchor (0, 0) is the parent's bottom-left corner and a
/// positive anchored y moves an element up. A canvas fills the whole screen; its reference
/// resolution only sets the size of a unit: units are scaled uniformly by
/// min(screenWidth / referenceWidth, screenHeight / referenceHeight) ("scale to fit"), so the
/// reference area always fits on the screen and the canvas spans at least the reference size
/// in both directions (the extra room goes to whichever side the screen is longer on).
///
/// An element's own <see cref="Transform.localScale"/> (x and y) scales it, and everything under
/// it, about its pivot; a popup can grow from nothing by tweening its scale. An object without
/// a <see cref="RectTransform"/> takes its parent's rectangle. The nearest <see cref="Canvas"/>
/// up the chain is the root of an element (a canvas inside a canvas starts afresh at full screen).
/// </summary>
public static class UILayout
{
    /// <summary>Canvas units to pixels for a reference resolution on a screen.</summary>
    public static float ScaleFactor(Vector2 referenceResolution, int screenWidth, int screenHeight)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        return Math.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y);
    }

    /// <summary>
    /// An element's rectangle in its own layout units (y up) and the map from those units to
    /// screen pixels: screen = offset + scale * unit (scale.Y is negative: the screen's y points down).
    /// </summary>
    internal readonly record struct Frame(Vector2 min, Vector2 size, Vector2 offset, Vector2 scale)
    {
        public ScreenRect ToScreen()
        {
            Vector2 a = offset + scale * min;
            Vector2 b = offset + scale * (min + size);
            Vector2 lo = Vector2.Min(a, b);
            Vector2 hi = Vector2.Max(a, b);
            return new ScreenRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        }

        public UIPlacement ToPlacement() => new(ToScreen(), Vector2.Abs(scale));
    }

    internal static Frame RootFrame(Canvas canvas, int screenWidth, int screenHeight)
    {
        float s = ScaleFactor(canvas.referenceResolution, screenWidth, screenHeight);
        if (s <= 0) s = 1f;
        return new Frame(Vector2.Zero, new Vector2(screenWidth / s, screenHeight / s), new Vector2(0, screenHeight), new Vector2(s, -s));
    }

    internal static Frame ChildFrame(in Frame parent, GameObject go)
    {
        var rt = go.GetComponent<RectTransform>();
        Vector2 min, size, pivotPos;
        if (rt is null)
        {
            min = parent.min;
            size = parent.size;
            pivotPos = parent.min + parent.size * 0.5f;
        }
        else
        {
            Vector2 aMin = parent.min + parent.size * rt.anchorMin;
            Vector2 aMax = parent.min + parent.size * rt.anchorMax;
            size = aMax - aMin + rt.sizeDelta;
            pivotPos = aMin + (aMax - aMin) * rt.pivot + rt.anchoredPosition;
            min = pivotPos - size * rt.pivot;
        }
        var ls = go.transform.localScale;
        var k = new Vector2(ls.X, ls.Y);
        // Scaling about the pivot: unit p lands where pivot + (p - pivot) * k lands in the parent.
        Vector2 offset = parent.offset + parent.scale * pivotPos * (Vector2.One - k);
        return new Frame(min, size, offset, parent.scale * k);
    }

    /// <summary>The nearest canvas at or above the object, or null when it is not UI.</summary>
    public static Canvas? CanvasOf(GameObject go)
    {
        for (Transform? t = go.transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Where an element is on a screen of the given size.</summary>
    public static UIPlacement GetPlacement(GameObject go, int screenWidth, int screenHeight)
    {
        var chain = new List<GameObject>();
        Canvas? canvas = null;
        for (Transform? t = go.transform; t is not null; t = t.parent)
        {
            canvas = t.gameObject.GetComponent<Canvas>();
            if (canvas is not null) break;
            chain.Add(t.gameObject);
        }
        if (canvas is null) throw new InvalidOperationException($"'{go.name}' is not under a Canvas.");
        var frame = RootFrame(canvas, screenWidth, screenHeight);
        for (int i = chain.Count - 1; i >= 0; i--) frame = ChildFrame(frame, chain[i]);
        return frame.ToPlacement();
    }

    /// <summary>Where an element is on its engine's screen.</summary>
    public static ScreenRect GetScreenRect(GameObject go)
    {
        var screen = (go.Engine ?? throw new InvalidOperationException($"'{go.name}' is not in a running engine.")).Screen;
        return GetPlacement(go, screen.width, screen.height).rect;
    }

    public static ScreenRect GetScreenRect(Component c) => GetScreenRect(c.gameObject);

    /// <summary>The centre of an element on its engine's screen (where a test taps to press it).</summary>
    public static Vector2 GetScreenCenter(Component c) => GetScreenRect(c.gameObject).center;

    public static Vector2 GetScreenCenter(GameObject go) => GetScreenRect(go).center;

    /// <summary>
    /// The live, enabled canvases from the bottom of the drawing order to the top: by
    /// <see cref="Canvas.sortingOrder"/>, then in the order they came to life.
    /// </summary>
    public static List<Canvas> OrderedCanvases(GameEngine engine)
    {
        var list = new List<Canvas>();
        OrderedCanvases(engine, list);
        return list;
    }

    /// <summary>
    /// As <see cref="OrderedCanvases(GameEngine)"/>, into a list the caller keeps (cleared first),
    /// so a renderer can order the canvases every frame without allocating.
    /// </summary>
    public static void OrderedCanvases(GameEngine engine, List<Canvas> into)
    {
        into.Clear();
        var all = engine.Tracked<Canvas>();
        for (int i = 0; i < all.Count; i++)
        {
            var canvas = all[i];
            if (!canvas.isActiveAndEnabled) continue;
            // Insertion keeps equal orders in the order they came to life; a scene has a handful of canvases.
            int at = into.Count;
            while (at > 0 && into[at - 1].sortingOrder > canvas.sortingOrder) at--;
            into.Insert(at, canvas);
        }
    }

    /// <summary>A visit of one UI element during <see cref="Visit"/>.</summary>
    public delegate void Visitor(GameObject element, in UIPlacement placement);

    /// <summary>
    /// Visits every active object of a canvas in drawing order (parents before children, earlier
    /// siblings before later ones) with its placement. The canvas object itself comes first.
    /// </summary>
    public static void Visit(Canvas canvas, int screenWidth, int screenHeight, Visitor visitor)
    {
        var go = canvas.gameObject;
        if (!go.activeInHierarchy) return;
        var root = RootFrame(canvas, screenWidth, screenHeight);
        visitor(go, root.ToPlacement());
        var kids = go.transform.Children;
        for (int i = 0; i < kids.Count; i++) VisitNode(kids[i].gameObject, root, visitor);
    }

    private static void VisitNode(GameObject go, in Frame parent, Visitor visitor)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var frame = ChildFrame(parent, go);
        visitor(go, frame.ToPlacement());
        var kids = go.transform.Children;
        for (int i = 0; i < kids.Count; i++) VisitNode(kids[i].gameObject, frame, visitor);
    }
}
