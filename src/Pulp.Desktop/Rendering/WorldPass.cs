// The world through the main camera: its sprites and particles sorted together, the backdrop among them that stands in
// for the clear, and the UI placed in the world. Apart from the canvases, which are drawn over it in reference pixels.
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Pulp.Engine.Core;
using Pulp.Engine.Particles;
using Pulp.Engine.Physics;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using NVector2 = System.Numerics.Vector2;

namespace Pulp.Desktop.Rendering;

/// <summary>Collects a frame's world sprites and particles in drawing order and draws them, and the world-space UI.</summary>
internal sealed class WorldPass
{
    private readonly FrameSurface _surface;
    private readonly OcclusionMask _mask;
    private readonly SpriteTextures _textures;
    private readonly Primitives _shapes;
    private readonly ElementDrawer _elements;
    private readonly List<DrawItem> _items = new(256);
    private Camera? _camera;
    private PhysicsWorld2D? _physics;

    public WorldPass(FrameSurface surface, OcclusionMask mask, SpriteTextures textures, Primitives shapes, ElementDrawer elements)
    {
        _surface = surface;
        _mask = mask;
        _textures = textures;
        _shapes = shapes;
        _elements = elements;
    }

    /// <summary>The camera of the frame being drawn, if the scene has one.</summary>
    public Camera? Camera => _camera;

    /// <summary>The first world item when it is a sprite: the backdrop, if anything is.</summary>
    public SpriteRenderer? FirstSprite => _items.Count > 0 ? _items[0].Component as SpriteRenderer : null;

    /// <summary>Takes the frame's camera and gathers what it sees, in drawing order.</summary>
    public void Collect(Scene scene)
    {
        _camera = scene.MainCamera;
        _physics = scene.Physics;
        _items.Clear();
        if (_camera != null) CollectWorld(scene);
    }

    /// <summary>
    /// The backdrop is the first world sprite when it is opaque and covers the whole picture: it is then drawn
    /// without blending and stands in for the clear.
    /// </summary>
    public SpriteRenderer? FindBackdrop() =>
        _items.Count > 0 && _items[0].Component is SpriteRenderer first && IsBackdrop(first) ? first : null;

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

    /// <summary>Draws the backdrop <see cref="FindBackdrop"/> found, into the open (opaque) segment.</summary>
    public void DrawBackdrop(SpriteRenderer backdrop) => DrawSprite(backdrop, _camera!);

    /// <summary>Draws the world items from <paramref name="from"/> on (1 past a backdrop drawn already), then the world-space UI.</summary>
    public void Draw(Scene scene, int from)
    {
        DrawWorld(_camera!, from);
        DrawWorldUi(scene, _camera!);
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
    public bool TexelForPixel(SpriteRenderer sr)
    {
        Place(sr, _camera!, out var at, out var size, out float rotation);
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
        var c = camera.WorldToCanvas(new NVector2(world.X, world.Y)) * _surface.Scale;
        at = new Vector2(c.X, c.Y);
        size = sr.DrawSize * tf.LossyScale * (camera.PixelsPerMetre * _surface.Scale);
        rotation = -(worldRotation - camera.ShakeRoll) * FrameSurface.Deg2Rad;
    }

    /// <summary>True when the sprite is fully opaque, drawn in its own colour, and covers every pixel of the picture.</summary>
    private bool IsBackdrop(SpriteRenderer sr)
    {
        if (sr.Color.R < 1f || sr.Color.G < 1f || sr.Color.B < 1f || sr.Color.A < 1f || !_textures.IsOpaque(sr.Sprite!)) return false;
        Place(sr, _camera!, out var at, out var size, out float rotation);
        float hw = MathF.Abs(size.X) / 2f + 0.5f, hh = MathF.Abs(size.Y) / 2f + 0.5f;
        var (sin, cos) = MathF.SinCos(-rotation);
        float w = Canvas.Width * _surface.Scale, h = Canvas.Height * _surface.Scale;
        for (int k = 0; k < 4; k++)
        {
            float dx = ((k & 1) == 0 ? 0f : w) - at.X, dy = ((k & 2) == 0 ? 0f : h) - at.Y;
            float lx = dx * cos - dy * sin, ly = dx * sin + dy * cos;
            if (MathF.Abs(lx) > hw || MathF.Abs(ly) > hh) return false;
        }
        return true;
    }

    private void DrawSprite(SpriteRenderer sr, Camera camera)
    {
        Place(sr, camera, out var at, out var size, out float rotation);
        if (size.X == 0 || size.Y == 0 || sr.Color.A <= 0f) return;
        var color = ColorMath.Premultiply(sr.Color);
        if (_surface.LeavesAsIs(color)) return;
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
        int strips = _mask.Uncovered(cx - ex, cy - ey, cx + ex, cy + ey);
        if (strips < 0) return;
        for (int i = 0; i < Math.Max(1, strips); i++)
        {
            if (strips > 0) _mask.BeginStrip(i);
            _surface.Batch.Draw(image.Texture, at, null, color, rotation, origin, scale, effects, 0f);
            if (strips > 0) _mask.EndStrip();
        }
        _surface.Fill += strips > 0 && rotation == 0f ? _mask.StripArea : _surface.OnPicture(cx - ex, cy - ey, cx + ex, cy + ey, kw * kh);
        _surface.Drawn++;
    }

    private void DrawWorldParticles(ParticleEffect effect, Camera camera)
    {
        float scale = _surface.Scale;
        var image = effect.Sprite != null ? _textures.Image(effect.Sprite) : SpriteImage.Whole(_shapes.Round);
        float aspect = effect.Sprite != null && effect.Sprite.SvgSize.Y > 0 ? effect.Sprite.SvgSize.X / effect.Sprite.SvgSize.Y : 1f;
        float ppm = camera.PixelsPerMetre * scale;
        var origin = image.CentreOrigin(SpriteEffects.None);
        float keptShare = image.KeptShare;
        var particles = effect.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float size = effect.SizeOf(p) * ppm;
            if (size <= 0.1f) continue;
            var color = ColorMath.Premultiply(ParticleEffect.ColorOf(p));
            if (_surface.LeavesAsIs(color)) continue;
            var at = camera.WorldToCanvas(p.Position) * scale;
            float rotation = -(p.Rotation - camera.ShakeRoll) * FrameSurface.Deg2Rad;
            _surface.Batch.Draw(image.Texture, new Vector2(at.X, at.Y), null, color, rotation, origin,
                new Vector2(size * aspect / image.Width, size / image.Height), SpriteEffects.None, 0f);
            _surface.Fill += size * size * aspect * keptShare;
            _surface.Drawn++;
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
            if (image != null && image.IsActiveAndEnabled) _elements.DrawImage(image.Sprite, r, ColorMath.Premultiply(image.Color), image.PreserveAspect);
            if (text != null && text.IsActiveAndEnabled) _elements.DrawText(text, r, MathF.Abs(scale.Y), 1f);
        }
    }
}
