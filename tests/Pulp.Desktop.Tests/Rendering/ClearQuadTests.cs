using Microsoft.Xna.Framework.Graphics;
using Pulp.Desktop.Rendering;
using Pulp.Engine.Rendering;

namespace Pulp.Desktop.Tests.Rendering;

public class ClearQuadTests
{
    // A sprite fading out: only once its blended colour rounds to clear black may it go undrawn, since until then it
    // still moves pixels by a level.
    [Theory]
    [InlineData(1f, 1f, 1f, 0.0004f, "alpha", true)]
    [InlineData(1f, 1f, 1f, 0.0019f, "alpha", true)]
    [InlineData(1f, 1f, 1f, 0.002f, "alpha", false)]
    [InlineData(0f, 0f, 0f, 0.01f, "alpha", false)]   // a black shadow at 1 %: it darkens
    [InlineData(1f, 1f, 1f, 0.0004f, "additive", true)]
    [InlineData(1f, 1f, 1f, 0.0004f, "opaque", false)] // opaque, a clear quad still writes black
    [InlineData(1f, 1f, 1f, 1f, "alpha", false)]
    public void A_quad_is_left_out_only_where_it_would_leave_every_pixel_as_it_was(float r, float g, float b, float a, string blend, bool leftOut)
    {
        var state = blend switch { "opaque" => BlendState.Opaque, "additive" => BlendState.Additive, _ => BlendState.AlphaBlend };
        Assert.Equal(leftOut, FrameSurface.LeavesAsIs(ColorMath.Premultiply(new Color(r, g, b, a)), state));
    }
}
