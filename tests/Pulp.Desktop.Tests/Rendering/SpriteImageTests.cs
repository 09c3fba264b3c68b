using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Pulp.Desktop.Rendering;

namespace Pulp.Desktop.Tests.Rendering;

public class SpriteImageTests
{
    // A 100×60 picture of which the texture holds the 30×20 texels from (10, 5). Drawn about the picture's centre, the
    // quad starts at centre - origin: at 10 unflipped, and at 60 flipped, where the mirrored picture has texels 10..40.
    [Theory]
    [InlineData(SpriteEffects.None, 10f, 5f)]
    [InlineData(SpriteEffects.FlipHorizontally, 60f, 5f)]
    [InlineData(SpriteEffects.FlipVertically, 10f, 35f)]
    [InlineData(SpriteEffects.FlipHorizontally | SpriteEffects.FlipVertically, 60f, 35f)]
    public void A_cut_out_lands_where_its_texels_lie_in_the_whole_picture_flipped_or_not(SpriteEffects effects, float left, float top)
    {
        var origin = SpriteImage.CentreOrigin(10, 5, 30, 20, 100, 60, effects);
        Assert.Equal(new Vector2(left, top), new Vector2(50f, 30f) - origin);
    }

    [Fact]
    public void A_whole_picture_turns_about_its_centre() =>
        Assert.Equal(new Vector2(50f, 30f), SpriteImage.CentreOrigin(0, 0, 100, 60, 100, 60, SpriteEffects.FlipHorizontally));
}
