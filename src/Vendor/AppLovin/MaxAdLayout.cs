using System.Numerics;
using Dockside.Engine;

namespace Dockside.Vendor.AppLovin;

/// <summary>
/// Where the network's ad views sit, in the units of its 1080 × 1920 canvas (y up, scaled to fit
/// the screen like every canvas of the engine). A banner is a strip across the whole width, 150
/// units high (180 when adaptive), at the top, middle or bottom, its ad aligned left, centre or
/// right inside it; a medium rectangle is 900 × 750 units at its corner, edge or centre. The card
/// each view draws keeps <see cref="CardMargin"/> units inside the view's rectangle (and off the
/// screen's side edges), so its border shows whole even where the view meets the screen's edge.
/// </summary>
internal static class MaxAdLayout
{
    public static readonly Vector2 Reference = new(1080, 1920);
    public const float BannerHeight = 150f;
    public const float AdaptiveBannerHeight = 180f;
    public const float BannerAdWidth = 960f;
    public static readonly Vector2 MRecSize = new(900, 750);
    /// <summary>Room between a view's card and the view's edges: more than the card's border, which is drawn around the card.</summary>
    public const float CardMargin = 8f;
    /// <summary>Height of a full-screen ad's top bar (its badge, countdown and close button).</summary>
    public const float FullscreenBarHeight = 170f;

    /// <summary>An element's anchors, pivot, size and offset in its parent (the canvas).</summary>
    public readonly record struct Frame(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition = default);

    /// <summary>Horizontal and vertical anchor of one of the nine positions (TopLeft … BottomRight).</summary>
    public static Vector2 Anchor(int position)
    {
        float x = (position % 3) switch { 0 => 0f, 1 => 0.5f, _ => 1f };
        // TopLeft, TopCenter, TopRight | Centered, CenterLeft, CenterRight | BottomLeft, BottomCenter, BottomRight
        if (position == 3) x = 0.5f;
        else if (position == 4) x = 0f;
        else if (position == 5) x = 1f;
        float y = (position / 3) switch { 0 => 1f, 1 => 0.5f, _ => 0f };
        return new Vector2(x, y);
    }

    public static Frame ViewFrame(MaxAdFormat format, int position, bool adaptive)
    {
        var a = Anchor(position);
        if (format == MaxAdFormat.Banner)
            return new Frame(new Vector2(0, a.Y), new Vector2(1, a.Y), new Vector2(0.5f, a.Y), new Vector2(0, adaptive ? AdaptiveBannerHeight : BannerHeight));
        return new Frame(a, a, a, MRecSize);
    }

    /// <summary>Where the banner's ad card sits inside its strip: the card margin short of the strip's edges and of the screen's sides.</summary>
    public static Frame BannerAdFrame(int position)
    {
        float x = Anchor(position).X;
        float side = x == 0f ? CardMargin : x == 1f ? -CardMargin : 0f;
        return new Frame(new Vector2(x, 0), new Vector2(x, 1), new Vector2(x, 0.5f), new Vector2(BannerAdWidth, -2 * CardMargin), new Vector2(side, 0));
    }

    public static void Apply(RectTransform rt, in Frame f)
    {
        rt.anchorMin = f.anchorMin;
        rt.anchorMax = f.anchorMax;
        rt.pivot = f.pivot;
        rt.anchoredPosition = f.anchoredPosition;
        rt.sizeDelta = f.sizeDelta;
    }

    /// <summary>The screen rectangle (pixels, top-left origin) of a frame placed on the canvas.</summary>
    public static ScreenRect ScreenRectOf(in Frame f, int screenWidth, int screenHeight)
    {
        float s = UILayout.ScaleFactor(Reference, screenWidth, screenHeight);
        if (s <= 0) s = 1f;
        var units = new Vector2(screenWidth / s, screenHeight / s);
        Vector2 aMin = units * f.anchorMin, aMax = units * f.anchorMax;
        Vector2 size = aMax - aMin + f.sizeDelta;
        Vector2 pivotPos = aMin + (aMax - aMin) * f.pivot + f.anchoredPosition;
        Vector2 min = pivotPos - size * f.pivot;
        return new ScreenRect(min.X * s, screenHeight - (min.Y + size.Y) * s, size.X * s, size.Y * s);
    }
}
