/*
 * Checks the glyph outlines made by OutlineFontSource, which wraps a loaded font and grows each
 * glyph by a radius. One test compares a ring with the plain glyph from the same font, in metrics
 * and in pixels. The other feeds random coverage to the quick Dilate and to the slow
 * DilateByEveryOffset and expects identical bytes.
 */
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Pulp.Desktop.Text;

namespace Pulp.Desktop.Tests.Text;

public class OutlineFontSourceTests
{
    /// <summary>
    /// Bold may come back empty when only a regular face was found, so regular stands in for it.
    /// </summary>
    private static byte[] Font()
    {
        Assert.True(FontLocator.TryFind(out var regular, out var bold, out _), "a UI font is installed");
        return bold.Length > 0 ? bold : regular;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void A_ring_glyph_is_the_glyph_grown_by_the_radius_on_every_side(int radius)
    {
        var inner = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(Font());
        using var ring = new OutlineFontSource(new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(Font()), radius);
        int id = inner.GetGlyphId('O')!.Value;
        inner.GetGlyphMetrics(id, 64, out int advance, out int x0, out int y0, out int x1, out int y1);
        ring.GetGlyphMetrics(id, 64, out int ringAdvance, out int rx0, out int ry0, out int rx1, out int ry1);
        // The advance must not grow with the ring, or outlined text would be spaced wider than the
        // text it surrounds.
        Assert.Equal(advance, ringAdvance);
        int m = ring.Margin;
        Assert.Equal((x0 - m, y0 - m, x1 + m, y1 + m), (rx0, ry0, rx1, ry1));

        int w = x1 - x0, h = y1 - y0, rw = rx1 - rx0, rh = ry1 - ry0;
        var glyph = new byte[w * h];
        inner.RasterizeGlyphBitmap(id, 64, glyph, 0, w, h, w);
        var rings = new byte[rw * rh];
        ring.RasterizeGlyphBitmap(id, 64, rings, 0, rw, rh, rw);

        // Along the middle row: the ring starts `radius` pixels before the glyph's first solid pixel, and covers the glyph.
        int row = h / 2;
        // FindIndex returns a position in the whole array, so the row's start is taken off to get
        // a column. A value of 128, about half coverage, counts as solid.
        int first = Array.FindIndex(glyph, row * w, w, v => v >= 128) - row * w;
        int ringFirst = Array.FindIndex(rings, (row + m) * rw, rw, v => v >= 128) - (row + m) * rw;
        // Taking off the margin puts the ring in the glyph's own columns. With radius 2 and a
        // glyph starting at column 5, the ring must start at 2 or 3; the spare pixel allows for
        // soft edges.
        Assert.InRange(ringFirst - m, first - radius - 1, first - radius);
        for (int x = 0; x < w; x++) Assert.True(rings[(row + m) * rw + x + m] >= glyph[row * w + x]);
    }

    [Theory]
    [InlineData(1, 7, 9)]
    [InlineData(2, 30, 20)]
    [InlineData(4, 1, 12)]
    [InlineData(6, 41, 37)]
    [InlineData(11, 25, 60)]
    public void The_quick_ring_matches_trying_every_offset_of_the_disc(int radius, int w, int h)
    {
        using var ring = new OutlineFontSource(new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(Font()), radius);
        // The seed is fixed by the case, so a failure repeats with the same pixels.
        var random = new Random(radius * 1000 + w);
        var glyph = new byte[w * h];
        // Soft blobs with solid cores and empty gaps, like glyph coverage, plus stray single pixels.
        for (int i = 0; i < glyph.Length; i++) glyph[i] = (byte)(random.Next(3) == 0 ? 0 : random.Next(4) == 0 ? 255 : random.Next(256));
        // The offset of 3 and the 5 spare bytes per row lie outside the ring. Whole buffers are
        // compared, so a stray write there by one method alone shows up.
        int m = ring.Margin, ow = w + 2 * m, oh = h + 2 * m, stride = ow + 5, start = 3;
        var quick = new byte[start + stride * oh];
        var plain = new byte[start + stride * oh];
        ring.Dilate(glyph, w, h, quick, start, ow, oh, stride);
        ring.DilateByEveryOffset(glyph, w, h, plain, start, ow, oh, stride);
        Assert.Equal(plain, quick);

        // A slot cut shorter than the ring (the atlas may give less room) is filled alike as far as it goes.
        Array.Clear(quick);
        // Both buffers are emptied, or bytes left from the full-size run would hide pixels the
        // shorter run failed to write.
        Array.Clear(plain);
        ring.Dilate(glyph, w, h, quick, start, ow - 2, oh - 1, stride);
        ring.DilateByEveryOffset(glyph, w, h, plain, start, ow - 2, oh - 1, stride);
        Assert.Equal(plain, quick);
    }
}
