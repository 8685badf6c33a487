/*
 * Checks where UILayout puts elements on screen, given canvas scaling, anchors, pivots, local
 * scale and inactive parents. Tests build a small tree with UiFixture, ask for a screen rectangle
 * and compare it with one worked out by hand through AssertRect. Anchored positions count upwards
 * in canvas units, whereas screen rectangles are in pixels from the top-left corner, so the
 * expected y values are flipped.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Engine.Tests;

public class UILayoutTests
{
    /// <summary>
    /// One layout case: anchors and pivot are fractions of the parent and the element, position and
    /// size are canvas units, and the expected rectangle is in pixels.
    /// </summary>
    public sealed record Case(string name, int screenW, int screenH, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size, ScreenRect expected)
    {
        /// <summary>
        /// Gives the test runner a short name to show in place of the record's long list of fields.
        /// </summary>
        public override string ToString() => name;
    }

    // Reference resolution 1080 x 1920 throughout.
    public static TheoryData<Case> Cases => new()
    {
        new("centred, half-size screen", 540, 960, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100),
            new ScreenRect(220, 455, 100, 50)),
        new("top-left corner, offset down-right", 1080, 1920, new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(200, 100),
            new ScreenRect(20, 30, 200, 100)),
        new("top-right corner, pivot at its own corner", 540, 960, new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 100),
            new ScreenRect(485, 5, 50, 50)),
        new("bottom bar stretched across a taller screen", 540, 1200, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 10), new(-40, 150),
            new ScreenRect(10, 1120, 520, 75)),
        new("full stretch on a wider screen", 800, 960, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero,
            new ScreenRect(0, 0, 800, 960)),
        new("centre of a wide screen: units scaled by height", 1920, 1080, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 0), new(200, 200),
            new ScreenRect(960, 483.75f, 112.5f, 112.5f)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Element_rect_on_screen(Case c)
    {
        var ui = new UiFixture(c.screenW, c.screenH);
        var canvas = ui.AddCanvas();
        var go = UiFixture.Element("e", canvas.transform, c.size, c.position);
        var rt = go.GetComponent<RectTransform>()!;
        // Element leaves the anchors and pivot at their defaults, so the case's values are set
        // here, before the rectangle is read.
        rt.anchorMin = c.anchorMin;
        rt.anchorMax = c.anchorMax;
        rt.pivot = c.pivot;

        // Traced for the bottom bar: 540/1080 gives 0.5 pixels per unit. The width is the
        // 1080-unit anchor span minus 40, or 520 pixels; the height is 75. Its lower edge stands 5
        // pixels above 1200, so the top is 1195 - 75 = 1120.
        AssertRect(c.expected, UILayout.GetScreenRect(go));
    }

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(540, 1200, 0.5f)]   // taller than the reference: width decides
    [InlineData(1920, 1080, 0.5625f)] // wider: height decides
    public void Canvas_units_scale_to_fit(int w, int h, float expected)
    {
        // The expected factor is the smaller of w/1080 and h/1920, so the reference area fits
        // whole: for 1920 x 1080 these are about 1.78 and 0.5625. The last argument compares to
        // four decimals.
        Assert.Equal(expected, UILayout.ScaleFactor(new Vector2(1080, 1920), w, h), 4);
    }

    [Theory]
    // parent scale, child scale, expected child rect (screen 1080 x 1920 = 1 px per unit)
    [InlineData(1f, 1f, 340, 760, 100, 100)]
    [InlineData(0.5f, 1f, 440, 860, 50, 50)]   // parent shrinks about its centre and takes the child along
    [InlineData(1f, 2f, 340, 760, 200, 200)]   // child grows about its own top-left pivot
    [InlineData(0f, 1f, 540, 960, 0, 0)]       // a popup at scale 0 collapses to its pivot
    public void Scale_applies_about_the_pivot_down_the_chain(float parentScale, float childScale, float x, float y, float w, float h)
    {
        var ui = new UiFixture(1080, 1920);
        var canvas = ui.AddCanvas();
        // The 400-unit panel is centred on (540, 960), so its top-left corner, where the child is
        // pinned, is (340, 760). At parent scale 0.5 the half-width is 100 and the corner moves to
        // (440, 860).
        var panel = UiFixture.Element("panel", canvas.transform, new Vector2(400, 400));
        var child = UiFixture.Element("child", panel.transform, new Vector2(100, 100));
        var crt = child.GetComponent<RectTransform>()!;
        crt.anchorMin = crt.anchorMax = new Vector2(0, 1);
        crt.pivot = new Vector2(0, 1);
        panel.transform.localScale = new Vector3(parentScale, parentScale, 1);
        child.transform.localScale = new Vector3(childScale, childScale, 1);

        AssertRect(new ScreenRect(x, y, w, h), UILayout.GetScreenRect(child));
    }

    [Fact]
    public void Visit_gives_the_same_rects_as_a_lookup_and_skips_inactive_branches()
    {
        var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var a = UiFixture.Element("a", canvas.transform, new Vector2(300, 300), new Vector2(50, 80));
        var b = UiFixture.Element("b", a.transform, new Vector2(100, 40), new Vector2(-20, 10));
        // Different factors for x and y, so that swapping the axes or dropping the parent's scale
        // in one of the two paths would show up.
        a.transform.localScale = new Vector3(0.8f, 1.2f, 1);
        var hidden = UiFixture.Element("hidden", canvas.transform, new Vector2(10, 10));
        UiFixture.Element("under-hidden", hidden.transform, new Vector2(10, 10));
        hidden.SetActive(false);

        // Keyed by object name, so names in this scene must stay unique; "Canvas" is the name
        // AddCanvas gives.
        var seen = new Dictionary<string, ScreenRect>();
        UILayout.Visit(canvas, 540, 960, (GameObject go, in UIPlacement p) => seen[go.name] = p.rect);

        // Fixes the visiting order too, parent before child, and shows that hiding "hidden" also
        // keeps its active child out.
        Assert.Equal(new[] { "Canvas", "a", "b" }, seen.Keys);
        AssertRect(UILayout.GetScreenRect(b), seen["b"]);
        AssertRect(new ScreenRect(0, 0, 540, 960), seen["Canvas"]);
    }

    [Fact]
    public void An_object_outside_any_canvas_has_no_rect()
    {
        var ui = new UiFixture();
        // Added straight to the engine without a canvas above it, so there is no scale or parent
        // rectangle to work from and the lookup throws.
        var go = ui.Engine.Add(new GameObject("loose"));
        Assert.Throws<InvalidOperationException>(() => UILayout.GetScreenRect(go));
    }

    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        // Scaling leaves small float errors, so each edge may differ by less than 0.01 pixel; the
        // message prints both rectangles because a bare true/false failure would not.
        Assert.True(Math.Abs(expected.x - actual.x) < 0.01f && Math.Abs(expected.y - actual.y) < 0.01f
            && Math.Abs(expected.width - actual.width) < 0.01f && Math.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
