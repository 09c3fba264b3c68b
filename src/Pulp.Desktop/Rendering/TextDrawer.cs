using System.Runtime.CompilerServices;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Pulp.Desktop.Text;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Pulp.Desktop.Rendering;

/// <summary>
/// Draws UI text with FontStashSharp at the picture's real pixel size (glyphs are rendered for that size, not scaled),
/// on whole pixels so it stays crisp. Lines split at '\n' are cached per text, so unchanged labels cost no allocation.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    // Pages every font shares (see GlyphPages). The largest glyph of the game, a title's with its ring at 1080×1920, is
    // some 180 pixels; half a page leaves room for far larger windows.
    private const int PageSize = 1024;
    private const int LargestGlyph = PageSize / 2;
    private const float OutlineLayers = 3f;

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;
    private readonly byte[] _regularData, _boldData;
    private readonly Dictionary<(bool Bold, int Radius), FontSystem> _outlines = new();
    private readonly Dictionary<byte[], FontStashSharp.Interfaces.IFontSource> _faces = new(ReferenceEqualityComparer.Instance);
    private readonly PreparedGlyphs _prepared = new();
    private static readonly FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpLoader Stb =
        new(new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpSettings());
    private readonly Dictionary<string, string[]> _lines = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _pageTextures = new();
    private GlyphPages? _pages;
    private GraphicsDevice? _device;

    public TextDrawer(byte[] regular, byte[] bold)
    {
        // Until Attach, the font library would make pages of its own at this size; after it, all fonts share ours.
        _regularData = regular;
        _boldData = bold.Length > 0 ? bold : regular;
        _regular = new FontSystem(new FontSystemSettings
        { TextureWidth = PageSize, TextureHeight = PageSize, FontLoader = new FaceLoader(0, false, _faces, _prepared) });
        _regular.AddFont(_regularData);
        _bold = new FontSystem(new FontSystemSettings
        { TextureWidth = PageSize, TextureHeight = PageSize, FontLoader = new FaceLoader(0, true, _faces, _prepared) });
        _bold.AddFont(_boldData);
    }

    /// <summary>
    /// Puts every font on the shared glyph pages, made from now on in one channel read back as four
    /// (<see cref="BgraTextures.CreateCoverage"/>: a quarter of the memory, 9 MB less at 1080×1920), or where the driver
    /// can't, in the art's blue-first order (<see cref="BgraTextures"/>). Called on the main thread once the graphics
    /// device exists, before any text is drawn: the font systems are made earlier, off this thread, where there is no
    /// device to make pages with.
    /// </summary>
    public void Attach(GraphicsDevice device)
    {
        if (_device != null || !BgraTextures.Available) return;
        _device = device;
        _pages = new GlyphPages(NewPage, LargestGlyph);
        UsePages(_regular);
        UsePages(_bold);
        foreach (var system in _outlines.Values) UsePages(system);
    }

    private void UsePages(FontSystem system) => _pages?.Use(system);

    /// <summary>Environment variable that, set to <c>rgba</c>, keeps glyph pages in four channels (should a driver draw
    /// one-channel pages wrongly).</summary>
    public const string GlyphPagesVariable = "PULP_GLYPH_PAGES";

    private FontAtlas NewPage()
    {
        bool fourChannels = string.Equals(Environment.GetEnvironmentVariable(GlyphPagesVariable), "rgba", StringComparison.OrdinalIgnoreCase);
        var texture = fourChannels ? BgraTextures.CreateEmpty(_device!, PageSize, PageSize) : BgraTextures.CreateCoverage(_device!, PageSize, PageSize, out fourChannels);
        if (_pageTextures.Count == 0)
            Log.Info(fourChannels ? "text: glyph pages in four channels" : "text: glyph pages in one channel, read as four");
        _pageTextures.Add(texture);
        return new FontAtlas(PageSize, PageSize, 256, texture);
    }

    /// <summary>The outline font for a width in glyph pixels (whole pixels, so widths share atlases).</summary>
    private DynamicSpriteFont OutlineFont(float glyphSize, bool bold, float widthPx)
    {
        int radius = Math.Max(1, (int)MathF.Round(widthPx));
        if (!_outlines.TryGetValue((bold, radius), out var system))
        {
            var loader = new FaceLoader(radius, bold, _faces, _prepared);
            system = new FontSystem(new FontSystemSettings { TextureWidth = PageSize, TextureHeight = PageSize, FontLoader = loader });
            system.AddFont(bold ? _boldData : _regularData);
            _outlines[(bold, radius)] = system;
            UsePages(system);
        }
        return system.GetFont(glyphSize);
    }

    /// <summary>
    /// Loads a face of the font, or its outline rings (see <see cref="Text.OutlineFontSource"/>) when the radius is above
    /// 0, through <see cref="PreparedFontSource"/> so glyphs rasterized ahead are taken. Every font system of a face
    /// reads the glyphs of one parsed copy of it, kept in <c>faces</c>: parsing the font file again for each new ring
    /// width took a few milliseconds of the first frames.
    /// </summary>
    private sealed class FaceLoader : FontStashSharp.Interfaces.IFontLoader
    {
        private readonly int _radius;
        private readonly bool _bold;
        private readonly Dictionary<byte[], FontStashSharp.Interfaces.IFontSource> _faces;
        private readonly PreparedGlyphs _prepared;

        public FaceLoader(int radius, bool bold, Dictionary<byte[], FontStashSharp.Interfaces.IFontSource> faces, PreparedGlyphs prepared)
        {
            _radius = radius;
            _bold = bold;
            _faces = faces;
            _prepared = prepared;
        }

        public FontStashSharp.Interfaces.IFontSource Load(byte[] data)
        {
            if (!_faces.TryGetValue(data, out var face))
            {
                face = Stb.Load(data);
                _faces[data] = face;
            }
            // The parsed face is the drawer's to dispose; a ring source is its font system's.
            return _radius > 0
                ? new PreparedFontSource(new Text.OutlineFontSource(face, _radius, ownsInner: false), _prepared, _bold, _radius)
                : new PreparedFontSource(face, _prepared, _bold, 0, ownsInner: false);
        }
    }

    /// <summary>A text as the first frame draws it: its characters, size and outline width in picture pixels.</summary>
    public readonly record struct TextSize(string Chars, float PixelSize, bool Bold, float OutlinePx);

    /// <summary>
    /// Rasterizes the glyphs of <paramref name="texts"/> on a worker, with its own parsed copies of the faces, for the
    /// first frame to take instead of rasterizing them itself (a few dozen milliseconds of a start). Nothing waits for
    /// it: a glyph the first frame needs before it is ready is rasterized there as before.
    /// </summary>
    public Task PrepareAhead(IReadOnlyList<TextSize> texts) => Task.Run(() =>
    {
        try
        {
            Prepare(texts);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Pulp.Engine.Diagnostics.Log.Warn("glyphs could not be rendered ahead: " + e.Message);
        }
    });

    internal void Prepare(IReadOnlyList<TextSize> texts)
    {
        using var regular = Stb.Load(_regularData);
        using var bold = ReferenceEquals(_boldData, _regularData) ? null : Stb.Load(_boldData);
        var rings = new Dictionary<(bool, int), Text.OutlineFontSource>();
        foreach (var t in texts)
        {
            if (string.IsNullOrEmpty(t.Chars) || t.PixelSize < 1f) continue;
            // As Draw picks the font and the ring for a text at rest.
            float size = MathF.Max(4f, MathF.Round(t.PixelSize));
            int radius = t.OutlinePx > 0f ? Math.Max(1, (int)MathF.Round(t.OutlinePx / (t.PixelSize / size))) : 0;
            var face = t.Bold && bold != null ? bold : regular;
            Text.OutlineFontSource? ring = null;
            if (radius > 0 && !rings.TryGetValue((t.Bold, radius), out ring))
                rings[(t.Bold, radius)] = ring = new Text.OutlineFontSource(face, radius, ownsInner: false);
            foreach (char c in t.Chars)
            {
                if (char.IsWhiteSpace(c) || char.IsSurrogate(c) || face.GetGlyphId(c) is not int glyph) continue;
                PrepareGlyph(face, t.Bold, 0, glyph, size);
                if (ring != null) PrepareGlyph(ring, t.Bold, radius, glyph, size);
            }
        }
    }

    /// <summary>
    /// Makes the fonts (and outline fonts) <paramref name="texts"/> are drawn with at rest, as <see cref="Warm"/> picks
    /// them, without rendering a glyph: a font system per ring width, each font's metrics. Done off the main thread before
    /// the drawer is attached (nothing else may use it meanwhile), it takes some milliseconds off the first frame.
    /// </summary>
    public void MakeFonts(IReadOnlyList<TextSize> texts)
    {
        foreach (var t in texts)
            if (!string.IsNullOrEmpty(t.Chars)) RestingFonts(t.PixelSize, t.Bold, t.OutlinePx);
    }

    private void PrepareGlyph(FontStashSharp.Interfaces.IFontSource source, bool bold, int radius, int glyph, float size)
    {
        var key = new PreparedGlyphs.Key(bold, radius, glyph, size);
        if (_prepared.Has(key)) return;
        // The slot the font library asks the source to fill: the glyph's box at this size.
        source.GetGlyphMetrics(glyph, size, out _, out int x0, out int y0, out int x1, out int y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;
        var bitmap = new byte[w * h];
        source.RasterizeGlyphBitmap(glyph, size, bitmap, 0, w, h, w);
        _prepared.Add(key, w, h, bitmap);
    }

    /// <summary>The glyphs rendered ahead and not yet taken.</summary>
    internal PreparedGlyphs Prepared => _prepared;

    /// <summary>Drops glyphs rendered ahead that no text asked for (once the first frames are drawn).</summary>
    public void ForgetPrepared() => _prepared.Clear();

    /// <summary>A font for <paramref name="pixelSize"/> picture pixels (rounded, so sizes share glyph caches).</summary>
    public SpriteFontBase Font(float pixelSize, bool bold) =>
        (bold ? _bold : _regular).GetFont(MathF.Max(4f, MathF.Round(pixelSize)));

    /// <summary>
    /// Draws <paramref name="text"/> in <paramref name="rect"/> (picture pixels), aligned horizontally and centred
    /// vertically; shadow, outline and fill colours are straight-alpha and get <paramref name="alpha"/> on top.
    /// Returns the area drawn in picture pixels, counting each glyph's quad in every copy drawn.
    /// </summary>
    public float Draw(SpriteQueue batch, string text, RectF rect, float pixelSize, bool bold, TextAlign align,
        Color color, Color outline, float outlineWidthPx, Color shadow, XnaVector2 shadowOffsetPx, float alpha, object? owner = null,
        float restingSize = 0f)
    {
        if (string.IsNullOrEmpty(text) || alpha <= 0f || pixelSize < 1f) return 0f;
        float area = 0f;
        // Text whose size is changing (popping labels, pressed buttons) would need glyphs for every size it passes
        // through. It keeps the glyphs of its resting size, rendered ahead, scaled the rest of the way; far from
        // that size, or with none given, glyphs of a size from a short ladder are scaled instead. Once its size has
        // held still for a moment it gets glyphs of its exact size again, so text at rest is always crisp.
        float snapped = owner != null && IsChanging(owner, pixelSize, restingSize) ? ChangingSize(pixelSize, restingSize) : MathF.Max(4f, MathF.Round(pixelSize));
        float glyphScale = pixelSize / snapped;
        XnaVector2? scale = MathF.Abs(glyphScale - 1f) < 0.002f ? null : new XnaVector2(glyphScale);
        var font = Font(snapped, bold);
        var lines = Lines(text);
        float lineHeight = font.LineHeight * glyphScale;
        float y = rect.Y + (rect.Height - lineHeight * lines.Length) / 2f;
        var fill = ColorMath.Premultiply(color, alpha);
        bool hasShadow = shadow.A * alpha > 0.003f;
        bool hasOutline = outline.A * alpha > 0.003f && outlineWidthPx > 0f;
        var shadowTint = hasShadow ? ColorMath.Premultiply(shadow, alpha) : default;
        // A see-through outline used to be several overlapping copies, which built up to a deeper tone; the single
        // ring gets the opacity about three such layers had.
        float outlineAlpha = Math.Clamp(outline.A * alpha, 0f, 1f);
        float ringAlpha = 1f - MathF.Pow(1f - outlineAlpha, OutlineLayers);
        var outlineTint = hasOutline ? ColorMath.Premultiply(outline.WithAlpha(1f), ringAlpha) : default;
        // Under the glyph all the copies overlapped (8, or 16 for wide outlines), which shows once the fill fades:
        // a see-through fill gets that deeper tone back from one more layer, the glyph itself in the outline colour.
        float overlapped = outlineWidthPx > 2.5f ? 16f : 8f;
        bool fillSeeThrough = hasOutline && color.A * alpha < 0.995f;
        var underTint = fillSeeThrough
            ? ColorMath.Premultiply(outline.WithAlpha(1f), 1f - MathF.Pow(1f - outlineAlpha, overlapped - OutlineLayers))
            : default;

        // The outline: the same glyphs grown by its width, from their own atlas, one quad each.
        var ring = hasOutline ? OutlineFont(snapped, bold, outlineWidthPx / glyphScale) : null;
        for (int i = 0; i < lines.Length; i++, y += lineHeight)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            float width = Measured(font, line).Width * glyphScale;
            var at = new XnaVector2(MathF.Round(LineX(rect, width, align)), MathF.Round(y));
            int copies = 1 + (hasShadow ? 1 : 0) + (fillSeeThrough ? 1 : 0);
            area += Measured(font, line).Area * glyphScale * glyphScale * copies;
            if (ring != null) area += Measured(ring, line).Area * glyphScale * glyphScale;
            if (hasShadow) font.DrawText(batch, line, at + shadowOffsetPx, shadowTint, 0f, default, scale);
            ring?.DrawText(batch, line, at, outlineTint, 0f, default, scale);
            if (fillSeeThrough && underTint.A > 0) font.DrawText(batch, line, at, underTint, 0f, default, scale);
            font.DrawText(batch, line, at, fill, 0f, default, scale);
        }
        return area;
    }

    /// <summary>
    /// Renders the glyphs of <paramref name="chars"/> at a glyph size into the atlases (fill, and the outline ring of
    /// <paramref name="outlineWidthPx"/> when above zero) without drawing anything, so the first frame that shows them
    /// doesn't stall on it. <paramref name="batch"/> must be open; the caller discards what was queued.
    /// </summary>
    public void Warm(SpriteQueue batch, string chars, float glyphSize, bool bold, float outlineWidthPx)
    {
        if (string.IsNullOrEmpty(chars)) return;
        var (fill, ring) = RestingFonts(glyphSize, bold, outlineWidthPx);
        fill?.DrawText(batch, chars, XnaVector2.Zero, XnaColor.White);
        ring?.DrawText(batch, chars, XnaVector2.Zero, XnaColor.White);
    }

    // The font and outline font (null without one) a text of this glyph size rests at; none below a pixel.
    private (SpriteFontBase? Fill, SpriteFontBase? Ring) RestingFonts(float glyphSize, bool bold, float outlineWidthPx)
    {
        if (glyphSize < 1f) return (null, null);
        float size = MathF.Max(4f, MathF.Round(glyphSize));
        return (Font(size, bold), outlineWidthPx > 0f ? OutlineFont(size, bold, outlineWidthPx) : null);
    }

    /// <summary>The glyph size a text of <paramref name="pixelSize"/> is drawn with while its size changes: its resting size
    /// while within a scale the glyphs stay sharp at (a pop's overshoot, a press), else a size from the ladder.</summary>
    internal static float ChangingSize(float pixelSize, float restingSize)
    {
        if (restingSize >= 4f)
        {
            float ratio = pixelSize / restingSize;
            if (ratio >= 0.3f && ratio <= 1.35f) return MathF.Round(restingSize);
        }
        return LadderSize(pixelSize);
    }

    /// <summary>A glyph size near <paramref name="pixelSize"/> from a ladder of 12 steps an octave (about 6 % apart).</summary>
    internal static float LadderSize(float pixelSize)
    {
        float step = MathF.Round(MathF.Log2(MathF.Max(4f, pixelSize) / 16f) * 12f) / 12f;
        return MathF.Max(4f, MathF.Round(16f * MathF.Pow(2f, step)));
    }

    private sealed class SizeHistory
    {
        public float Size;
        public float StillSeconds;
    }

    // Real time, not frames: a hit-stop holds a popping label still for a few frames, which at a high frame rate
    // would otherwise pass for rest and render glyphs of that passing size.
    private const float StillSecondsForExactSize = 7.5f / 60f;

    /// <summary>The real time the frame being drawn stands for (the clock's unscaled step): how long a text whose size
    /// holds still has been still.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    // Weak keys: labels that are destroyed (popups) drop out on their own.
    private readonly ConditionalWeakTable<object, SizeHistory> _sizes = new();

    internal bool IsChanging(object owner, float pixelSize, float restingSize)
    {
        if (!_sizes.TryGetValue(owner, out var h))
        {
            // A text first seen away from its resting size (a label born mid-pop) is on its way somewhere.
            bool away = restingSize >= 4f && MathF.Abs(pixelSize - restingSize) > 0.5f;
            _sizes.Add(owner, new SizeHistory { Size = pixelSize, StillSeconds = away ? 0f : StillSecondsForExactSize });
            return away;
        }
        if (MathF.Abs(h.Size - pixelSize) > 0.01f)
        {
            h.Size = pixelSize;
            h.StillSeconds = 0f;
        }
        else if (h.StillSeconds < StillSecondsForExactSize) h.StillSeconds += FrameSeconds;
        return h.StillSeconds < StillSecondsForExactSize;
    }

    // Keyed by the font at its size (fill and each outline ring are fonts of their own) and the line.
    private readonly Dictionary<(SpriteFontBase Font, string Line), (float Width, float Area)> _measured = new();

    /// <summary>
    /// A line's advance and the summed quads of its glyphs in a font at its size, measured once per font and line: most
    /// texts stay the same from frame to frame, and measuring each one every frame (every glyph and kerning pair looked
    /// up) was a fair part of drawing a screen full of them.
    /// </summary>
    private (float Width, float Area) Measured(SpriteFontBase font, string line)
    {
        if (_measured.TryGetValue((font, line), out var cached)) return cached;
        if (_measured.Count > 1024) _measured.Clear();
        float area = 0f;
        foreach (var g in font.GetGlyphs(line, XnaVector2.Zero)) area += (float)g.Bounds.Width * g.Bounds.Height;
        var measured = (font.MeasureString(line).X, area);
        _measured[(font, line)] = measured;
        return measured;
    }

    /// <summary>
    /// A box (picture pixels) that holds everything <see cref="Draw"/> would draw for the text, outline and shadow
    /// included, with room to spare for glyphs reaching past their advance or line; empty for no text.
    /// </summary>
    public RectF Extent(string text, RectF rect, float pixelSize, bool bold, TextAlign align, float outlineWidthPx,
        XnaVector2 shadowOffsetPx)
    {
        if (string.IsNullOrEmpty(text) || pixelSize < 1f) return default;
        float snapped = MathF.Max(4f, MathF.Round(pixelSize));
        float glyphScale = pixelSize / snapped;
        var font = Font(snapped, bold);
        var lines = Lines(text);
        float lineHeight = font.LineHeight * glyphScale;
        float top = rect.Y + (rect.Height - lineHeight * lines.Length) / 2f;
        float left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            float width = Measured(font, lines[i]).Width * glyphScale;
            float x = LineX(rect, width, align);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + width);
        }
        if (left > right) return default;
        // Sizes may differ a little from the resting one (see Draw), and glyphs overhang: half the size spares plenty.
        float spare = MathF.Max(0f, outlineWidthPx) + MathF.Max(MathF.Abs(shadowOffsetPx.X), MathF.Abs(shadowOffsetPx.Y)) + pixelSize * 0.5f + 2f;
        return new RectF(left - spare, top - spare, right - left + 2f * spare, lineHeight * lines.Length + 2f * spare);
    }

    /// <summary>Where a line <paramref name="width"/> wide starts in <paramref name="rect"/>.</summary>
    internal static float LineX(RectF rect, float width, TextAlign align) => align switch
    {
        TextAlign.Left => rect.X,
        TextAlign.Right => rect.X + rect.Width - width,
        _ => rect.X + (rect.Width - width) / 2f,
    };

    /// <summary>Width and height of a single line in picture pixels.</summary>
    public XnaVector2 Measure(string text, float pixelSize, bool bold) => Font(pixelSize, bold).MeasureString(text);

    private string[] Lines(string text)
    {
        if (_lines.TryGetValue(text, out var cached)) return cached;
        // Labels that change every frame (timers) would grow this forever; start over now and then.
        if (_lines.Count > 512) _lines.Clear();
        var split = text.Replace("\r", "").Split('\n');
        _lines[text] = split;
        return split;
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
        foreach (var system in _outlines.Values) system.Dispose();
        foreach (var face in _faces.Values) face.Dispose();
        // The font library leaves its pages to the device; these are ours.
        foreach (var page in _pageTextures) page.Dispose();
    }
}
