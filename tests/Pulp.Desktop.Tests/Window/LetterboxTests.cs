/*
 * Checks how a 540×960 portrait picture is fitted into a window of any shape, and how window
 * pixels are mapped back into that picture.
 */
using System.Numerics;
using Pulp.Desktop.Window;

namespace Pulp.Desktop.Tests.Window;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]   // landscape screen: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]     // tall window: bars above and below
    [InlineData(800, 900, 147, 0, 506, 900)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_picture_is_the_largest_centred_portrait_rectangle(int w, int h, int x, int y, int pw, int ph)
    {
        // For 1920×1080 the height is the limit: 1080 × 540 / 960 = 607.5, rounded to 608, and
        // (1920 − 608) / 2 = 656 is left on each side.
        Assert.Equal(new Letterbox(x, y, pw, ph), Letterbox.Fit(w, h));
    }

    [Fact]
    public void Scale_is_picture_height_over_the_reference_height()
    {
        Assert.Equal(2f, Letterbox.Fit(1080, 1920).Scale);
        Assert.Equal(1.125f, Letterbox.Fit(1920, 1080).Scale);
    }

    [Theory]
    [InlineData(1920, 1080, 656, 0, 0, 0)]
    [InlineData(1920, 1080, 960, 540, 270, 480)]
    [InlineData(1920, 1080, 1264, 1080, 540, 960)]
    [InlineData(1920, 1080, 100, 540, -493.8, 480)]  // in the left bar: outside the canvas
    [InlineData(540, 1200, 270, 120, 270, 0)]
    public void Window_pixels_map_to_reference_pixels(int w, int h, float wx, float wy, float cx, float cy)
    {
        // X goes by the rounded picture width, not by Scale: (100 − 656) × 540 / 608 = −493.8,
        // while dividing by 1.125 gives −494.2, outside the tolerance.
        var p = Letterbox.Fit(w, h).ToCanvas(wx, wy);
        Assert.Equal(new Vector2(cx, cy), p, new Vector2Tolerance(0.2f));
    }

    private sealed class Vector2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;
        /// <summary>
        /// Values within a tolerance count as equal, so only a constant hash keeps equal values on
        /// equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
