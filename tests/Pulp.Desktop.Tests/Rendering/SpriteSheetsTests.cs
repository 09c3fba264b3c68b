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
}
