using System.Numerics;
using Pulp.Desktop.Rendering;

namespace Pulp.Desktop.Tests.Rendering;

public class SpriteTexturesTests
{
    [Theory]
    [InlineData(100, 100, 1f, 100, 100)]
    [InlineData(300, 96, 1f, 300, 96)]
    [InlineData(300, 96, 2f, 600, 192)]
    [InlineData(660, 1080, 2f, 1252, 2048)]  // capped at 2048, aspect kept
    [InlineData(4000, 1000, 1f, 2048, 512)]
    [InlineData(0.5f, 0.5f, 1f, 2, 2)]        // never below 2×2
    [InlineData(24, 32, 0.5f, 12, 16)]
    public void Pixel_size_is_svg_size_times_scale(float w, float h, float scale, int ew, int eh)
    {
        Assert.Equal((ew, eh), SpriteTextures.PixelSize(new Vector2(w, h), scale));
    }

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
}
