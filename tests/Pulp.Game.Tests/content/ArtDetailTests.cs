using System.Globalization;
using System.Text.RegularExpressions;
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
    public void Every_picture_is_sized_by_its_view_box()
    {
        // Read here the plain way, with a regular expression, against the game's own reading of each picture.
        var box = new Regex("viewBox=\"([^\"]+)\"");
        foreach (string name in Art.AllNames())
        {
            var sprite = Art.Get(name);
            var m = box.Match(sprite.Svg);
            Assert.True(m.Success, $"{name} has no viewBox");
            var parts = m.Groups[1].Value.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
            var expected = new System.Numerics.Vector2(float.Parse(parts[2], CultureInfo.InvariantCulture), float.Parse(parts[3], CultureInfo.InvariantCulture));
            Assert.True(sprite.SvgSize == expected, $"{name}: {sprite.SvgSize}, its viewBox says {expected}");
        }
    }
}
