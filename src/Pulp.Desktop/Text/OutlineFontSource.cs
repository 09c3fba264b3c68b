using FontStashSharp.Interfaces;

namespace Pulp.Desktop.Text;

/// <summary>
/// A font whose glyphs are the outline ring of another font's glyphs: each glyph's coverage grown by a disc of
/// <see cref="Radius"/> pixels, on a bitmap <see cref="Margin"/> pixels larger on every side. A font system built on it puts
/// these rings in its own glyph atlas, so an outline is one quad per glyph drawn under the ordinary glyph, in any colour.
/// </summary>
internal sealed class OutlineFontSource : IFontSource
{
    private readonly IFontSource _inner;
    private readonly bool _ownsInner;
    private readonly (int Dx, int Dy, float Weight)[] _disc;

    /// <param name="ownsInner">False when <paramref name="inner"/> is shared with other rings and outlives this one.</param>
    public OutlineFontSource(IFontSource inner, int radius, bool ownsInner = true)
    {
        _inner = inner;
        _ownsInner = ownsInner;
        Radius = Math.Max(1, radius);
        // Offsets within the radius at full strength and a one-pixel soft rim beyond, like a glyph copy moved out by
        // the radius, whose own soft edge reaches that far.
        var disc = new List<(int, int, float)>();
        float reach = Radius + 1f;
        for (int dy = -Radius - 1; dy <= Radius + 1; dy++)
            for (int dx = -Radius - 1; dx <= Radius + 1; dx++)
            {
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float w = Math.Clamp(reach - d, 0f, 1f);
                if (w > 0f) disc.Add((dx, dy, w));
            }
        _disc = disc.ToArray();
        // The full-strength offsets of each row form one run about the centre; the rest is the soft rim.
        var rows = new List<(int, int)>();
        var rim = new List<(int, int, float)>();
        for (int dy = -Radius - 1; dy <= Radius + 1; dy++)
        {
            int half = -1;
            foreach (var (dx, y, w) in _disc)
                if (y == dy && w >= 1f) half = Math.Max(half, Math.Abs(dx));
            if (half >= 0) rows.Add((dy, half));
            foreach (var (dx, y, w) in _disc)
                if (y == dy && (w < 1f || Math.Abs(dx) > half)) rim.Add((dx, y, w));
        }
        _fullRows = rows.ToArray();
        _rim = rim.ToArray();
    }

    private readonly (int Dy, int Half)[] _fullRows;
    private readonly (int Dx, int Dy, float Weight)[] _rim;

    public int Radius { get; }

    /// <summary>How much larger than the plain glyph's bitmap a ring's is on each side (the radius and its soft rim).</summary>
    public int Margin => Radius + 1;

    public int? GetGlyphId(int codepoint) => _inner.GetGlyphId(codepoint);

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
        _inner.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        _inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        _inner.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);
        if (x1 <= x0 || y1 <= y0) return; // a space has no ring
        x0 -= Margin;
        y0 -= Margin;
        x1 += Margin;
        y1 += Margin;
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        // The slot asked for may be padded beyond the metrics; the ring fills its top-left like a plain glyph does.
        _inner.GetGlyphMetrics(glyphId, fontSize, out _, out int x0, out int y0, out int x1, out int y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;
        var glyph = new byte[w * h];
        _inner.RasterizeGlyphBitmap(glyphId, fontSize, glyph, 0, w, h, w);
        Dilate(glyph, w, h, buffer, startIndex, Math.Min(outWidth, w + 2 * Margin), Math.Min(outHeight, h + 2 * Margin), outStride);
    }

    /// <summary>
    /// Each output pixel takes the strongest glyph coverage within the disc around it. The disc's full-strength part is
    /// a stack of rows, so the strongest coverage along every row half-width is found first for the whole glyph; a
    /// pixel then looks at one value per row plus the soft rim instead of every offset (large text on a big screen has
    /// radii where that is ten times fewer reads). The result is the same as trying every offset.
    /// </summary>
    internal void Dilate(byte[] glyph, int w, int h, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        int m = Margin, r = Radius, span = w + 2 * m;
        // rows[a][gy, px]: the strongest coverage of glyph row gy within a of column px - m (nothing outside the glyph).
        var rows = new byte[(r + 1) * h * span];
        for (int gy = 0; gy < h; gy++)
            Buffer.BlockCopy(glyph, gy * w, rows, gy * span + m, w);
        for (int a = 1; a <= r; a++)
        {
            int prev = (a - 1) * h * span, cur = a * h * span;
            for (int gy = 0; gy < h; gy++)
                for (int px = 0; px < span; px++)
                {
                    int best = rows[prev + gy * span + px];
                    int left = px - m - a, right = px - m + a;
                    if ((uint)left < (uint)w && glyph[gy * w + left] > best) best = glyph[gy * w + left];
                    if ((uint)right < (uint)w && glyph[gy * w + right] > best) best = glyph[gy * w + right];
                    rows[cur + gy * span + px] = (byte)best;
                }
        }

        for (int y = 0; y < outHeight; y++)
            for (int x = 0; x < outWidth; x++)
            {
                int full = 0;
                for (int k = 0; k < _fullRows.Length; k++)
                {
                    var (dy, half) = _fullRows[k];
                    int gy = y - m + dy;
                    if ((uint)gy >= (uint)h) continue;
                    int v = rows[half * h * span + gy * span + x];
                    if (v > full) full = v;
                }
                float best = full;
                if (full < 255)
                {
                    for (int i = 0; i < _rim.Length; i++)
                    {
                        var (dx, dy, weight) = _rim[i];
                        int gx = x - m + dx, gy = y - m + dy;
                        if ((uint)gx >= (uint)w || (uint)gy >= (uint)h) continue;
                        float v = glyph[gy * w + gx] * weight;
                        if (v > best) best = v;
                    }
                }
                buffer[startIndex + y * outStride + x] = (byte)MathF.Round(best);
            }
    }

    /// <summary>The plain way: every offset of the disc for every pixel (what <see cref="Dilate"/> must match).</summary>
    internal void DilateByEveryOffset(byte[] glyph, int w, int h, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        for (int y = 0; y < outHeight; y++)
            for (int x = 0; x < outWidth; x++)
            {
                float best = 0f;
                for (int i = 0; i < _disc.Length; i++)
                {
                    var (dx, dy, weight) = _disc[i];
                    int gx = x - Margin + dx, gy = y - Margin + dy;
                    if ((uint)gx >= (uint)w || (uint)gy >= (uint)h) continue;
                    float v = glyph[gy * w + gx] * weight;
                    if (v > best) best = v;
                }
                buffer[startIndex + y * outStride + x] = (byte)MathF.Round(best);
            }
    }

    public void Dispose()
    {
        if (_ownsInner) (_inner as IDisposable)?.Dispose();
    }
}
