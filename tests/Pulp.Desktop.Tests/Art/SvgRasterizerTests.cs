/*
 * Checks how SVG text becomes pixels: four bytes each in the order red, green, blue, alpha, with
 * the colour premultiplied and the rows packed from the top down. The tests draw simple shapes
 * whose place can be worked out by hand, then look at single pixels through the Pixel helper. They
 * also cover fitting a viewBox into a target of another shape, measuring a drawing, and the
 * exceptions for unreadable text and empty sizes.
 */
using Pulp.Desktop.Art;

namespace Pulp.Desktop.Tests.Art;

public class SvgRasterizerTests
{
    private const string RedCircle =
        """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 100"><circle cx="50" cy="50" r="40" fill="#ff0000"/></svg>""";

    [Fact]
    public void Red_circle_is_red_in_the_middle_and_clear_in_the_corners()
    {
        byte[] px = SvgRasterizer.Rasterize(RedCircle, 64, 64);

        Assert.Equal(64 * 64 * 4, px.Length);
        // The radius of 40 in 100 becomes 25.6 pixels around (32, 32), while the corners lie about
        // 45 pixels away.
        Assert.Equal((255, 0, 0, 255), Pixel(px, 64, 32, 32));
        Assert.Equal((0, 0, 0, 0), Pixel(px, 64, 0, 0));
        Assert.Equal((0, 0, 0, 0), Pixel(px, 64, 63, 63));
    }

    [Fact]
    public void Half_transparent_fill_comes_out_premultiplied()
    {
        const string svg =
            """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><rect width="10" height="10" fill="#ffffff" fill-opacity="0.5"/></svg>""";
        var (r, g, b, a) = Pixel(SvgRasterizer.Rasterize(svg, 8, 8), 8, 4, 4);

        // Half of 255 is 127.5; the range leaves room for rounding.
        Assert.InRange(a, 126, 129);
        // Straight alpha would leave the colour at 255.
        Assert.InRange(r, a - 1, a + 1);
        Assert.InRange(g, a - 1, a + 1);
        Assert.InRange(b, a - 1, a + 1);
    }

    /// <summary>
    /// Worked out for 64x64 pixels: 100x50 is scaled by 0.64 to 64x32, which leaves 16 clear rows
    /// above and below, so rows 2 and 61 are empty and 32 is filled. A 20x20 viewBox is scaled by
    /// 3.2, so a square of 10 ends at pixel 32: 15 is inside and 48 outside.
    /// </summary>
    [Theory]
    // A wide drawing in a square target is centred with clear bands above and below.
    [InlineData("0 0 100 50", 0, 0, 100, 50, 32, 2, false)]
    [InlineData("0 0 100 50", 0, 0, 100, 50, 32, 32, true)]
    [InlineData("0 0 100 50", 0, 0, 100, 50, 32, 61, false)]
    // A viewBox that doesn't start at the origin is moved into view.
    [InlineData("200 300 10 10", 200, 300, 10, 10, 1, 1, true)]
    [InlineData("200 300 10 10", 200, 300, 10, 10, 62, 62, true)]
    // The top-left quarter of the drawing lands in the top-left quarter of the pixels.
    [InlineData("0 0 20 20", 0, 0, 10, 10, 15, 15, true)]
    [InlineData("0 0 20 20", 0, 0, 10, 10, 48, 48, false)]
    public void Drawing_bounds_are_fitted_into_the_pixels(string viewBox, int x, int y, int w, int h, int px, int py, bool filled)
    {
        string svg = $"""<svg xmlns="http://www.w3.org/2000/svg" viewBox="{viewBox}"><rect x="{x}" y="{y}" width="{w}" height="{h}" fill="#00ff00"/></svg>""";
        byte[] pixels = SvgRasterizer.Rasterize(svg, 64, 64);

        Assert.Equal(filled ? 255 : 0, Pixel(pixels, 64, px, py).A);
    }

    [Fact]
    public void Non_square_target_keeps_rows_and_columns_straight()
    {
        // A 2:1 drawing into a 2:1 target fills it edge to edge; a row/stride mix-up would smear it.
        const string svg =
            """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 20 10"><rect width="10" height="10" fill="#0000ff"/><rect x="10" width="10" height="10" fill="#ff0000"/></svg>""";
        byte[] px = SvgRasterizer.Rasterize(svg, 40, 20);

        // At a scale of 2 the blue half covers columns 0 to 19 and the red half 20 to 39; (39, 19)
        // is the very last pixel.
        Assert.Equal((0, 0, 255, 255), Pixel(px, 40, 5, 10));
        Assert.Equal((255, 0, 0, 255), Pixel(px, 40, 35, 10));
        Assert.Equal((255, 0, 0, 255), Pixel(px, 40, 39, 19));
    }

    [Fact]
    public void Measure_reports_the_viewbox_size()
    {
        var (w, h) = SvgRasterizer.Measure("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 120 80"/>""");

        Assert.Equal(120f, w);
        Assert.Equal(80f, h);
    }

    [Theory]
    [InlineData("this is not xml")]
    [InlineData("<svg")]
    [InlineData("")]
    public void Garbage_is_rejected_with_a_clear_error(string text)
    {
        // Text that isn't XML, a tag cut short and an empty string must all surface as the same
        // exception type, so callers have one to catch.
        Assert.Throws<InvalidDataException>(() => SvgRasterizer.Rasterize(text, 16, 16));
    }

    [Theory]
    [InlineData(0, 16)]
    [InlineData(16, 0)]
    [InlineData(-1, 16)]
    public void Empty_sizes_are_rejected(int w, int h)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SvgRasterizer.Rasterize(RedCircle, w, h));
    }

    /// <summary>
    /// The width must be the one the pixels were rendered with, since it sets the row length: in a
    /// 64-wide picture (32, 32) starts at byte (32 × 64 + 32) × 4 = 8320.
    /// </summary>
    internal static (int R, int G, int B, int A) Pixel(byte[] px, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }
}
