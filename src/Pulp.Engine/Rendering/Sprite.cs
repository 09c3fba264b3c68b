using System.Numerics;

namespace Pulp.Engine.Rendering;

/// <summary>
/// A picture from vector art: a name, the SVG text, and its natural size. World sprites measure 100 SVG units per
/// scene metre; UI images are stretched to their rectangle. The host rasterizes the SVG at the window's pixel scale.
/// </summary>
public sealed class Sprite
{
    public const float SvgUnitsPerMetre = 100f;

    public Sprite(string name, string svg, Vector2 svgSize)
    {
        Name = name;
        Svg = svg;
        SvgSize = svgSize;
    }

    public string Name { get; }

    public string Svg { get; }

    /// <summary>Width and height of the SVG's view box.</summary>
    public Vector2 SvgSize { get; }

    /// <summary>Natural size in scene metres.</summary>
    public Vector2 WorldSize => SvgSize / SvgUnitsPerMetre;

    /// <summary>Slot the host may use to cache its texture for this sprite.</summary>
    public object? HostData { get; set; }

    public override string ToString() => Name;
}
