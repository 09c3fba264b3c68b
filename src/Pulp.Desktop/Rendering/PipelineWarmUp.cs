// Every pipeline a frame draws with, and drawing each once ahead so the software renderer builds it before play
// rather than during it. Apart from the passes: the host warms them a few a frame while the menu shows.
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Pulp.Desktop.Rendering;

/// <summary>The combinations of states and texture size kinds the scene renderer draws with, warmed ahead.</summary>
internal static class PipelineWarmUp
{
    // Every pipeline the scene renderer draws with: a combination of states and a kind of texture size (an index
    // into Primitives.Sizes: both sides powers of two, neither, or one of each), since the software renderer builds one
    // for each. Only the backdrop is drawn opaque (point-sampled, or filtered when the camera shakes, and as the
    // letterbox bars), and its sides are no powers of two; everything else is blended, from pictures of every kind of
    // size. Those of a menu's first frame come first: it draws no texture whose width alone is a power of two (the
    // fifth, warmed after it, which spares a first run one pipeline's build, some 35 ms of the main thread, before the
    // menu shows). Strips around a panel are the same again, scissored. The last
    // is one batch of many quads, as a juice burst's particles make: the renderer takes another path for a draw that
    // large, built the first time (about 50 ms without Mesa's shader cache).
    private static readonly (BlendState Blend, SamplerState Sampler, bool Scissored, int Size, int Quads)[] States =
    [
        (BlendState.Opaque, SamplerState.PointClamp, false, 1, 1),
        (BlendState.AlphaBlend, SamplerState.LinearClamp, false, 0, 1), (BlendState.AlphaBlend, SamplerState.LinearClamp, false, 1, 1),
        (BlendState.AlphaBlend, SamplerState.LinearClamp, false, 2, 1), (BlendState.AlphaBlend, SamplerState.LinearClamp, false, 3, 1),
        (BlendState.Opaque, SamplerState.LinearClamp, false, 1, 1),
        (BlendState.Opaque, SamplerState.PointClamp, true, 1, 1), (BlendState.Opaque, SamplerState.LinearClamp, true, 1, 1),
        (BlendState.AlphaBlend, SamplerState.LinearClamp, true, 0, 1), (BlendState.AlphaBlend, SamplerState.LinearClamp, true, 1, 1),
        (BlendState.AlphaBlend, SamplerState.LinearClamp, true, 2, 1), (BlendState.AlphaBlend, SamplerState.LinearClamp, true, 3, 1),
        (BlendState.AlphaBlend, SamplerState.LinearClamp, false, 1, ManyQuads),
    ];

    private const int ManyQuads = 1500;

    /// <summary>How many pipelines <see cref="WarmStates"/> knows.</summary>
    public static int StateCount => States.Length;

    /// <summary>How many of them, from the first, a menu's first frame draws with.</summary>
    public const int FirstFrameStates = 4;

    /// <summary>
    /// The software renderer builds a pipeline for each combination of states, and of texture size kinds, the first
    /// time it draws with it, which takes long enough to show as a stall (up to 100 ms without Mesa's shader cache, as
    /// on a first run): this draws one see-through pixel at the target's corner with <paramref name="count"/> of those
    /// the scene renderer uses, from <paramref name="from"/> on, before anything else is drawn over it (a frame's
    /// backdrop or bars cover the corner).
    /// </summary>
    public static void WarmStates(GraphicsDevice device, SpriteQueue batch, Primitives shapes, int from, int count)
    {
        var corner = new Rectangle(0, 0, 1, 1);
        var clear = new XnaColor(0, 0, 0, 0);
        for (int i = from; i < Math.Min(States.Length, from + count); i++)
        {
            var (blend, sampler, scissored, size, quads) = States[i];
            if (scissored) device.ScissorRectangle = corner;
            batch.Begin(blend, sampler, DepthStencilState.None, scissored ? OcclusionMask.Scissored : RasterizerState.CullNone);
            for (int q = 0; q < quads; q++) batch.Draw(shapes.Sizes[size], corner, null, clear);
            batch.End();
        }
    }
}
