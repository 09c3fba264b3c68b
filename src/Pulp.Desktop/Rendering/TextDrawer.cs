using System.Runtime.CompilerServices;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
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
    private static readonly (float X, float Y)[] OutlineOffsets =
    {
        // Diagonals at the same distance as the sides, so the outline is round rather than square.
        (-0.7071f, -0.7071f), (0, -1), (0.7071f, -0.7071f), (-1, 0), (1, 0), (-0.7071f, 0.7071f), (0, 1), (0.7071f, 0.7071f),
    };

    private const int AtlasSize = 2048;

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;
    private readonly Dictionary<string, string[]> _lines = new(StringComparer.Ordinal);

    public TextDrawer(byte[] regular, byte[] bold)
    {
        // Atlas pages big enough for every size the game uses, so no new page (a texture and a stall) is made mid-game.
        var settings = new FontSystemSettings { TextureWidth = AtlasSize, TextureHeight = AtlasSize };
        _regular = new FontSystem(settings);
        _regular.AddFont(regular);
        _bold = new FontSystem(settings);
        _bold.AddFont(bold.Length > 0 ? bold : regular);
    }

    /// <summary>A font for <paramref name="pixelSize"/> picture pixels (rounded, so sizes share glyph caches).</summary>
    public SpriteFontBase Font(float pixelSize, bool bold) =>
        (bold ? _bold : _regular).GetFont(MathF.Max(4f, MathF.Round(pixelSize)));

    /// <summary>
    /// Draws <paramref name="text"/> in <paramref name="rect"/> (picture pixels), aligned horizontally and centred
    /// vertically; shadow, outline and fill colours are straight-alpha and get <paramref name="alpha"/> on top.
    /// Returns the area drawn in picture pixels, counting each copy of a line by its box.
    /// </summary>
    public float Draw(SpriteBatch batch, string text, RectF rect, float pixelSize, bool bold, TextAlign align,
        Color color, Color outline, float outlineWidthPx, Color shadow, XnaVector2 shadowOffsetPx, float alpha, object? owner = null)
    {
        if (string.IsNullOrEmpty(text) || alpha <= 0f || pixelSize < 1f) return 0f;
        float area = 0f;
        // Text whose size is changing (popping labels, pressed buttons) would need glyphs for every size it passes
        // through: it is rendered at a size from a short ladder and scaled the rest of the way. Once its size has
        // held still for a few frames it gets glyphs of its exact size again, so text at rest is always crisp.
        float snapped = owner != null && IsChanging(owner, pixelSize) ? LadderSize(pixelSize) : MathF.Max(4f, MathF.Round(pixelSize));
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
        var outlineTint = hasOutline ? ColorMath.Premultiply(outline, alpha) : default;

        for (int i = 0; i < lines.Length; i++, y += lineHeight)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            float width = font.MeasureString(line).X * glyphScale;
            float x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) / 2f,
            };
            var at = new XnaVector2(MathF.Round(x), MathF.Round(y));
            int copies = 1 + (hasShadow ? 1 : 0) + (hasOutline ? (outlineWidthPx > 2.5f ? 16 : 8) : 0);
            area += GlyphArea(font, line, snapped, bold) * glyphScale * glyphScale * copies;
            if (hasShadow) font.DrawText(batch, line, at + shadowOffsetPx, shadowTint, 0f, default, scale);
            if (hasOutline)
            {
                foreach (var (ox, oy) in OutlineOffsets)
                    font.DrawText(batch, line, at + new XnaVector2(MathF.Round(ox * outlineWidthPx), MathF.Round(oy * outlineWidthPx)), outlineTint, 0f, default, scale);
                // Wide outlines leave notches between the eight copies on curves; a ring at half the width fills them.
                if (outlineWidthPx > 2.5f)
                {
                    float half = outlineWidthPx / 2f;
                    foreach (var (ox, oy) in OutlineOffsets)
                        font.DrawText(batch, line, at + new XnaVector2(MathF.Round(ox * half), MathF.Round(oy * half)), outlineTint, 0f, default, scale);
                }
            }
            font.DrawText(batch, line, at, fill, 0f, default, scale);
        }
        return area;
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
        public int StillFrames;
    }

    private const int StillFramesForExactSize = 8;

    // Weak keys: labels that are destroyed (popups) drop out on their own.
    private readonly ConditionalWeakTable<object, SizeHistory> _sizes = new();

    private bool IsChanging(object owner, float pixelSize)
    {
        if (!_sizes.TryGetValue(owner, out var h))
        {
            _sizes.Add(owner, new SizeHistory { Size = pixelSize, StillFrames = StillFramesForExactSize });
            return false;
        }
        if (MathF.Abs(h.Size - pixelSize) > 0.01f)
        {
            h.Size = pixelSize;
            h.StillFrames = 0;
        }
        else if (h.StillFrames < StillFramesForExactSize) h.StillFrames++;
        return h.StillFrames < StillFramesForExactSize;
    }

    private readonly Dictionary<(string Line, float Size, bool Bold), float> _glyphAreas = new();

    /// <summary>The summed quads of a line's glyphs at a glyph size (measured once per line and size).</summary>
    private float GlyphArea(SpriteFontBase font, string line, float size, bool bold)
    {
        if (_glyphAreas.TryGetValue((line, size, bold), out float cached)) return cached;
        if (_glyphAreas.Count > 1024) _glyphAreas.Clear();
        float area = 0f;
        foreach (var g in font.GetGlyphs(line, XnaVector2.Zero)) area += (float)g.Bounds.Width * g.Bounds.Height;
        _glyphAreas[(line, size, bold)] = area;
        return area;
    }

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
    }
}
