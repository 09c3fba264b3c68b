using Pulp.Desktop.Rendering;

namespace Pulp.Desktop.Tests.Rendering;

public class MarginsTests
{
    // A w×h picture, see-through but for an opaque box; every visible pixel's colour tells where it came from.
    private static byte[] Picture(int w, int h, int bx, int by, int bw, int bh)
    {
        var rgba = new byte[w * h * 4];
        for (int y = by; y < by + bh; y++)
            for (int x = bx; x < bx + bw; x++)
            {
                int i = (y * w + x) * 4;
                rgba[i] = (byte)x;
                rgba[i + 1] = (byte)y;
                rgba[i + 2] = 7;
                rgba[i + 3] = 255;
            }
        return rgba;
    }

    [Theory]
    [InlineData(120, 90, 30, 40, 20, 10, 24, 36, 36, 24)] // the box and a see-through ring, out to multiples of 12
    [InlineData(120, 90, 30, 40, 18, 10, 24, 36, 36, 24)] // ends at 47: its ring, 48, takes the next twelve
    [InlineData(120, 90, 30, 40, 17, 11, 24, 36, 24, 24)] // ends at 46: its ring ends on 48
    [InlineData(120, 90, 0, 0, 8, 6, 0, 0, 12, 12)] // at the corner there is no room for the ring on two sides
    [InlineData(120, 90, 112, 84, 8, 6, 108, 72, 12, 18)] // the far edges stop at the picture's
    public void The_visible_box_is_kept_with_a_ring_and_moved_to_the_start_row_by_row(
        int w, int h, int bx, int by, int bw, int bh, int ex, int ey, int ew, int eh)
    {
        var rgba = Picture(w, h, bx, by, bw, bh);
        var whole = (byte[])rgba.Clone();

        var kept = Margins.Cut(rgba, w, h);

        Assert.Equal(new Margins(ex, ey, ew, eh, w, h), kept);
        for (int y = 0; y < eh; y++)
            for (int x = 0; x < ew; x++)
                for (int c = 0; c < 4; c++)
                    Assert.Equal(whole[((ey + y) * w + ex + x) * 4 + c], rgba[(y * ew + x) * 4 + c]);
    }

    [Theory]
    [InlineData(1, 1, 38, 28)] // losing less than a tenth
    [InlineData(0, 0, 40, 30)] // nothing to lose
    [InlineData(0, 0, 0, 0)] // nothing visible at all
    public void Pictures_with_little_or_nothing_to_cut_are_kept_whole_and_untouched(int bx, int by, int bw, int bh)
    {
        var rgba = Picture(40, 30, bx, by, bw, bh);
        var whole = (byte[])rgba.Clone();

        var kept = Margins.Cut(rgba, 40, 30);

        Assert.True(kept.IsWhole);
        Assert.Equal(Margins.Whole(40, 30), kept);
        Assert.Equal(whole, rgba);
    }

    [Fact]
    public void A_faint_pixel_counts_as_visible()
    {
        var rgba = Picture(120, 90, 40, 40, 4, 4);
        rgba[(20 * 120 + 70) * 4 + 3] = 1; // a nearly see-through speck far from the box

        var kept = Margins.Cut(rgba, 120, 90);

        Assert.Equal(new Margins(36, 12, 36, 36, 120, 90), kept);
    }
}
