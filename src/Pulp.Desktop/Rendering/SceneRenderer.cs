using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using EngineColor = Pulp.Engine.Rendering.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Pulp.Desktop.Rendering;

/// <summary>
/// Draws one frame of a scene into the picture's viewport of the current target (the window, or a screenshot target):
/// letterbox bars, camera background, world sprites and particles sorted together, world-space UI, then each canvas by
/// sorting order (depth-first, alpha of UI groups carried down), then the immediate-mode GUI buttons. Reference pixels
/// are scaled by <see cref="Scale"/>, so everything is drawn at the picture's real resolution. Pixels are costly on a
/// software rasterizer, so an opaque backdrop is drawn without blending in place of a clear, and whatever an opaque
/// panel drawn later hides is skipped or drawn only around it. Allocation-free per frame.
/// </summary>
/// <remarks>
/// This holds the frame's order and its framing (viewports, bars, the clear); the world (<see cref="WorldPass"/>), the
/// canvases (<see cref="UiPass"/>), what opaque panels hide (<see cref="OcclusionMask"/>) and the warm-ups
/// (<see cref="PipelineWarmUp"/>, <see cref="GlyphWarmUp"/>) each have their own room.
/// </remarks>
internal sealed class SceneRenderer
{
    private readonly SpriteQueue _batch;
    private readonly SpriteTextures _textures;
    private readonly TextDrawer _text;
    private readonly Primitives _shapes;
    private readonly FrameSurface _surface;
    private readonly OcclusionMask _mask;
    private readonly WorldPass _world;
    private readonly UiPass _ui;
    private readonly GlyphWarmUp _glyphs;

    public SceneRenderer(SpriteQueue batch, SpriteTextures textures, TextDrawer text, Primitives shapes, SpriteSheets? sheets = null)
    {
        _batch = batch;
        _textures = textures;
        _text = text;
        _shapes = shapes;
        _surface = new FrameSurface(batch);
        _mask = new OcclusionMask(_surface, textures);
        var elements = new ElementDrawer(_surface, _mask, textures, text, shapes, sheets);
        _world = new WorldPass(_surface, _mask, textures, shapes, elements);
        _ui = new UiPass(_surface, _mask, elements, text, shapes);
        _glyphs = new GlyphWarmUp(_surface, text);
    }

    /// <summary>Picture pixels per reference pixel.</summary>
    public float Scale
    {
        get => _surface.Scale;
        set => _surface.Scale = value;
    }

    /// <summary>Sprites, particles and texts drawn in the last frame (for tests and the perf log).</summary>
    public int DrawnLastFrame => _surface.Drawn;

    /// <summary>Pixels covered by the last frame's quads and clears, bars included (each glyph by its quad).</summary>
    public double FillLastFrame => _surface.Fill;

    /// <summary>How dark the letterbox bars show the backdrop (1 = as bright as the picture).</summary>
    public const float BarShade = 0.4f;

    // ---- warm-up (see PipelineWarmUp and GlyphWarmUp) ----

    /// <summary>How many pipelines <see cref="WarmStates"/> knows.</summary>
    public static int StateCount => PipelineWarmUp.StateCount;

    /// <summary>How many of them, from the first, a menu's first frame draws with.</summary>
    public const int FirstFrameStates = PipelineWarmUp.FirstFrameStates;

    /// <inheritdoc cref="PipelineWarmUp.WarmStates"/>
    public static void WarmStates(GraphicsDevice device, SpriteQueue batch, Primitives shapes, int from, int count) =>
        PipelineWarmUp.WarmStates(device, batch, shapes, from, count);

    /// <inheritdoc cref="GlyphWarmUp.WarmText"/>
    public bool WarmText(Scene scene, double budgetMs) => _glyphs.WarmText(scene, budgetMs);

    /// <inheritdoc cref="GlyphWarmUp.WarmFirstFrameText"/>
    public void WarmFirstFrameText(Scene scene, float scale) => _glyphs.WarmFirstFrameText(scene, scale);

    /// <inheritdoc cref="GlyphWarmUp.FirstFrameTexts"/>
    public static List<TextDrawer.TextSize> FirstFrameTexts(Scene scene, float scale) => GlyphWarmUp.FirstFrameTexts(scene, scale);

    // ---- a frame ----

    /// <summary>
    /// Draws a frame into <paramref name="picture"/> of the current target (window or screenshot target) of
    /// <paramref name="targetWidth"/> × <paramref name="targetHeight"/> pixels. The rest of the target is letterbox:
    /// the backdrop sprite stretched to cover it, darkened, or the bar colour when the scene has no backdrop.
    /// </summary>
    public void Draw(Scene scene, ImmediateGui gui, Rectangle picture, int targetWidth, int targetHeight, XnaColor bars)
    {
        Record(scene, gui, picture, targetWidth, targetHeight, bars);
        Replay();
    }

