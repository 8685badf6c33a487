using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Dockside.Engine.Raylib;

/// <summary>
/// Draws the UI over the 3D scene: canvases from the lowest sorting order up, each element's
/// images, texts and text fields in hierarchy order. A button tints its own graphics: darker
/// while held, faded while not interactable.
/// </summary>
internal sealed class UIRenderer : IDisposable
{
    public const string FontDirectory = "/usr/share/fonts/truetype/dejavu";
    private const int FontBaseSize = 64;

    private static readonly Color PressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    private static readonly Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    private readonly FontSlot _regular;
    private readonly FontSlot _bold;
    private readonly ConditionalWeakTable<Component, TextLayout> _layouts = new();
    private readonly UILayout.Visitor _visit;

    public UIRenderer()
    {
        string regular = Path.Combine(FontDirectory, "DejaVuSans.ttf"), bold = Path.Combine(FontDirectory, "DejaVuSans-Bold.ttf");
        _regular = new FontSlot(regular);
        _bold = File.Exists(bold) || !File.Exists(regular) ? new FontSlot(bold) : _regular;
        if (!File.Exists(regular)) Debug.LogWarning($"DejaVu fonts not found in {FontDirectory}: using Raylib's built-in font.");
        _visit = DrawElement;
    }

    /// <summary>Fonts loaded so far: each is loaded the first time a text needs it.</summary>
    public int FontsLoaded => (_regular.IsLoaded ? 1 : 0) + (_bold != _regular && _bold.IsLoaded ? 1 : 0);

    private readonly List<Canvas> _canvases = new();

    /// <summary>UI elements drawn in the last frame (images, texts and fields).</summary>
    public int ElementsDrawn { get; private set; }

    public void Draw(GameEngine engine, int width, int height)
    {
        ElementsDrawn = 0;
        UILayout.OrderedCanvases(engine, _canvases);
        for (int i = 0; i < _canvases.Count; i++)
            UILayout.Visit(_canvases[i], width, height, _visit);
        _canvases.Clear();   // holds no canvas of an unloaded scene between frames
    }

