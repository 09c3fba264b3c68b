using System.Numerics;
using Pulp.Desktop.Rendering;

namespace Pulp.Desktop.Tests.Rendering;

public class SpriteTexturesTests
{
    [Theory]
    [InlineData(100, 100, 1f, 125, 125)]
    [InlineData(300, 96, 1f, 375, 120)]
    [InlineData(300, 96, 2f, 750, 240)]
    [InlineData(540, 960, 2f, 1152, 2048)]   // capped at 2048, aspect kept
    [InlineData(4000, 1000, 1f, 2048, 512)]
    [InlineData(0.5f, 0.5f, 1f, 2, 2)]        // never below 2×2
    [InlineData(24, 32, 0.5f, 15, 20)]
    public void Pixel_size_is_svg_size_times_scale_with_headroom(float w, float h, float scale, int ew, int eh)
    {
        Assert.Equal((ew, eh), SpriteTextures.PixelSize(new Vector2(w, h), scale));
    }
}