    /// <summary>
    /// Works a frame out as <see cref="Draw"/> does, without drawing anything yet: the driver gets it from
    /// <see cref="Replay"/>. Between the two, the frame before may be presented (see <see cref="SpriteQueue"/>).
    /// </summary>
    public void Record(Scene scene, ImmediateGui gui, Rectangle picture, int targetWidth, int targetHeight, XnaColor bars)
    {
        _batch.BeginRecording();
        _surface.Drawn = 0;
        _surface.Fill = 0;
        _text.FrameSeconds = scene.Clock.UnscaledDeltaTime;
        _world.Collect(scene);
        var camera = _world.Camera;

        // The backdrop is the first world sprite when it is opaque and covers the whole picture: it is then drawn
        // without blending and stands in for the clear.
        SpriteRenderer? backdrop = _world.FindBackdrop();

        _ui.FindOccluders(scene);
        _surface.Picture = picture;

        bool hasBars = picture.X > 0 || picture.Y > 0 || picture.Width < targetWidth || picture.Height < targetHeight;
        _batch.SetViewport(new Viewport(0, 0, targetWidth, targetHeight));
        if (hasBars) DrawBars(picture, targetWidth, targetHeight, bars);
        _batch.SetViewport(new Viewport(picture));

        _surface.Blend = BlendState.Opaque;
        // A backdrop drawn texel for pixel reads the same through the cheaper point sampling, which on a software
        // renderer is a tenth or so of the frame.
        _surface.Sampler = backdrop != null && _world.TexelForPixel(backdrop) ? SamplerState.PointClamp : SamplerState.LinearClamp;
        _batch.Begin(_surface.Blend, _surface.Sampler, DepthStencilState.None, RasterizerState.CullNone);
        int from = 0;
        if (backdrop != null)
        {
            _world.DrawBackdrop(backdrop);
            from = 1;
        }
        else
        {
            var background = camera != null ? camera.Background : EngineColor.Black;
            int strips = _mask.Uncovered(0, 0, picture.Width, picture.Height);
            for (int i = 0; i < Math.Max(0, strips == 0 ? 1 : strips); i++)
            {
                if (strips > 0) _mask.BeginStrip(i);
                _shapes.Rect(_batch, new RectF(0, 0, picture.Width, picture.Height), new XnaColor(background.R, background.G, background.B, 1f));
                if (strips > 0) _mask.EndStrip();
            }
            _surface.Fill += strips > 0 ? _mask.StripArea : strips == 0 ? (double)picture.Width * picture.Height : 0;
        }
        _batch.End();
        // The software renderer starts on the backdrop (all of it on its fast path) while the rest is being prepared,
        // instead of drawing everything once the frame is presented: a few percent off a frame.
        _batch.Flush();

        _surface.Sampler = SamplerState.LinearClamp;
        _surface.Blend = BlendState.AlphaBlend;
        _batch.Begin(_surface.Blend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        if (camera != null) _world.Draw(scene, from);
        _ui.Draw(gui);
        _batch.End();
        _batch.SetViewport(new Viewport(0, 0, targetWidth, targetHeight));
    }

    /// <summary>Draws the frame <see cref="Record"/> worked out.</summary>
    public void Replay() => _batch.Replay();

    // ---- letterbox ----

    private void DrawBars(Rectangle picture, int width, int height, XnaColor bars)
    {
        var sr = _world.FirstSprite;
        if (sr == null || sr.Sprite == null || !_textures.IsOpaque(sr.Sprite))
        {
            _batch.Clear(bars);
            _surface.Fill += (double)width * height;
            return;
        }
        // The backdrop scaled to cover the whole window, darkened, drawn opaque and only where the picture isn't. Being
        // opaque, its texture is the whole picture (no margins are cut off).
        var texture = _textures.Get(sr.Sprite);
        float s = MathF.Max((float)width / texture.Width, (float)height / texture.Height);
        float ox = (width - texture.Width * s) / 2f, oy = (height - texture.Height * s) / 2f;
        var tint = new XnaColor(BarShade, BarShade, BarShade, 1f);
        _batch.Begin(BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        BarPart(texture, new Rectangle(0, 0, width, picture.Y), s, ox, oy, tint);
        BarPart(texture, new Rectangle(0, picture.Bottom, width, height - picture.Bottom), s, ox, oy, tint);
        BarPart(texture, new Rectangle(0, picture.Y, picture.X, picture.Height), s, ox, oy, tint);
        BarPart(texture, new Rectangle(picture.Right, picture.Y, width - picture.Right, picture.Height), s, ox, oy, tint);
        _batch.End();
    }

    private void BarPart(Texture2D texture, Rectangle area, float s, float ox, float oy, XnaColor tint)
    {
        if (area.Width <= 0 || area.Height <= 0) return;
        // The matching part of the stretched backdrop, in texels (whole ones; a bar needs no finer match).
        int sx = Math.Clamp((int)MathF.Floor((area.X - ox) / s), 0, texture.Width - 1);
        int sy = Math.Clamp((int)MathF.Floor((area.Y - oy) / s), 0, texture.Height - 1);
        int sw = Math.Clamp((int)MathF.Ceiling(area.Width / s), 1, texture.Width - sx);
        int sh = Math.Clamp((int)MathF.Ceiling(area.Height / s), 1, texture.Height - sy);
        _batch.Draw(texture, area, new Rectangle(sx, sy, sw, sh), tint);
        _surface.Fill += (double)area.Width * area.Height;
    }
}
