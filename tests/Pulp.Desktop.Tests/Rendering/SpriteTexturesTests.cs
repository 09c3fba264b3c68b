/*
 * Checks two calculations of SpriteTextures: the pixel size a picture gets, and the box of fully
 * opaque pixels found in its RGBA bytes. Sizes are compared with worked numbers. Opaque boxes are
 * checked pixel by pixel and then against a slow search over every possible box, which is why the
 * pictures built by Panel are small.
 */
using System.Numerics;
using Pulp.Desktop.Rendering;

namespace Pulp.Desktop.Tests.Rendering;

public class SpriteTexturesTests
{
    /// <summary>
    /// In the capped row both sides shrink by 4096/6000, so a height of 1000 becomes 682.67 and is
    /// expected as 683: rounded, not cut off.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 1f, 100, 100)]
    [InlineData(300, 96, 1f, 300, 96)]
    [InlineData(300, 96, 2f, 600, 192)]
    [InlineData(660, 1080, 2f, 1320, 2160)]
    [InlineData(6000, 1000, 1f, 4096, 683)]  // capped at 4096, aspect kept
    [InlineData(0.5f, 0.5f, 1f, 2, 2)]        // never below 2×2
    [InlineData(24, 32, 0.5f, 12, 16)]
    public void Pixel_size_is_svg_size_times_scale(float w, float h, float scale, int ew, int eh)
    {
        Assert.Equal((ew, eh), SpriteTextures.PixelSize(new Vector2(w, h), scale));
    }

    /// <summary>
    /// Detail multiplies the size along with the scale: 540 × 0.25 × 2 = 270. Details of 0 and 3
    /// give the same size as 1, while 1.5 is still honoured, so the upper limit lies somewhere from
    /// 1.5 to below 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 540, 960)]
    [InlineData(0.25f, 1f, 135, 240)]
    [InlineData(0.25f, 2f, 270, 480)]
    [InlineData(1.5f, 1f, 810, 1440)]
    [InlineData(0f, 1f, 540, 960)]       // out of range: natural detail
    [InlineData(3f, 1f, 540, 960)]
    public void Art_gets_the_share_of_the_pixels_it_asks_for(float detail, float scale, int ew, int eh)
    {
        var sprite = new Pulp.Engine.Rendering.Sprite("soft", "<svg/>", new Vector2(540, 960), detail);
        Assert.Equal((ew, eh), SpriteTextures.PixelSize(sprite, scale));
    }

    // A panel-like picture: see-through margin with rounded corners around an opaque body, an optional see-through
    // hole inside (a window in the art), and a faint (not fully opaque) pixel that must never count as solid.
    private static byte[] Panel(int w, int h, int margin, (int X, int Y, int W, int H)? hole, (int X, int Y)? faint)
    {
        // A new array is all zeros and only each pixel's fourth byte, its alpha, is written below,
        // so the colours stay 0.
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool inside = x >= margin && x < w - margin && y >= margin && y < h - margin;
                // Cut the body's corners like a rounded rectangle.
                int dx = Math.Min(x - margin, w - margin - 1 - x), dy = Math.Min(y - margin, h - margin - 1 - y);
                // dx and dy count pixels from the nearest side and the nearest top or bottom of
                // the body. At 64 wide with margin 4 the body spans x 4 to 59, but its top row (dy
                // = 0) is opaque only from 8 to 55.
                if (inside && dx + dy < 4) inside = false;
                if (hole is { } o && x >= o.X && x < o.X + o.W && y >= o.Y && y < o.Y + o.H) inside = false;
                rgba[(y * w + x) * 4 + 3] = inside ? (byte)255 : (byte)0;
            }
        // Written after the body, so it overrides an opaque pixel. 254 is one short of opaque,
        // which catches a test for "nearly 255".
        if (faint is { } f) rgba[(f.Y * w + f.X) * 4 + 3] = 254;
        return rgba;
    }

    /// <summary>
    /// The tiny panel does hold an opaque box of 6×6 pixels, yet none is expected: SolidArea has to
    /// turn down boxes that are too small, not just report the largest.
    /// </summary>
    public static TheoryData<string, byte[], int, int, bool> SolidCases => new()
    {
        { "rounded panel", Panel(64, 48, 4, null, null), 64, 48, true },
        { "hole near the top", Panel(64, 48, 4, (20, 8, 10, 6), null), 64, 48, true },
        { "hole in the middle", Panel(64, 48, 4, (30, 20, 4, 4), null), 64, 48, true },
        { "one faint pixel", Panel(64, 48, 4, null, (40, 20)), 64, 48, true },
        // Too small to be worth clipping around, or nothing opaque at all.
        { "tiny", Panel(12, 12, 1, null, null), 12, 12, false },
        { "nothing opaque", new byte[32 * 32 * 4], 32, 32, false },
    };

    [Theory]
    [MemberData(nameof(SolidCases))]
    public void The_solid_area_is_the_largest_box_of_fully_opaque_pixels(string name, byte[] rgba, int w, int h, bool expectSome)
    {
        var solid = SpriteTextures.SolidArea(rgba, w, h);
        if (!expectSome)
        {
            Assert.True(solid.IsEmpty, $"{name}: expected none, got {solid}");
            return;
        }
        // The solid area comes as fractions of the picture's width and height. Scaling back in
        // floats can land just under a whole pixel, so the values are rounded; a bare cast would
        // drop such an edge by one.
        var box = new System.Drawing.Rectangle((int)MathF.Round(solid.X * w), (int)MathF.Round(solid.Y * h),
            (int)MathF.Round(solid.Width * w), (int)MathF.Round(solid.Height * h));
        for (int y = box.Top; y < box.Bottom; y++)
            for (int x = box.Left; x < box.Right; x++)
                Assert.True(rgba[(y * w + x) * 4 + 3] == 255, $"{name}: ({x}, {y}) is inside the solid area {box} but not opaque");
        // Only the areas are compared, so when several boxes tie for largest, either one passes.
        // The loop above is still needed, as a box of the right area could lie over see-through
        // pixels.
        Assert.Equal(LargestOpaqueAreaByTrying(rgba, w, h), box.Width * box.Height);
    }

    // Every box, checked with a table of opaque-pixel counts: slow, but plainly right.
    private static int LargestOpaqueAreaByTrying(byte[] rgba, int w, int h)
    {
        // sums[y, x] counts the opaque pixels above row y and left of column x. The extra first
        // row and column stay 0, so boxes touching the top or left edge need no special case.
        var sums = new int[h + 1, w + 1];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                sums[y + 1, x + 1] = sums[y, x + 1] + sums[y + 1, x] - sums[y, x] + (rgba[(y * w + x) * 4 + 3] == 255 ? 1 : 0);
        int best = 0;
        for (int y0 = 0; y0 < h; y0++)
            for (int y1 = y0 + 1; y1 <= h; y1++)
                for (int x0 = 0; x0 < w; x0++)
                    for (int x1 = x0 + 1; x1 <= w; x1++)
                    {
                        int area = (y1 - y0) * (x1 - x0);
                        // Four corner lookups give the box's opaque count, and the box is solid
                        // when that equals its area. y1 and x1 are exclusive: rows 1 to 3 and
                        // columns 2 to 5 make 2 × 3 = 6. A 64×48 picture has about 2.4 million
                        // boxes, so counting pixels in each would take far longer.
                        if (area > best && sums[y1, x1] - sums[y0, x1] - sums[y1, x0] + sums[y0, x0] == area) best = area;
                    }
        return best;
    }
}