    private void DrawElement(GameObject go, in UIPlacement p)
    {
        var comps = go.Components;
        Color tint = Color.white;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button b && b.isActiveAndEnabled)
                tint = !b.interactable ? DisabledTint : b.IsPressed ? PressedTint : Color.white;

        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image img when img.isActiveAndEnabled: DrawImage(img, p, tint); ElementsDrawn++; break;
                case Text txt when txt.isActiveAndEnabled: DrawText(txt, p, tint); ElementsDrawn++; break;
                case InputField field when field.isActiveAndEnabled: DrawField(field, p); ElementsDrawn++; break;
            }
        }
    }

    // ------------------------------------------------------------------ images

    private static void DrawImage(Image img, in UIPlacement p, Color tint)
    {
        var r = p.rect;
        if (r.width <= 0 || r.height <= 0) return;
        Color color = RaylibConvert.Multiply(img.color, tint);
        float ppu = MathF.Min(p.pixelsPerUnit.X, p.pixelsPerUnit.Y);
        float radius = img.cornerRadius * ppu;
        float roundness = RoundnessFor(r, radius);
        var rect = new Rectangle(r.x, r.y, r.width, r.height);

        if (color.a > 0f && img.fillAmount > 0f)
        {
            var c = RaylibConvert.ToRaylib(color);
            if (img.fillAmount >= 1f) Fill(rect, roundness, c);
            else if (img.fillMethod == FillMethod.Radial360) FillRadial(r, img.fillAmount, c);
            else
            {
                var clip = FillClip(r, img.fillMethod, img.fillAmount);
                RL.BeginScissorMode((int)MathF.Floor(clip.x), (int)MathF.Floor(clip.y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
                Fill(rect, roundness, c);
                RL.EndScissorMode();
            }
        }
        if (img.outlineWidth > 0f)
        {
            var oc = RaylibConvert.ToRaylib(img.outlineColor with { a = img.outlineColor.a * color.a });
            float thick = img.outlineWidth * ppu;
            if (roundness > 0) RL.DrawRectangleRoundedLinesEx(rect, roundness, 12, thick, oc);
            else RL.DrawRectangleLinesEx(rect, thick, oc);
        }
    }

    private static void Fill(Rectangle rect, float roundness, RColor c)
    {
        if (roundness > 0) RL.DrawRectangleRounded(rect, roundness, 12, c);
        else RL.DrawRectangleRec(rect, c);
    }

    /// <summary>Raylib's roundness for a corner radius in pixels: the radius over half the shorter side.</summary>
    internal static float RoundnessFor(ScreenRect r, float radiusPixels)
    {
        float shorter = MathF.Min(r.width, r.height);
        if (radiusPixels <= 0 || shorter <= 0) return 0;
        return Math.Clamp(2f * radiusPixels / shorter, 0f, 1f);
    }

    /// <summary>The visible part of a partly filled image: from the left, or up from the bottom.</summary>
    internal static ScreenRect FillClip(ScreenRect r, FillMethod method, float fill)
    {
        fill = Mathf.Clamp01(fill);
        return method == FillMethod.Vertical
            ? new ScreenRect(r.x, r.y + r.height * (1 - fill), r.width, r.height * fill)
            : new ScreenRect(r.x, r.y, r.width * fill, r.height);
    }

    /// <summary>
    /// The outline of a radially filled rectangle: the centre, then points on the edge from the
    /// bottom middle clockwise (as seen on screen) through <paramref name="fill"/> of a full turn.
    /// </summary>
    internal static List<Vector2> RadialFillPolygon(ScreenRect r, float fill)
    {
        fill = Mathf.Clamp01(fill);
        var pts = new List<Vector2> { r.center };
        if (fill <= 0 || r.width <= 0 || r.height <= 0) return pts;
        float sweep = fill * MathF.Tau;
        // Angles in screen space (y down): increasing angle turns clockwise on screen. Start pointing down.
        const float start = MathF.PI / 2;
        var angles = new List<float>();
        const int Steps = 48;
        for (int i = 0; i <= Steps; i++) angles.Add(sweep * i / Steps);
        float cornerAngle = MathF.Atan2(r.height, r.width);
        foreach (float corner in new[] { MathF.PI / 2 - cornerAngle, MathF.PI / 2 + cornerAngle, 3 * MathF.PI / 2 - cornerAngle, 3 * MathF.PI / 2 + cornerAngle })
        {
            float rel = corner;   // corners measured from "down" (start) going clockwise
            if (rel > 0 && rel < sweep) angles.Add(rel);
        }
        angles.Sort();
        float hw = r.width / 2, hh = r.height / 2;
        foreach (float a in angles)
        {
            var d = new Vector2(MathF.Cos(start + a), MathF.Sin(start + a));
            float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
            float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
            pts.Add(r.center + d * MathF.Min(tx, ty));
        }
        return pts;
    }

    private static void FillRadial(ScreenRect r, float fill, RColor c)
    {
        var pts = RadialFillPolygon(r, fill);
        for (int i = 1; i + 1 < pts.Count; i++) Triangle(pts[0], pts[i], pts[i + 1], c);
    }

    /// <summary>Raylib fills triangles given counter-clockwise on screen; this takes either order.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) RL.DrawTriangle(a, b, c, color);
        else if (cross > 0) RL.DrawTriangle(a, c, b, color);
    }

    // ------------------------------------------------------------------ text

    private sealed class TextLayout
    {
        public string text = "";
        public float size, width;
        public bool bold;
        /// <summary>Each line as null-terminated UTF-8 (what Raylib reads, made once per layout) and its width.</summary>
        public readonly List<(byte[] utf8, float width)> lines = new();
    }

    private void DrawText(Text txt, in UIPlacement p, Color tint)
    {
        if (string.IsNullOrEmpty(txt.text)) return;
        Color color = RaylibConvert.Multiply(txt.color, tint);
        if (color.a <= 0f) return;
        float size = txt.fontSize * p.pixelsPerUnit.Y;
        if (size < 1f) return;
        var slot = txt.bold ? _bold : _regular;
        var font = slot.Get();
        float spacing = Spacing(slot, size);
        var layout = Layout(txt, txt.text, font, size, spacing, p.rect.width, txt.bold);
        DrawBlock(font, layout, size, spacing, p.rect, txt.alignment, RaylibConvert.ToRaylib(color));
    }

    private TextLayout Layout(Component owner, string text, Font font, float size, float spacing, float width, bool bold)
    {
        // TryGetValue first: GetOrCreateValue allocates on every call, even for a key it holds.
        if (!_layouts.TryGetValue(owner, out var cached))
        {
            cached = new TextLayout();
            _layouts.Add(owner, cached);
        }
        if (cached.text == text && cached.size == size && cached.width == width && cached.bold == bold) return cached;
        Relayout(cached, text, font, size, spacing, width, bold);
        return cached;
    }

    // Apart from Layout: the measuring lambda's captures are allocated on entry to the method that holds them.
    private static void Relayout(TextLayout cached, string text, Font font, float size, float spacing, float width, bool bold)
    {
        cached.text = text;
        cached.size = size;
        cached.width = width;
        cached.bold = bold;
        cached.lines.Clear();
        foreach (var line in TextWrap.Wrap(text, width, s => RL.MeasureTextEx(font, s, size, spacing).X))
            cached.lines.Add((NullTerminatedUtf8(line), RL.MeasureTextEx(font, line, size, spacing).X));
    }

    /// <summary>Letter spacing: TrueType glyphs carry their own; Raylib's small built-in font needs some.</summary>
    private static float Spacing(FontSlot slot, float size) => slot.TrueType ? 0f : size / 10f;

    internal static byte[] NullTerminatedUtf8(string s)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(s) + 1];
        System.Text.Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    private static unsafe void DrawBlock(Font font, TextLayout layout, float size, float spacing, ScreenRect r, TextAnchor align, RColor color)
    {
        float lineHeight = size * 1.15f;
        float blockHeight = lineHeight * layout.lines.Count - (lineHeight - size);
        int col = (int)align % 3;   // 0 left, 1 centre, 2 right
        int row = (int)align / 3;   // 0 upper, 1 middle, 2 lower
        float y = row switch { 0 => r.y, 1 => r.y + (r.height - blockHeight) / 2, _ => r.yMax - blockHeight };
        foreach (var (line, w) in layout.lines)
        {
            float x = col switch { 0 => r.x, 1 => r.x + (r.width - w) / 2, _ => r.xMax - w };
            // The bytes overload: the string one converts the text to UTF-8 on every call.
            if (line.Length > 1)
                fixed (byte* text = line) RL.DrawTextEx(font, (sbyte*)text, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
            y += lineHeight;
        }
    }

    private void DrawField(InputField field, in UIPlacement p)
    {
        var r = p.rect;
        if (r.width <= 0 || r.height <= 0) return;
        float size = r.height * 0.5f;
        float pad = r.height * 0.25f;
        bool empty = field.text.Length == 0;
        string shown = empty ? field.placeholder : field.text;
        var color = empty ? new RColor(128, 128, 128, 255) : new RColor(30, 30, 30, 255);
        var font = _regular.Get();
        float spacing = Spacing(_regular, size);
        float width = shown.Length > 0 ? RL.MeasureTextEx(font, shown, size, spacing).X : 0f;
        float inner = r.width - 2 * pad;
        // Long text scrolls so its end (and the caret) stays in view.
        float x = r.x + pad - (empty ? 0 : Math.Max(0, width - inner));
        float y = r.y + (r.height - size) / 2;
        RL.BeginScissorMode((int)r.x, (int)r.y, (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
        if (shown.Length > 0) RL.DrawTextEx(font, shown, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
        if (field.isFocused && (RL.GetTime() % 1.0) < 0.55)
        {
            float cx = empty ? r.x + pad : x + width + 1;
            RL.DrawRectangleRec(new Rectangle(cx, y, Math.Max(2f, size / 14f), size), new RColor(30, 30, 30, 255));
        }
        RL.EndScissorMode();
    }

    // ------------------------------------------------------------------ fonts

    /// <summary>
    /// One typeface, loaded when a text first needs it (a font atlas with its mipmaps takes a few
    /// megabytes; a level that shows only bold text never loads the regular one). A missing or
    /// unreadable file gives Raylib's built-in font.
    /// </summary>
    private sealed class FontSlot
    {
        private readonly string _path;
        private Font _font;

        public FontSlot(string path) => _path = path;

        public bool IsLoaded { get; private set; }
        public bool TrueType { get; private set; }

        public Font Get()
        {
            if (!IsLoaded)
            {
                (_font, bool own) = LoadFont(_path);
                TrueType = own;
                IsLoaded = true;
            }
            return _font;
        }

        public void Unload()
        {
            if (IsLoaded && TrueType) RL.UnloadFont(_font);
            IsLoaded = false;
        }
    }

    private static unsafe (Font font, bool own) LoadFont(string path)
    {
        if (!File.Exists(path)) return (RL.GetFontDefault(), false);
        var codepoints = Codepoints();
        var font = RL.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
        if (!RL.IsFontValid(font) || font.GlyphCount == 0) return (RL.GetFontDefault(), false);
        // Drawing reads the atlas; each glyph's own copy of its pixels is only for drawing into images.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            RL.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        var tex = font.Texture;
        RL.GenTextureMipmaps(ref tex);
        font.Texture = tex;
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    /// <summary>
    /// Printable ASCII, Latin-1 and a few symbols a game shows. (Latin Extended-A as well would
    /// double the atlas, to 2048 × 1024 at this size, for letters no text of the game uses.)
    /// </summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x2764 });
        return list.ToArray();
    }

    public void Dispose()
    {
        _regular.Unload();
        if (_bold != _regular) _bold.Unload();
    }
}

/// <summary>Line breaking for UI text: explicit newlines, then words greedily to a width.</summary>
public static class TextWrap
{
    /// <summary>
    /// Splits <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> where
    /// spaces allow (a single word wider than that keeps its own line). A width of 0 or less wraps nothing.
    /// </summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            string current = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(candidate) > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            lines.Add(current);
        }
        return lines;
    }
}
