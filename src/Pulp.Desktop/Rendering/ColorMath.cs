using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Pulp.Desktop.Rendering;

/// <summary>Colour conversions for drawing: the engine's straight-alpha colours become premultiplied tints.</summary>
internal static class ColorMath
{
    /// <summary>Premultiplied tint for SpriteBatch's AlphaBlend; <paramref name="alpha"/> multiplies the colour's own.</summary>
    public static XnaColor Premultiply(Color c, float alpha = 1f)
    {
        float a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new XnaColor(Byte(Math.Clamp(c.R, 0f, 1f) * a), Byte(Math.Clamp(c.G, 0f, 1f) * a), Byte(Math.Clamp(c.B, 0f, 1f) * a), Byte(a));
    }

    private static int Byte(float v) => (int)(v * 255f + 0.5f);

    /// <summary>How a button's image is tinted in each state: a touch brighter on hover, darker pressed, grey disabled.</summary>
    public static Color ButtonTint(Color c, ButtonVisual visual) => visual switch
    {
        ButtonVisual.Hover => new Color(MathF.Min(1f, c.R * 1.08f), MathF.Min(1f, c.G * 1.08f), MathF.Min(1f, c.B * 1.08f), c.A),
        ButtonVisual.Pressed => new Color(c.R * 0.85f, c.G * 0.85f, c.B * 0.85f, c.A),
        ButtonVisual.Disabled => Grey(c),
        _ => c,
    };

    private static Color Grey(Color c)
    {
        float l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        const float keep = 0.25f;
        return new Color((l + (c.R - l) * keep) * 0.8f, (l + (c.G - l) * keep) * 0.8f, (l + (c.B - l) * keep) * 0.8f, c.A * 0.85f);
    }
}
