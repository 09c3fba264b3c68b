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

    [Fact]
    public void Only_the_two_full_screen_adverts_are_brought_in_on_demand()
    {
        foreach (string name in Art.AllNames())
        {
            bool expected = name is "ads/rewarded" or "ads/interstitial";
            Assert.True(Art.Get(name).OnDemand == expected, $"{name}: on demand {Art.Get(name).OnDemand}");
        }
    }
}
