// What every pass of a frame draws into: the batch, the picture's place and scale, the states the open segment was
// begun with, and the frame's tallies of quads drawn and pixels filled. Apart so the passes share one set of these.
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Pulp.Engine.Ui;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Pulp.Desktop.Rendering;

/// <summary>The target a frame's passes draw into, and what they have drawn so far this frame.</summary>
internal sealed class FrameSurface
{
    public const float Deg2Rad = MathF.PI / 180f;

    public FrameSurface(SpriteQueue batch) => Batch = batch;

    public SpriteQueue Batch { get; }

    /// <summary>Picture pixels per reference pixel.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The picture's viewport in the target.</summary>
    public Rectangle Picture { get; set; }

    /// <summary>The blend state the open segment was begun with (strips around a panel begin again with it).</summary>
    public BlendState Blend { get; set; } = BlendState.AlphaBlend;

    /// <summary>The sampler state the open segment was begun with.</summary>
    public SamplerState Sampler { get; set; } = SamplerState.LinearClamp;

    /// <summary>Sprites, particles and texts drawn so far this frame.</summary>
    public int Drawn { get; set; }

    /// <summary>Pixels covered so far this frame by quads and clears, bars included (each glyph by its quad).</summary>
    public double Fill { get; set; }

    /// <summary>
    /// The part of a quad's <paramref name="area"/> that lands on the picture, from its bounding box: the viewport clips
    /// the rest (the backdrop reaches past the edges to cover the camera shake), so it costs no fill.
    /// </summary>
    public double OnPicture(float x0, float y0, float x1, float y1, double area)
    {
        float w = x1 - x0, h = y1 - y0;
        if (w <= 0f || h <= 0f) return 0;
        float cw = MathF.Min(x1, Picture.Width) - MathF.Max(x0, 0f), ch = MathF.Min(y1, Picture.Height) - MathF.Max(y0, 0f);
        if (cw <= 0f || ch <= 0f) return 0;
        return area * ((double)cw * ch / ((double)w * h));
    }

    /// <summary>
    /// True when a quad in this colour, blended, leaves every pixel as it was: the texel times a clear black vertex
    /// colour adds nothing and takes nothing away. A sprite fading out spends its last frames so (the vignette behind a
    /// panel coming in drew a whole screen of it for a dozen frames), and so may a particle.
    /// </summary>
    public bool LeavesAsIs(XnaColor color) => LeavesAsIs(color, Blend);

    internal static bool LeavesAsIs(XnaColor color, BlendState blend) => color.PackedValue == 0 && blend != BlendState.Opaque;

    /// <summary>A rectangle in reference pixels, in picture pixels.</summary>
    public RectF Px(RectF r) => new(r.X * Scale, r.Y * Scale, r.Width * Scale, r.Height * Scale);
}
