/*
 * Pins down the colour arithmetic behind button tints and sprite drawing, with float results
 * compared to four decimals and premultiplied ones as exact bytes.
 */
using Pulp.Desktop.Rendering;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;

namespace Pulp.Desktop.Tests.Rendering;

public class ColorMathTests
{
    [Theory]
    [InlineData(ButtonVisual.Normal, 0.5f, 0.5f, 0.5f, 1f)]
    [InlineData(ButtonVisual.Hover, 0.54f, 0.54f, 0.54f, 1f)]
    [InlineData(ButtonVisual.Pressed, 0.425f, 0.425f, 0.425f, 1f)]
    public void Button_states_tint_the_image(ButtonVisual visual, float r, float g, float b, float a)
    {
        // Hover multiplies the colour by 1.08 (0.5 to 0.54) and pressed by 0.85 (0.5 to 0.425),
        // and both leave alpha alone.
        var c = ColorMath.ButtonTint(new Color(0.5f, 0.5f, 0.5f, 1f), visual);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    [Fact]
    public void Hover_never_goes_past_full_brightness_and_disabled_is_grey_and_dimmer()
    {
        var hover = ColorMath.ButtonTint(Color.White, ButtonVisual.Hover);
        Assert.Equal(Color.White, hover);
        var green = new Color(0.3f, 0.9f, 0.2f, 1f);
        var off = ColorMath.ButtonTint(green, ButtonVisual.Disabled);
        // Green leads red by 0.6 before, so less than 0.3 may remain.
        Assert.True(off.G - off.R < (green.G - green.R) / 2f, "most of the hue is gone");
        Assert.True(off.G < green.G && off.A < 1f);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, 1f, 255, 128, 0, 255)]
    [InlineData(1f, 1f, 1f, 0.5f, 1f, 128, 128, 128, 128)]
    [InlineData(1f, 0f, 0f, 1f, 0.25f, 64, 0, 0, 64)]
    [InlineData(2f, -1f, 0f, 1.5f, 1f, 255, 0, 0, 255)]  // out-of-range values are clamped
    public void Straight_colours_become_premultiplied_tints(float r, float g, float b, float a, float alpha, int er, int eg, int eb, int ea)
    {
        // Colour is multiplied by both alphas, then scaled and rounded: red 1 at alpha 1 x 0.25
        // gives 63.75, stored as 64. Clamping comes first, so 2 at alpha 1.5 still gives 255.
        var x = ColorMath.Premultiply(new Color(r, g, b, a), alpha);
        Assert.Equal((er, eg, eb, ea), ((int)x.R, (int)x.G, (int)x.B, (int)x.A));
    }
}
