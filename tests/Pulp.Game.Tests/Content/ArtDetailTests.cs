using Pulp.Game.Content;

namespace Pulp.Game.Tests.Content;

/// <summary>Art is rasterized at its natural resolution except where a picture asks for another share.</summary>
public class ArtDetailTests
{
    [Fact]
    public void Only_the_soft_vignette_asks_for_less_detail_and_only_art_drawn_enlarged_for_more()
    {
        foreach (string name in Art.AllNames())
        {
            float expected = name switch
            {
                "ui/vignette" => 0.25f,
                "chute" or "ui/icon_star" => 1.5f,
                "ui/scrim" => 2f,
                _ => 1f,
            };
            Assert.True(Art.Get(name).Detail == expected, $"{name}: detail {Art.Get(name).Detail}, expected {expected}");
        }
    }
}
