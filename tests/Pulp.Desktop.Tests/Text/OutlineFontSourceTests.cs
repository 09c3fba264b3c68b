using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Pulp.Desktop.Text;

namespace Pulp.Desktop.Tests.Text;

public class OutlineFontSourceTests
{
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
        int first = Array.FindIndex(glyph, row * w, w, v => v >= 128) - row * w;
        int ringFirst = Array.FindIndex(rings, (row + m) * rw, rw, v => v >= 128) - (row + m) * rw;
        Assert.InRange(ringFirst - m, first - radius - 1, first - radius);
        for (int x = 0; x < w; x++) Assert.True(rings[(row + m) * rw + x + m] >= glyph[row * w + x]);
    }
}
