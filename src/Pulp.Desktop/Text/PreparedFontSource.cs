using FontStashSharp.Interfaces;

namespace Pulp.Desktop.Text;

/// <summary>
/// A font source that hands out the glyph bitmaps <see cref="PreparedGlyphs"/> holds for it, and rasterizes the rest
/// itself through the source it wraps. Everything else is the wrapped source's.
/// </summary>
internal sealed class PreparedFontSource : IFontSource
{
    private readonly IFontSource _inner;
    private readonly PreparedGlyphs _glyphs;
    private readonly bool _bold;
    private readonly int _radius;
    private readonly bool _ownsInner;

    /// <param name="radius">The outline ring's radius when <paramref name="inner"/> is a ring font, else 0.</param>
    public PreparedFontSource(IFontSource inner, PreparedGlyphs glyphs, bool bold, int radius, bool ownsInner = true)
    {
        _inner = inner;
        _glyphs = glyphs;
        _bold = bold;
        _radius = radius;
        _ownsInner = ownsInner;
    }

    public int? GetGlyphId(int codepoint) => _inner.GetGlyphId(codepoint);

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
        _inner.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
        _inner.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        _inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        if (_glyphs.TryTake(new PreparedGlyphs.Key(_bold, _radius, glyphId, fontSize), outWidth, outHeight, out var bitmap))
        {
            for (int y = 0; y < outHeight; y++) Buffer.BlockCopy(bitmap, y * outWidth, buffer, startIndex + y * outStride, outWidth);
            return;
        }
        _inner.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);
    }

    public void Dispose()
    {
        if (_ownsInner) _inner.Dispose();
    }
}
