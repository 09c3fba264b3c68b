/*
 * Checks that glyph bitmaps rendered ahead into a PreparedGlyphs store are handed out in place of
 * a fresh rasterization, with the same bytes. The first test fills the store by hand and wraps a
 * counting fake, so it can tell which asks reach the wrapped source. The second lets
 * TextDrawer.Prepare fill the store from an installed font, then compares each entry with what the
 * face itself renders. Both rely on an entry leaving the store when it is taken, which Count
 * shows.
 */
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Pulp.Desktop.Rendering;
using Pulp.Desktop.Text;

namespace Pulp.Desktop.Tests.Text;

public class PreparedFontSourceTests
{
    // Fills every slot it is asked for with 9s and counts the asks.
    private sealed class NinesSource : IFontSource
    {
        public int Rasterized;
        public int? GetGlyphId(int codepoint) => codepoint;
        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) => (ascent, descent, lineHeight) = (10, -2, 12);
        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            (advance, x0, y0, x1, y1) = (4, 0, 0, 3, 2);
        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) => 0;
        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
        {
            Rasterized++;
            for (int y = 0; y < outHeight; y++)
                for (int x = 0; x < outWidth; x++) buffer[startIndex + y * outStride + x] = 9;
        }
        public void Dispose() { }
    }

    [Fact]
    public void A_glyph_rendered_ahead_fills_its_slot_once_and_every_other_ask_goes_to_the_wrapped_source()
    {
        var glyphs = new PreparedGlyphs();
        var inner = new NinesSource();
        var source = new PreparedFontSource(inner, glyphs, bold: true, radius: 2);
        glyphs.Add(new PreparedGlyphs.Key(true, 2, 7, 20f), 3, 2, [1, 2, 3, 4, 5, 6]);
        glyphs.Add(new PreparedGlyphs.Key(true, 2, 8, 20f), 3, 2, [1, 2, 3, 4, 5, 6]);

        // Three rows of 8 bytes. A 3×2 glyph at start 5 with stride 8 lands on 5..7 and 13..15, so
        // byte 8 must stay 0: a copy that ignored the stride would write there.
        var buffer = new byte[24];
        source.RasterizeGlyphBitmap(7, 20f, buffer, 5, 3, 2, 8);
        Assert.Equal(0, inner.Rasterized);
        Assert.Equal(new byte[] { 1, 2, 3 }, buffer[5..8]);
        Assert.Equal(new byte[] { 4, 5, 6 }, buffer[13..16]);
        Assert.Equal(0, buffer[8]);

        // Taken once; another face, ring, size or slot is never served from it.
        source.RasterizeGlyphBitmap(7, 20f, buffer, 0, 3, 2, 3);
        new PreparedFontSource(inner, glyphs, bold: false, radius: 2).RasterizeGlyphBitmap(8, 20f, buffer, 0, 3, 2, 3);
        source.RasterizeGlyphBitmap(8, 21f, buffer, 0, 3, 2, 3);
        source.RasterizeGlyphBitmap(8, 20f, buffer, 0, 4, 2, 4);
        // Glyph 8 was never handed out, yet the store ends empty: the last ask matches its key but
        // wants a slot 4 wide, not 3, and that uses the entry up too.
        Assert.Equal(4, inner.Rasterized);
        Assert.Equal(0, glyphs.Count);
    }

    private static (byte[] Regular, byte[] Bold) Fonts()
    {
        Assert.True(FontLocator.TryFind(out var regular, out var bold, out _), "a UI font is installed");
        // An empty bold array means no bold face was found; the regular one then stands in, so the
        // bold cases still run.
        return (regular, bold.Length > 0 ? bold : regular);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(true, 4.4f)]
    public void Glyphs_rendered_ahead_are_byte_for_byte_what_the_face_renders_at_the_size_a_text_is_drawn_at(bool bold, float outline)
    {
        var (regular, boldData) = Fonts();
        using var drawer = new TextDrawer(regular, boldData);
        // No character repeats, so the 7 that are not spaces make 7 entries, or 14 with rings.
        const string text = "Pulp 42!";
        const float pixelSize = 33.4f; // drawn with glyphs of 33 px, the ring 4 px wide
        drawer.Prepare([new TextDrawer.TextSize(text, pixelSize, bold, outline)]);
        int radius = outline > 0f ? 4 : 0;
        // Each glyph, and its ring when the text has an outline.
        Assert.Equal(text.Count(c => c != ' ') * (radius > 0 ? 2 : 1), drawer.Prepared.Count);

        var stb = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
        using var face = stb.Load(bold ? boldData : regular);
        // The face is disposed by its own using, so neither wrapper may own it.
        IFontSource plain = radius > 0 ? new OutlineFontSource(face, radius, ownsInner: false) : face;
        var prepared = new PreparedFontSource(plain, drawer.Prepared, bold, radius, ownsInner: false);
        foreach (char c in text.Replace(" ", ""))
        {
            int id = plain.GetGlyphId(c)!.Value;
            plain.GetGlyphMetrics(id, 33f, out _, out int x0, out int y0, out int x1, out int y1);
            int w = x1 - x0, h = y1 - y0;
            var expected = new byte[w * h];
            var taken = new byte[w * h];
            plain.RasterizeGlyphBitmap(id, 33f, expected, 0, w, h, w);
            // Both sources give equal bytes, so only the drop in Count proves that these came from
            // the store.
            int before = drawer.Prepared.Count;
            prepared.RasterizeGlyphBitmap(id, 33f, taken, 0, w, h, w);
            Assert.Equal(before - 1, drawer.Prepared.Count);
            Assert.Equal(expected, taken);
        }
    }
}
