/*
 * Paints one loading frame per call from the progress it is given, keeping no state between calls
 * except the text drawer. Draw opens and closes its own batch segment, laying down backdrop,
 * title, bar and caption in that order, so later shapes cover earlier ones. Sizes are written in
 * reference pixels and multiplied by the scale.
 */
using Microsoft.Xna.Framework.Graphics;
using Pulp.Engine.Ui;
using EngineColor = Pulp.Engine.Rendering.Color;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Pulp.Desktop.Rendering;

/// <summary>The picture shown while art is rasterized: the title and a progress bar.</summary>
internal sealed class LoadingScreen
{
    private static readonly EngineColor Background = EngineColor.Hex("#1d2b3a");
    private static readonly EngineColor Title = EngineColor.Hex("#ffb020");
    private static readonly EngineColor Track = new(1f, 1f, 1f, 0.15f);
    private static readonly EngineColor Fill = EngineColor.Hex("#7ee24a");

    private readonly SpriteQueue _batch;
    private readonly Primitives _shapes;

    public LoadingScreen(SpriteQueue batch, Primitives shapes)
    {
        _batch = batch;
        _shapes = shapes;
    }

    /// <summary>The text drawer once the fonts are in; until then the screen shows without its words.</summary>
    public TextDrawer? Text { get; set; }

    /// <summary>Draws into the current viewport; <paramref name="scale"/> is picture pixels per reference pixel.</summary>
    public void Draw(float scale, float progress)
    {
        _batch.Begin(BlendState.AlphaBlend, SamplerState.LinearClamp);
        _shapes.Rect(_batch, new RectF(0, 0, Canvas.Width * scale, Canvas.Height * scale), new XnaColor(Background.R, Background.G, Background.B));
        Text?.Draw(_batch, "Pulp", new RectF(0, 330 * scale, Canvas.Width * scale, 140 * scale), 110 * scale, true, TextAlign.Center,
            Title, EngineColor.Clear, 0f, new EngineColor(0, 0, 0, 0.4f), new XnaVector2(3 * scale, 5 * scale), 1f);
        var bar = new RectF(90 * scale, 560 * scale, 360 * scale, 22 * scale);
        // AlphaBlend expects colours already multiplied by their alpha, so the see-through track
        // is converted first; the opaque backdrop needs no such step.
        _shapes.RoundedRect(_batch, bar, 11 * scale, ColorMath.Premultiply(Track));
        // Progress outside 0 to 1 is clamped, so the fill can't run past the track.
        float p = Math.Clamp(progress, 0f, 1f);
        // The fill is never narrower than it is high, which keeps its ends fully round: at scale
        // 1, progress 0.03 gives 10.8 pixels, drawn as a 22-pixel disc. At zero nothing is drawn.
        if (p > 0f)
            _shapes.RoundedRect(_batch, new RectF(bar.X, bar.Y, MathF.Max(bar.Height, bar.Width * p), bar.Height), 11 * scale, ColorMath.Premultiply(Fill));
        Text?.Draw(_batch, "Loading", new RectF(0, 600 * scale, Canvas.Width * scale, 40 * scale), 24 * scale, false, TextAlign.Center,
            new EngineColor(1, 1, 1, 0.7f), EngineColor.Clear, 0f, EngineColor.Clear, XnaVector2.Zero, 1f);
        _batch.End();
    }
}
