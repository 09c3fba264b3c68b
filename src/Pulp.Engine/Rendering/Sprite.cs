using System.Numerics;

namespace Pulp.Engine.Rendering;

/// <summary>
/// A picture from vector art: a name, the SVG text, and its natural size. World sprites measure 100 SVG units per
/// scene metre; UI images are stretched to their rectangle. The host rasterizes the SVG at the window's pixel scale.
/// </summary>
public sealed class Sprite
{
    public const float SvgUnitsPerMetre = 100f;

    public Sprite(string name, string svg, Vector2 svgSize, float detail = 1f)
    {
        Name = name;
        Svg = svg;
        SvgSize = svgSize;
        Detail = detail > 0f && detail <= MaxDetail ? detail : 1f;
    }

    public string Name { get; }

    public string Svg { get; }

    /// <summary>Width and height of the SVG's view box.</summary>
    public Vector2 SvgSize { get; }

    /// <summary>The most <see cref="Detail"/> a picture may ask for.</summary>
    public const float MaxDetail = 2f;

    /// <summary>
    /// Pixels the picture is rasterized with per pixel of its natural size on screen, in (0, <see cref="MaxDetail"/>]:
    /// below 1 for art with nothing sharp in it (a soft gradient), which looks the same rasterized smaller and stretched
    /// at a fraction of the memory; above 1 for art the scene draws enlarged, so its edges stay crisp.
    /// </summary>
    public float Detail { get; }

    /// <summary>Natural size in scene metres.</summary>
    public Vector2 WorldSize => SvgSize / SvgUnitsPerMetre;

    /// <summary>Slot the host may use to cache its texture for this sprite.</summary>
    public object? HostData { get; set; }

    public override string ToString() => Name;
}
