using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Pulp.Engine.Core;
using Pulp.Engine.Particles;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using EngineColor = Pulp.Engine.Rendering.Color;
using NVector2 = System.Numerics.Vector2;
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
internal sealed class SceneRenderer
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float HoverScale = 1.08f, HoverLift = 4f, PressScale = 0.95f;
    private static readonly EngineColor GuiFill = new(0.08f, 0.08f, 0.1f, 0.85f);
    private static readonly EngineColor GuiText = new(1f, 1f, 1f, 0.95f);

    private readonly SpriteQueue _batch;
    private readonly SpriteSheets? _sheets;
    private readonly SpriteTextures _textures;
    private readonly TextDrawer _text;
    private readonly Primitives _shapes;
    private readonly List<DrawItem> _items = new(256);
    private readonly List<Canvas> _canvases = new(8);
    private readonly List<Canvas> _found = new(8);
    private Camera? _camera;
    private readonly List<(Rectangle Area, int Sequence)> _occluders = new(8);
    private readonly Rectangle[] _strips = new Rectangle[4];
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private bool _collecting;
    private int _sequence;
    private float _stripArea;
    private Rectangle _picture;
    private BlendState _blend = BlendState.AlphaBlend;
    private SamplerState _sampler = SamplerState.LinearClamp;
    private Pulp.Engine.Physics.PhysicsWorld2D? _physics;

    public SceneRenderer(SpriteQueue batch, SpriteTextures textures, TextDrawer text, Primitives shapes, SpriteSheets? sheets = null)
    {
        _sheets = sheets;
        _batch = batch;
        _textures = textures;
        _text = text;
        _shapes = shapes;
    }

    /// <summary>Picture pixels per reference pixel.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Sprites, particles and texts drawn in the last frame (for tests and the perf log).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Pixels covered by the last frame's quads and clears, bars included (each glyph by its quad).</summary>
    public double FillLastFrame { get; private set; }

    /// <summary>How dark the letterbox bars show the backdrop (1 = as bright as the picture).</summary>
    public const float BarShade = 0.4f;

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
            batch.Begin(blend, sampler, DepthStencilState.None, scissored ? Scissored : RasterizerState.CullNone);
            for (int q = 0; q < quads; q++) batch.Draw(shapes.Sizes[size], corner, null, clear);
            batch.End();
        }
    }

    private int _warmed = -1;

    /// <summary>
    /// Renders ahead the glyphs the font library would otherwise render the first time a text shows (a panel's
    /// captions, a callout), a few texts a frame within <paramref name="budgetMs"/>, so none of them stalls a frame
    /// later in play: every text in <paramref name="scene"/>, those on screen first, then the hidden ones, at rest and
    /// pressed, with digits for counters and the words code puts in them later. True once every text is done. (A text on its
    /// way through other sizes, popping or being pressed, is drawn with these glyphs scaled; see TextDrawer.Draw.)
    /// </summary>
    public bool WarmText(Scene scene, double budgetMs)
    {
        // Two passes over the objects: the texts on screen now first, then the rest.
        var objects = scene.Objects;
        int total = 2 * objects.Count;
        if (_warmed >= total) return true;
        if (_warmed < 0) _warmed = 0;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _batch.Begin(BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (; _warmed < total; _warmed++)
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds > budgetMs) break;
            bool shownPass = _warmed < objects.Count;
            var go = objects[shownPass ? _warmed : _warmed - objects.Count];
            if (go.IsDestroyed || go.ActiveInHierarchy != shownPass || go.GetComponent<UiText>() is not { } text) continue;
            string chars = WarmChars(text.Text) + text.LaterText;
            var (size, outline) = RestingSize(go, text, Scale);
            _text.Warm(_batch, chars, size, text.Bold, outline);
            if (HasAncestor<UiButton>(go))
            {
                // Held pressed, it settles at this size; on the way there it keeps its resting glyphs.
                _text.Warm(_batch, chars, size * PressScale, text.Bold, outline * PressScale);
            }
        }
        _batch.Discard();
        return _warmed >= total;
    }

    /// <summary>Puts the glyphs of the texts a first frame of <paramref name="scene"/> draws on the glyph pages now,
    /// outside any frame, for a picture of <paramref name="scale"/>.</summary>
    public void WarmFirstFrameText(Scene scene, float scale)
    {
        _batch.Begin(BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var t in FirstFrameTexts(scene, scale)) _text.Warm(_batch, t.Chars, t.PixelSize, t.Bold, t.OutlinePx);
        _batch.Discard();
    }

    /// <summary>The size and outline width, in picture pixels, a text is drawn at while it rests (not pressed or
    /// popping) in a picture of <paramref name="scale"/>: a text in the world is as large as its object is scaled.</summary>
    internal static (float Size, float Outline) RestingSize(GameObject go, UiText text, float scale)
    {
        var rect = go.GetComponent<UiRect>();
        bool world = rect == null || !rect.IsOnCanvas;
        float worldScale = MathF.Abs(go.Transform.LossyScale.Y);
        float k = world && worldScale > 0f ? worldScale : 1f;
        return (text.FontSize * scale * k, text.OutlineWidth * scale * k);
    }

    /// <summary>
    /// The texts a first frame of <paramref name="scene"/> draws, as the drawer needs them to render their glyphs ahead
    /// (<see cref="TextDrawer.PrepareAhead"/>): read on the thread that built the scene, before anything runs it.
    /// </summary>
    public static List<TextDrawer.TextSize> FirstFrameTexts(Scene scene, float scale)
    {
        var texts = new List<TextDrawer.TextSize>();
        foreach (var go in scene.Objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy || go.GetComponent<UiText>() is not { } text || !text.IsActiveAndEnabled) continue;
            var (size, outline) = RestingSize(go, text, scale);
            bool ringed = text.OutlineColor.A > 0.003f && outline > 0f;
            texts.Add(new TextDrawer.TextSize(text.Text, size, text.Bold, ringed ? outline : 0f));
        }
        return texts;
    }

    // A label's own text and digits for a counter. Words code puts in a text later are its LaterText: guessing
    // (every capital for a word in capitals) rendered big rings of letters no text ever showed.
    private static string WarmChars(string text)
    {
        const string Digits = "0123456789+";
        if (string.IsNullOrEmpty(text)) return Digits;
        foreach (char c in text)
            if (char.IsDigit(c)) return text + Digits;
        return text;
    }

    private static bool HasAncestor<T>(GameObject go) where T : Component
    {
        for (var at = go; at != null; at = at.Parent)
            if (at.GetComponent<T>() != null) return true;
        return false;
    }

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
        DrawnLastFrame = 0;
        FillLastFrame = 0;
        _text.FrameSeconds = scene.Clock.UnscaledDeltaTime;
        _camera = scene.MainCamera;
        _physics = scene.Physics;
        _items.Clear();
        if (_camera != null) CollectWorld(scene);

        // The backdrop is the first world sprite when it is opaque and covers the whole picture: it is then drawn
        // without blending and stands in for the clear.
        SpriteRenderer? backdrop = _items.Count > 0 && _items[0].Component is SpriteRenderer first && IsBackdrop(first) ? first : null;

        // A first walk over the canvases finds opaque panels, so what lies behind them is left out (or drawn only
        // around them) on the real walk. Both walks number the images alike.
        _occluders.Clear();
        CollectCanvases(scene);
        _collecting = true;
        _sequence = 0;
        DrawCanvases();
        _collecting = false;
        _sequence = 0;
        _picture = picture;

        bool hasBars = picture.X > 0 || picture.Y > 0 || picture.Width < targetWidth || picture.Height < targetHeight;
        _batch.SetViewport(new Viewport(0, 0, targetWidth, targetHeight));
        if (hasBars) DrawBars(picture, targetWidth, targetHeight, bars);
        _batch.SetViewport(new Viewport(picture));

        _blend = BlendState.Opaque;
        // A backdrop drawn texel for pixel reads the same through the cheaper point sampling, which on a software
        // renderer is a tenth or so of the frame.
        _sampler = backdrop != null && TexelForPixel(backdrop, _camera!) ? SamplerState.PointClamp : SamplerState.LinearClamp;
        _batch.Begin(_blend, _sampler, DepthStencilState.None, RasterizerState.CullNone);
        int from = 0;
        if (backdrop != null)
        {
            DrawSprite(backdrop, _camera!);
            from = 1;
        }
        else
        {
            var background = _camera != null ? _camera.Background : EngineColor.Black;
            int strips = Uncovered(0, 0, picture.Width, picture.Height);
            for (int i = 0; i < Math.Max(0, strips == 0 ? 1 : strips); i++)
            {
                if (strips > 0) BeginStrip(i);
                _shapes.Rect(_batch, new RectF(0, 0, picture.Width, picture.Height), new XnaColor(background.R, background.G, background.B, 1f));
                if (strips > 0) EndStrip();
            }
            FillLastFrame += strips > 0 ? _stripArea : strips == 0 ? (double)picture.Width * picture.Height : 0;
        }
        _batch.End();
        // The software renderer starts on the backdrop (all of it on its fast path) while the rest is being prepared,
        // instead of drawing everything once the frame is presented: a few percent off a frame.
        _batch.Flush();

        _sampler = SamplerState.LinearClamp;
        _blend = BlendState.AlphaBlend;
        _batch.Begin(_blend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        if (_camera != null)
        {
            DrawWorld(_camera, from);
            DrawWorldUi(scene, _camera);
        }
        DrawCanvases();
        DrawGui(gui);
        _batch.End();
        _batch.SetViewport(new Viewport(0, 0, targetWidth, targetHeight));
    }

    /// <summary>Draws the frame <see cref="Record"/> worked out.</summary>
    public void Replay() => _batch.Replay();

    // ---- letterbox ----

    private void DrawBars(Rectangle picture, int width, int height, XnaColor bars)
    {
        var sr = _items.Count > 0 ? _items[0].Component as SpriteRenderer : null;
        if (sr == null || sr.Sprite == null || !_textures.IsOpaque(sr.Sprite))
        {
            _batch.Clear(bars);
            FillLastFrame += (double)width * height;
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
        FillLastFrame += (double)area.Width * area.Height;
    }

    // ---- world ----

    private void CollectWorld(Scene scene)
    {
        int sequence = 0;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy) continue;
            var components = go.Components;
            for (int j = 0; j < components.Count; j++)
            {
                var c = components[j];
                if (c is SpriteRenderer sr)
                {
                    if (sr.Sprite != null && sr.IsActiveAndEnabled) _items.Add(new DrawItem(sr.SortingOrder, sequence, sr));
                }
                else if (c is ParticleEffect p)
                {
                    if (!p.ScreenSpace && p.Count > 0 && p.IsActiveAndEnabled) _items.Add(new DrawItem(p.SortingOrder, sequence, p));
                }
                sequence++;
            }
        }
        _items.Sort(DrawItem.ByOrder);
    }

    private void DrawWorld(Camera camera, int from)
    {
        for (int i = from; i < _items.Count; i++)
        {
            if (_items[i].Component is SpriteRenderer sr) DrawSprite(sr, camera);
            else DrawWorldParticles((ParticleEffect)_items[i].Component, camera);
        }
    }

    // Unturned, as large as its texture and on whole pixels: each pixel's centre falls on a texel's centre.
    private bool TexelForPixel(SpriteRenderer sr, Camera camera)
    {
        Place(sr, camera, out var at, out var size, out float rotation);
        var image = _textures.Image(sr.Sprite!);
        float w = MathF.Abs(size.X), h = MathF.Abs(size.Y);
        float left = at.X - w / 2f, top = at.Y - h / 2f;
        return rotation == 0f && MathF.Abs(w - image.Width) < 0.01f && MathF.Abs(h - image.Height) < 0.01f
            && MathF.Abs(left - MathF.Round(left)) < 0.01f && MathF.Abs(top - MathF.Round(top)) < 0.01f;
    }

    /// <summary>Where a sprite lands in the picture: centre, size (signed, for flips) and clockwise rotation in radians.</summary>
    private void Place(SpriteRenderer sr, Camera camera, out Vector2 at, out NVector2 size, out float rotation)
    {
        var tf = sr.Transform;
        // Bodies are drawn blended between physics steps, so motion is even at any display rate.
        _physics!.GetDrawnPose(tf, out var world, out float worldRotation);
        var c = camera.WorldToCanvas(new NVector2(world.X, world.Y)) * Scale;
        at = new Vector2(c.X, c.Y);
        size = sr.DrawSize * tf.LossyScale * (camera.PixelsPerMetre * Scale);
        rotation = -(worldRotation - camera.ShakeRoll) * Deg2Rad;
    }

    /// <summary>True when the sprite is fully opaque, drawn in its own colour, and covers every pixel of the picture.</summary>
    private bool IsBackdrop(SpriteRenderer sr)
    {
        if (sr.Color.R < 1f || sr.Color.G < 1f || sr.Color.B < 1f || sr.Color.A < 1f || !_textures.IsOpaque(sr.Sprite!)) return false;
        Place(sr, _camera!, out var at, out var size, out float rotation);
        float hw = MathF.Abs(size.X) / 2f + 0.5f, hh = MathF.Abs(size.Y) / 2f + 0.5f;
        var (sin, cos) = MathF.SinCos(-rotation);
        float w = Canvas.Width * Scale, h = Canvas.Height * Scale;
        for (int k = 0; k < 4; k++)
        {
            float dx = ((k & 1) == 0 ? 0f : w) - at.X, dy = ((k & 2) == 0 ? 0f : h) - at.Y;
            float lx = dx * cos - dy * sin, ly = dx * sin + dy * cos;
            if (MathF.Abs(lx) > hw || MathF.Abs(ly) > hh) return false;
        }
        return true;
    }

    /// <summary>
    /// True when a quad in this colour, blended, leaves every pixel as it was: the texel times a clear black vertex
    /// colour adds nothing and takes nothing away. A sprite fading out spends its last frames so (the vignette behind a
    /// panel coming in drew a whole screen of it for a dozen frames), and so may a particle.
    /// </summary>
    private bool LeavesAsIs(XnaColor color) => LeavesAsIs(color, _blend);

    internal static bool LeavesAsIs(XnaColor color, BlendState blend) => color.PackedValue == 0 && blend != BlendState.Opaque;

    private void DrawSprite(SpriteRenderer sr, Camera camera)
    {
        Place(sr, camera, out var at, out var size, out float rotation);
        if (size.X == 0 || size.Y == 0 || sr.Color.A <= 0f) return;
        var color = ColorMath.Premultiply(sr.Color);
        if (LeavesAsIs(color)) return;
        var effects = SpriteEffects.None;
        if ((size.X < 0) != sr.FlipX) effects |= SpriteEffects.FlipHorizontally;
        if (size.Y < 0) effects |= SpriteEffects.FlipVertically;
        var image = _textures.Image(sr.Sprite!);
        var origin = image.CentreOrigin(effects);
        var scale = new Vector2(MathF.Abs(size.X) / image.Width, MathF.Abs(size.Y) / image.Height);
        // The box the turned quad of what the texture holds spans, for skipping what an opaque panel hides.
        var (sin, cos) = MathF.SinCos(rotation);
        float kw = image.Texture.Width * scale.X, kh = image.Texture.Height * scale.Y;
        float lx = kw / 2f - origin.X * scale.X, ly = kh / 2f - origin.Y * scale.Y;
        float cx = at.X + lx * cos - ly * sin, cy = at.Y + lx * sin + ly * cos;
        float ex = (MathF.Abs(kw * cos) + MathF.Abs(kh * sin)) / 2f, ey = (MathF.Abs(kw * sin) + MathF.Abs(kh * cos)) / 2f;
        int strips = Uncovered(cx - ex, cy - ey, cx + ex, cy + ey);
        if (strips < 0) return;
        for (int i = 0; i < Math.Max(1, strips); i++)
        {
            if (strips > 0) BeginStrip(i);
            _batch.Draw(image.Texture, at, null, color, rotation, origin, scale, effects, 0f);
            if (strips > 0) EndStrip();
        }
        FillLastFrame += strips > 0 && rotation == 0f ? _stripArea : OnPicture(cx - ex, cy - ey, cx + ex, cy + ey, kw * kh);
        DrawnLastFrame++;
    }

    private void DrawWorldParticles(ParticleEffect effect, Camera camera)
    {
        var image = effect.Sprite != null ? _textures.Image(effect.Sprite) : SpriteImage.Whole(_shapes.Round);
        float aspect = effect.Sprite != null && effect.Sprite.SvgSize.Y > 0 ? effect.Sprite.SvgSize.X / effect.Sprite.SvgSize.Y : 1f;
        float ppm = camera.PixelsPerMetre * Scale;
        var origin = image.CentreOrigin(SpriteEffects.None);
        float keptShare = image.KeptShare;
        var particles = effect.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float size = effect.SizeOf(p) * ppm;
            if (size <= 0.1f) continue;
            var color = ColorMath.Premultiply(ParticleEffect.ColorOf(p));
            if (LeavesAsIs(color)) continue;
            var at = camera.WorldToCanvas(p.Position) * Scale;
            float rotation = -(p.Rotation - camera.ShakeRoll) * Deg2Rad;
            _batch.Draw(image.Texture, new Vector2(at.X, at.Y), null, color, rotation, origin,
                new Vector2(size * aspect / image.Width, size / image.Height), SpriteEffects.None, 0f);
            FillLastFrame += size * size * aspect * keptShare;
            DrawnLastFrame++;
        }
    }

    private void DrawScreenParticles(ParticleEffect effect, float alpha)
    {
        var image = effect.Sprite != null ? _textures.Image(effect.Sprite) : SpriteImage.Whole(_shapes.Round);
        float aspect = effect.Sprite != null && effect.Sprite.SvgSize.Y > 0 ? effect.Sprite.SvgSize.X / effect.Sprite.SvgSize.Y : 1f;
        var origin = image.CentreOrigin(SpriteEffects.None);
        float keptShare = image.KeptShare;
        var particles = effect.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float size = effect.SizeOf(p) * Scale;
            if (size <= 0.1f) continue;
            var color = ColorMath.Premultiply(ParticleEffect.ColorOf(p), alpha);
            if (LeavesAsIs(color)) continue;
            // Screen-space particles live in canvas pixels counted from the bottom-left, like UI world positions.
            var at = new Vector2(p.Position.X * Scale, (Canvas.Height - p.Position.Y) * Scale);
            _batch.Draw(image.Texture, at, null, color, -p.Rotation * Deg2Rad, origin,
                new Vector2(size * aspect / image.Width, size / image.Height), SpriteEffects.None, 0f);
            FillLastFrame += size * size * aspect * keptShare;
            DrawnLastFrame++;
        }
    }

    // ---- world-space UI ----

    private void DrawWorldUi(Scene scene, Camera camera)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy) continue;
            var image = go.GetComponent<UiImage>();
            var text = go.GetComponent<UiText>();
            if (image == null && text == null) continue;
            var rect = go.GetComponent<UiRect>();
            if (rect == null || rect.IsOnCanvas) continue;
            _physics!.GetDrawnPose(go.Transform, out var world, out _);
            var centre = camera.WorldToCanvas(new NVector2(world.X, world.Y));
            var scale = go.Transform.LossyScale;
            var size = rect.Size * new NVector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var r = new RectF(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
            if (image != null && image.IsActiveAndEnabled) DrawImage(image.Sprite, r, ColorMath.Premultiply(image.Color), image.PreserveAspect);
            if (text != null && text.IsActiveAndEnabled) DrawText(text, r, MathF.Abs(scale.Y), 1f);
        }
    }

    // ---- canvases ----

    // Once a frame: both walks over the canvases see the same ones in the same order.
    private void CollectCanvases(Scene scene)
    {
        scene.FindObjectsOfType(_found);
        _canvases.Clear();
        // Insertion by sorting order keeps creation order among equals.
        for (int i = 0; i < _found.Count; i++)
        {
            var c = _found[i];
            if (!c.IsActiveAndEnabled) continue;
            int at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].SortingOrder > c.SortingOrder) at--;
            _canvases.Insert(at, c);
        }
    }

    private void DrawCanvases()
    {
        for (int i = 0; i < _canvases.Count; i++) Visit(_canvases[i].GameObject, 1f, 1f, NVector2.Zero);
    }

    /// <summary>Draws an element and its children; <paramref name="k"/> and <paramref name="t"/> map reference pixels
    /// (p → p·k + t) for pressed buttons, which shrink with their children about their centre.</summary>
    private void Visit(GameObject go, float alpha, float k, NVector2 t, bool ghost = false)
    {
        var group = go.GetComponent<UiGroup>();
        bool scaleGhost = false;
        float fade = 1f;
        if (ghost)
        {
            if (!go.ActiveSelf) return;
        }
        else if (!go.ActiveInHierarchy)
        {
            // A panel that was just hidden keeps drawing for a moment as a fading, shrinking ghost.
            if (group == null || go.ActiveSelf || go.Parent is not { ActiveInHierarchy: true } || go.Scene == null) return;
            fade = group.FadeOutAlpha(go.Scene.Clock.Time);
            if (fade <= 0f) return;
            ghost = true;
            scaleGhost = true;
            alpha *= fade;
        }
        if (group != null && (ghost ? group.Enabled : group.IsActiveAndEnabled)) alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        if (alpha <= 0.002f) return;

        var rect = go.GetComponent<UiRect>();
        var button = go.GetComponent<UiButton>();
        var visual = ButtonVisual.Normal;
        RectF r = default;
        if (rect != null)
        {
            r = rect.CanvasRect;
            if (scaleGhost)
            {
                float shrink = 0.92f + 0.08f * fade;
                var centre = r.Center * k + t;
                t = t * shrink + centre * (1f - shrink);
                k *= shrink;
            }
            if (button != null && button.IsActiveAndEnabled)
            {
                visual = button.Visual;
                // Pressed sinks a little; hovered lifts a little, as the bright art can't be tinted any brighter.
                if (visual is ButtonVisual.Pressed or ButtonVisual.Hover)
                {
                    float scale = visual == ButtonVisual.Pressed ? PressScale : HoverScale;
                    var centre = r.Center * k + t;
                    t = t * scale + centre * (1f - scale);
                    if (visual == ButtonVisual.Hover) t.Y -= HoverLift * k;
                    k *= scale;
                }
            }
            r = new RectF(r.X * k + t.X, r.Y * k + t.Y, r.Width * k, r.Height * k);
        }

        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (ghost ? !c.Enabled || c.IsDestroyed : !c.IsActiveAndEnabled) continue;
            if (_collecting && c is not UiImage) continue;
            switch (c)
            {
                case UiImage image when rect != null:
                    _sequence++;
                    DrawImage(image.Sprite, r, ColorMath.Premultiply(ColorMath.ButtonTint(image.Color, visual), alpha), image.PreserveAspect);
                    break;
                case UiSlider slider when rect != null:
                    DrawSlider(slider, r, alpha, k);
                    break;
                case UiOutline outline when rect != null:
                    DrawOutline(outline, r, alpha, k);
                    break;
                case ParticleEffect effect when effect.ScreenSpace:
                    DrawScreenParticles(effect, alpha);
                    break;
            }
        }
        // Text goes over the element's own images, outline and bar.
        var label = go.GetComponent<UiText>();
        if (!_collecting && label != null && rect != null && (ghost ? label.Enabled : label.IsActiveAndEnabled)) DrawText(label, r, k, alpha);

        for (int i = 0; i < go.ChildCount; i++) Visit(go.GetChild(i), alpha, k, t, ghost);
    }


    // ---- what opaque panels hide ----

    /// <summary>Remembers the fully opaque inside of a UI image about to be drawn, in whole picture pixels.</summary>
    private void AddOccluder(Sprite sprite, RectF r)
    {
        var solid = _textures.SolidArea(sprite);
        if (solid.Width <= 0f || solid.Height <= 0f) return;
        float x0 = MathF.Round(r.X * Scale), y0 = MathF.Round(r.Y * Scale);
        float w = MathF.Round((r.X + r.Width) * Scale) - x0, h = MathF.Round((r.Y + r.Height) * Scale) - y0;
        // One pixel in from the solid edge: filtering may soften the last one.
        int ax = (int)MathF.Ceiling(x0 + solid.X * w) + 1, ay = (int)MathF.Ceiling(y0 + solid.Y * h) + 1;
        int bx = (int)MathF.Floor(x0 + solid.Right * w) - 1, by = (int)MathF.Floor(y0 + solid.Bottom * h) - 1;
        if (bx - ax < 32 || by - ay < 32) return;
        _occluders.Add((new Rectangle(ax, ay, bx - ax, by - ay), _sequence));
    }

    /// <summary>
    /// The part of a quad's <paramref name="area"/> that lands on the picture, from its bounding box: the viewport clips
    /// the rest (the backdrop reaches past the edges to cover the camera shake), so it costs no fill.
    /// </summary>
    private double OnPicture(float x0, float y0, float x1, float y1, double area)
    {
        float w = x1 - x0, h = y1 - y0;
        if (w <= 0f || h <= 0f) return 0;
        float cw = MathF.Min(x1, _picture.Width) - MathF.Max(x0, 0f), ch = MathF.Min(y1, _picture.Height) - MathF.Max(y0, 0f);
        if (cw <= 0f || ch <= 0f) return 0;
        return area * ((double)cw * ch / ((double)w * h));
    }

    /// <summary>
    /// How much of a quad spanning (x0, y0)–(x1, y1) must be drawn, given the opaque panels drawn after it: -1 none,
    /// 0 all of it, or the number of strips around a panel (in <see cref="_strips"/>, their area in <see cref="_stripArea"/>),
    /// which are drawn clipped so every pixel that shows comes out as before.
    /// </summary>
    private int Uncovered(float x0, float y0, float x1, float y1)
    {
        if (_occluders.Count == 0) return 0;
        var quad = PixelBox(x0, y0, x1, y1);
        if (Hidden(quad)) return -1;
        Rectangle best = default;
        long bestArea = 0;
        for (int i = 0; i < _occluders.Count; i++)
        {
            var (area, sequence) = _occluders[i];
            if (sequence <= _sequence) continue;
            var overlap = Rectangle.Intersect(area, quad);
            long a = (long)overlap.Width * overlap.Height;
            if (a > bestArea) { bestArea = a; best = overlap; }
        }
        // Splitting costs a few draw calls: only worth it for a big part of a big quad.
        long quadArea = (long)quad.Width * quad.Height;
        if (bestArea < quadArea / 4 || bestArea < 40_000) return 0;
        int n = 0;
        _stripArea = 0;
        void Add(int x, int y, int w, int h)
        {
            if (w <= 0 || h <= 0) return;
            _strips[n++] = new Rectangle(x, y, w, h);
            // Like any quad, a strip costs only what lands on the picture: the viewport clips the rest.
            _stripArea += (float)OnPicture(x, y, x + w, y + h, (double)w * h);
        }
        Add(quad.X, quad.Y, quad.Width, best.Y - quad.Y);
        Add(quad.X, best.Bottom, quad.Width, quad.Bottom - best.Bottom);
        Add(quad.X, best.Y, best.X - quad.X, best.Height);
        Add(best.Right, best.Y, quad.Right - best.Right, best.Height);
        return n == 0 ? -1 : n;
    }

    private void BeginStrip(int i)
    {
        _batch.End();
        var s = _strips[i];
        _batch.SetScissor(Clip(s));
        _batch.Begin(_blend, _sampler, DepthStencilState.None, Scissored);
    }

    private void EndStrip()
    {
        _batch.End();
        _batch.Begin(_blend, _sampler, DepthStencilState.None, RasterizerState.CullNone);
    }

    // ---- elements (rectangles in reference pixels) ----

    private void DrawImage(Sprite? sprite, RectF r, XnaColor tint, bool preserveAspect)
    {
        if (sprite == null || tint.A == 0) return;
        if (preserveAspect && sprite.SvgSize.X > 0 && sprite.SvgSize.Y > 0)
        {
            float fit = MathF.Min(r.Width / sprite.SvgSize.X, r.Height / sprite.SvgSize.Y);
            float w = sprite.SvgSize.X * fit, h = sprite.SvgSize.Y * fit;
            r = new RectF(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
        }
        if (_collecting)
        {
            if (tint.A == 255) AddOccluder(sprite, r);
            return;
        }
        var image = _sheets != null ? _sheets.Take(sprite, _textures.Image(sprite)) : _textures.Image(sprite);
        DrawTexture(image, r, new Rectangle(0, 0, image.Width, image.Height), tint);
    }

    /// <summary>Draws the part <paramref name="source"/> (texels of the whole picture) of an image to fill <paramref name="r"/>.</summary>
    private void DrawTexture(in SpriteImage image, RectF r, Rectangle source, XnaColor tint)
    {
        // Whole picture pixels at the edges keep borders and rounded ends sharp.
        float x0 = MathF.Round(r.X * Scale), y0 = MathF.Round(r.Y * Scale);
        float x1 = MathF.Round((r.X + r.Width) * Scale), y1 = MathF.Round((r.Y + r.Height) * Scale);
        if (x1 <= x0 || y1 <= y0 || source.Width <= 0 || source.Height <= 0) return;
        // Only what the texture holds of that part is drawn, where it lies within the whole: the rest was see-through.
        var kept = Rectangle.Intersect(source, new Rectangle(image.X, image.Y, image.KeptWidth, image.KeptHeight));
        if (kept.Width <= 0 || kept.Height <= 0) return;
        float sx = (x1 - x0) / source.Width, sy = (y1 - y0) / source.Height;
        float kx0 = x0 + (kept.X - source.X) * sx, ky0 = y0 + (kept.Y - source.Y) * sy;
        float kx1 = kx0 + kept.Width * sx, ky1 = ky0 + kept.Height * sy;
        if (!OnWholePixels(kx0, ky0, kx1, ky1))
        {
            // A quad edge through pixel centres is filled differently in the window than in a screenshot, whose rows
            // run the other way. The whole part's quad is drawn instead, reaching past the texture's edges, where
            // sampling repeats its see-through ring: the same pixels as the whole picture gave.
            (kept, kx0, ky0, kx1, ky1) = (source, x0, y0, x1, y1);
        }
        int strips = Uncovered(kx0, ky0, kx1, ky1);
        if (strips < 0) return;
        var texels = new Rectangle(kept.X - image.X + image.SourceX, kept.Y - image.Y + image.SourceY, kept.Width, kept.Height);
        for (int i = 0; i < Math.Max(1, strips); i++)
        {
            if (strips > 0) BeginStrip(i);
            _batch.Draw(image.Texture, new Vector2(kx0, ky0), texels, tint, 0f, Vector2.Zero, new Vector2(sx, sy), SpriteEffects.None, 0f);
            if (strips > 0) EndStrip();
        }
        FillLastFrame += strips > 0 ? _stripArea : OnPicture(kx0, ky0, kx1, ky1, (kx1 - kx0) * (ky1 - ky0));
        DrawnLastFrame++;
    }

    // A part of the picture as a scissor rectangle, which is in target pixels (the picture's viewport is offset into the window).
    private Rectangle Clip(Rectangle r)
    {
        var clip = Rectangle.Intersect(new Rectangle(r.X + _picture.X, r.Y + _picture.Y, r.Width, r.Height), _picture);
        return clip.Width > 0 && clip.Height > 0 ? clip : new Rectangle(_picture.X, _picture.Y, 0, 0);
    }

    private static bool OnWholePixels(float x0, float y0, float x1, float y1) =>
        Whole(x0) && Whole(y0) && Whole(x1) && Whole(y1);

    private static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;

    private void DrawSlider(UiSlider slider, RectF r, float alpha, float k)
    {
        if (slider.Track != null) DrawImage(slider.Track, r, ColorMath.Premultiply(EngineColor.White, alpha), false);
        float n = Math.Clamp(slider.Normalized, 0f, 1f);
        if (n <= 0f) return;
        float inset = slider.FillInset * k;
        var inner = new RectF(r.X + inset, r.Y + inset, MathF.Max(0, r.Width - 2 * inset), MathF.Max(0, r.Height - 2 * inset));
        var fill = new RectF(inner.X, inner.Y, inner.Width * n, inner.Height);
        var tint = ColorMath.Premultiply(slider.FillColor, alpha);
        if (slider.Fill == null)
        {
            _shapes.Rect(_batch, Px(fill), tint);
            return;
        }
        // Crop the fill picture rather than squeeze it, so its rounded start keeps its shape.
        var image = _textures.Image(slider.Fill);
        int sourceWidth = Math.Max(1, (int)MathF.Round(image.Width * n));
        DrawTexture(image, fill, new Rectangle(0, 0, sourceWidth, image.Height), tint);
    }

    private void DrawOutline(UiOutline outline, RectF r, float alpha, float k)
    {
        float d = outline.Distance * k;
        var grown = new RectF(r.X - d, r.Y - d, r.Width + 2 * d, r.Height + 2 * d);
        var tint = ColorMath.Premultiply(outline.Color, alpha);
        if (outline.Frame != null) DrawImage(outline.Frame, grown, tint, false);
        else _shapes.Border(_batch, Px(grown), MathF.Max(1f, MathF.Round(3f * k * Scale)), tint);
    }

    private void DrawText(UiText text, RectF r, float k, float alpha)
    {
        var rect = Px(r);
        float size = text.FontSize * k * Scale, outline = text.OutlineWidth * k * Scale;
        var shadowOffset = new Vector2(2f * k * Scale, 3f * k * Scale);
        // A text wholly behind an opaque panel drawn later (the menu's title behind the knife shop) isn't drawn.
        if (LaterOccluder())
        {
            var e = _text.Extent(text.Text, rect, size, text.Bold, text.Align, outline, shadowOffset);
            if (e.Width > 0f && Hidden(PixelBox(e.X, e.Y, e.X + e.Width, e.Y + e.Height))) return;
        }
        // A text rests at its own size, on a canvas or in the world: what scales it beyond that (a pop, a counter's
        // bump, a press) is passing, and keeps the glyphs of that size (see TextDrawer.Draw).
        FillLastFrame += _text.Draw(_batch, text.Text, rect, size, text.Bold, text.Align,
            text.Color, text.OutlineColor, outline, text.ShadowColor, shadowOffset, alpha, text, text.FontSize * Scale);
        DrawnLastFrame++;
    }

    /// <summary>Whether an opaque panel is drawn after what is being drawn now.</summary>
    private bool LaterOccluder()
    {
        for (int i = 0; i < _occluders.Count; i++)
            if (_occluders[i].Sequence > _sequence) return true;
        return false;
    }

    /// <summary>The whole pixels (of the picture) a box touches.</summary>
    private static Rectangle PixelBox(float x0, float y0, float x1, float y1)
    {
        int ix0 = (int)MathF.Floor(x0), iy0 = (int)MathF.Floor(y0), ix1 = (int)MathF.Ceiling(x1), iy1 = (int)MathF.Ceiling(y1);
        return new Rectangle(ix0, iy0, ix1 - ix0, iy1 - iy0);
    }

    /// <summary>Whether the box (picture pixels) lies wholly inside an opaque panel drawn after what is drawn now.</summary>
    private bool Hidden(Rectangle box)
    {
        for (int i = 0; i < _occluders.Count; i++)
        {
            var (area, sequence) = _occluders[i];
            if (sequence > _sequence && area.Contains(box)) return true;
        }
        return false;
    }

    private void DrawGui(ImmediateGui gui)
    {
        var buttons = gui.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var (rect, caption) = buttons[i];
            var r = Px(rect);
            _shapes.RoundedRect(_batch, r, 10f * Scale, ColorMath.Premultiply(GuiFill));
            FillLastFrame += _text.Draw(_batch, caption, r, MathF.Min(22f, rect.Height * 0.5f) * Scale, false, TextAlign.Center,
                GuiText, EngineColor.Clear, 0f, EngineColor.Clear, Vector2.Zero, 1f);
        }
    }

    private RectF Px(RectF r) => new(r.X * Scale, r.Y * Scale, r.Width * Scale, r.Height * Scale);
}
