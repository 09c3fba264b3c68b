using Microsoft.Xna.Framework;
using Pulp.Desktop.Rendering;

namespace Pulp.Desktop.Tests.Rendering;

public class SpriteSheetsTests
{
    public static TheoryData<Point[]> Pictures => new()
    {
        new[] { new Point(48, 144) },
        // The shop's twelve knives at 1080×1920, and more than a row holds.
        Enumerable.Repeat(new Point(88, 340), 12).ToArray(),
        Enumerable.Range(0, 40).Select(i => new Point(60 + i * 3, 20 + i % 7 * 30)).ToArray(),
        // Sizes that would add up to powers of two.
        new[] { new Point(60, 60), new Point(62, 60) }, // 128 by 64 with the gaps
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Pictures_lie_apart_with_room_for_their_repeated_edges_on_a_sheet_whose_sides_are_no_powers_of_two(Point[] sizes)
    {
        var (spots, width, height) = SpriteSheets.Layout(sizes);
        // Each picture grown by one texel (its repeated edge) stays on the sheet and clear of every other one grown so.
        var grown = sizes.Select((s, i) => new Rectangle(spots[i].X - 1, spots[i].Y - 1, s.X + 2, s.Y + 2)).ToArray();
        for (int i = 0; i < grown.Length; i++)
        {
            Assert.True(grown[i].Left >= 0 && grown[i].Top >= 0 && grown[i].Right <= width && grown[i].Bottom <= height, $"picture {i} leaves the sheet");
            for (int j = i + 1; j < grown.Length; j++)
                Assert.False(grown[i].Intersects(grown[j]), $"pictures {i} and {j} touch");
        }
        Assert.True((width & (width - 1)) != 0 && (height & (height - 1)) != 0, $"{width}x{height}");
    }

    // A picture's kept texels land at its spot, offset as they lie in the whole picture; where they reach the whole
    // picture's edge the edge texels are repeated one texel out (corners too), elsewhere the gap stays see-through.
    [Fact]
    public void A_sheet_holds_each_picture_s_texels_with_its_edges_repeated_where_they_reach_the_picture_s_edge()
    {
        // 3x2 texels kept at the top of a 3x3 picture (touching its top, left and right), and 1x1 kept in the middle
        // of a 3x3 one (touching nothing). Texel values: picture, row, column, and 255 for alpha.
        var parts = new[] { new SpriteSheets.Part(0, 0, 3, 2, 3, 3), new SpriteSheets.Part(1, 1, 1, 1, 3, 3) };
        byte[] Texels(int picture, int w, int h)
        {
            var t = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    (t[(y * w + x) * 4], t[(y * w + x) * 4 + 1], t[(y * w + x) * 4 + 2], t[(y * w + x) * 4 + 3]) = ((byte)(picture + 1), (byte)y, (byte)x, 255);
            return t;
        }
        var spots = new[] { new Point(2, 2), new Point(8, 2) };
        const int W = 12, H = 8;
        var sheet = SpriteSheets.LayOut(parts, spots, [Texels(0, 3, 2), Texels(1, 1, 1)], W, H, bgra: false);
        (int, int, int, int) At(int x, int y) => (sheet[(y * W + x) * 4], sheet[(y * W + x) * 4 + 1], sheet[(y * W + x) * 4 + 2], sheet[(y * W + x) * 4 + 3]);

        Assert.Equal((1, 0, 0, 255), At(2, 2));
        Assert.Equal((1, 1, 2, 255), At(4, 3));
        Assert.Equal((1, 0, 0, 255), At(1, 1)); // top-left corner repeated
        Assert.Equal((1, 0, 2, 255), At(5, 1)); // top-right corner
        Assert.Equal((1, 1, 0, 255), At(1, 3)); // left edge
        Assert.Equal((1, 1, 2, 255), At(5, 3)); // right edge
        Assert.Equal((0, 0, 0, 0), At(3, 4)); // below: the kept part ends above the picture's bottom (its margin)
        Assert.Equal((0, 0, 0, 0), At(3, 5));

        Assert.Equal((2, 0, 0, 255), At(9, 3)); // the middle texel, at its place in the whole picture
        foreach (var (x, y) in new[] { (8, 3), (10, 3), (9, 2), (9, 4), (8, 2) }) Assert.Equal((0, 0, 0, 0), At(x, y));

        // Blue-first on request, nothing else changed.
        var bgra = SpriteSheets.LayOut(parts, spots, [Texels(0, 3, 2), Texels(1, 1, 1)], W, H, bgra: true);
        BgraTextures.Swizzle(bgra);
        Assert.Equal(sheet, bgra);
    }
}
