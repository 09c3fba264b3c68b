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

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;
    private readonly Dictionary<string, string[]> _lines = new(StringComparer.Ordinal);

    public TextDrawer(byte[] regular, byte[] bold)
    {
        _regular = new FontSystem();
        _regular.AddFont(regular);
        _bold = new FontSystem();
        _bold.AddFont(bold.Length > 0 ? bold : regular);
    }

    /// <summary>A font for <paramref name="pixelSize"/> picture pixels (rounded, so sizes share glyph caches).</summary>
    public SpriteFontBase Font(float pixelSize, bool bold) =>
        (bold ? _bold : _regular).GetFont(MathF.Max(4f, MathF.Round(pixelSize)));

    /// <summary>
    /// Draws <paramref name="text"/> in <paramref name="rect"/> (picture pixels), aligned horizontally and centred
    /// vertically; shadow, outline and fill colours are straight-alpha and get <paramref name="alpha"/> on top.
    /// </summary>
    public void Draw(SpriteBatch batch, string text, RectF rect, float pixelSize, bool bold, TextAlign align,
        Color color, Color outline, float outlineWidthPx, Color shadow, XnaVector2 shadowOffsetPx, float alpha)
    {
        if (string.IsNullOrEmpty(text) || alpha <= 0f || pixelSize < 1f) return;
        var font = Font(pixelSize, bold);
        var lines = Lines(text);
        float lineHeight = font.LineHeight;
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
            float width = font.MeasureString(line).X;
            float x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) / 2f,
            };
            var at = new XnaVector2(MathF.Round(x), MathF.Round(y));
            if (hasShadow) font.DrawText(batch, line, at + shadowOffsetPx, shadowTint);
            if (hasOutline)
            {
                foreach (var (ox, oy) in OutlineOffsets)
                    font.DrawText(batch, line, at + new XnaVector2(MathF.Round(ox * outlineWidthPx), MathF.Round(oy * outlineWidthPx)), outlineTint);
                // Wide outlines leave notches between the eight copies on curves; a ring at half the width fills them.
                if (outlineWidthPx > 2.5f)
                {
                    float half = outlineWidthPx / 2f;
                    foreach (var (ox, oy) in OutlineOffsets)
                        font.DrawText(batch, line, at + new XnaVector2(MathF.Round(ox * half), MathF.Round(oy * half)), outlineTint);
                }
            }
            font.DrawText(batch, line, at, fill);
        }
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
