// How one UI element is drawn from its rectangle in reference pixels: images (whole, cropped or fitted), a slider's
// track and fill, an outline, a text, screen-space particles. Apart because world-space UI and canvases both draw them.
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Pulp.Engine.Particles;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using EngineColor = Pulp.Engine.Rendering.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Pulp.Desktop.Rendering;

/// <summary>Draws UI elements at the picture's scale, skipping what the opaque panels drawn after them hide.</summary>
internal sealed class ElementDrawer
{
    private readonly FrameSurface _surface;
    private readonly OcclusionMask _mask;
    private readonly SpriteTextures _textures;
    private readonly SpriteSheets? _sheets;
    private readonly TextDrawer _text;
    private readonly Primitives _shapes;

    public ElementDrawer(FrameSurface surface, OcclusionMask mask, SpriteTextures textures, TextDrawer text, Primitives shapes, SpriteSheets? sheets)
    {
        _surface = surface;
        _mask = mask;
        _textures = textures;
        _text = text;
        _shapes = shapes;
        _sheets = sheets;
    }

    /// <summary>Adds to the mask what an image would hide, drawn as <see cref="DrawImage"/> would draw it.</summary>
    public void Occlude(Sprite? sprite, RectF r, XnaColor tint, bool preserveAspect)
    {
        if (sprite == null || tint.A == 0) return;
        r = Fit(sprite, r, preserveAspect);
        if (tint.A == 255) _mask.Add(sprite, r);
    }

    public void DrawImage(Sprite? sprite, RectF r, XnaColor tint, bool preserveAspect)
    {
        if (sprite == null || tint.A == 0) return;
        r = Fit(sprite, r, preserveAspect);
        var image = _sheets != null ? _sheets.Take(sprite, _textures.Image(sprite)) : _textures.Image(sprite);
        DrawTexture(image, r, new Rectangle(0, 0, image.Width, image.Height), tint);
    }

    private static RectF Fit(Sprite sprite, RectF r, bool preserveAspect)
    {
        if (preserveAspect && sprite.SvgSize.X > 0 && sprite.SvgSize.Y > 0)
        {
            float fit = MathF.Min(r.Width / sprite.SvgSize.X, r.Height / sprite.SvgSize.Y);
            float w = sprite.SvgSize.X * fit, h = sprite.SvgSize.Y * fit;
            r = new RectF(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
        }
        return r;
    }

    /// <summary>Draws the part <paramref name="source"/> (texels of the whole picture) of an image to fill <paramref name="r"/>.</summary>
    private void DrawTexture(in SpriteImage image, RectF r, Rectangle source, XnaColor tint)
    {
        float scale = _surface.Scale;
        // Whole picture pixels at the edges keep borders and rounded ends sharp.
        float x0 = MathF.Round(r.X * scale), y0 = MathF.Round(r.Y * scale);
        float x1 = MathF.Round((r.X + r.Width) * scale), y1 = MathF.Round((r.Y + r.Height) * scale);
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
        int strips = _mask.Uncovered(kx0, ky0, kx1, ky1);
        if (strips < 0) return;
        var texels = new Rectangle(kept.X - image.X + image.SourceX, kept.Y - image.Y + image.SourceY, kept.Width, kept.Height);
        for (int i = 0; i < Math.Max(1, strips); i++)
        {
            if (strips > 0) _mask.BeginStrip(i);
            _surface.Batch.Draw(image.Texture, new Vector2(kx0, ky0), texels, tint, 0f, Vector2.Zero, new Vector2(sx, sy), SpriteEffects.None, 0f);
            if (strips > 0) _mask.EndStrip();
        }
        _surface.Fill += strips > 0 ? _mask.StripArea : _surface.OnPicture(kx0, ky0, kx1, ky1, (kx1 - kx0) * (ky1 - ky0));
        _surface.Drawn++;
    }

    private static bool OnWholePixels(float x0, float y0, float x1, float y1) =>
        Whole(x0) && Whole(y0) && Whole(x1) && Whole(y1);

    private static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;

    public void DrawSlider(UiSlider slider, RectF r, float alpha, float k)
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
            _shapes.Rect(_surface.Batch, _surface.Px(fill), tint);
            return;
        }
        // Crop the fill picture rather than squeeze it, so its rounded start keeps its shape.
        var image = _textures.Image(slider.Fill);
        int sourceWidth = Math.Max(1, (int)MathF.Round(image.Width * n));
        DrawTexture(image, fill, new Rectangle(0, 0, sourceWidth, image.Height), tint);
    }

    public void DrawOutline(UiOutline outline, RectF r, float alpha, float k)
    {
        float d = outline.Distance * k;
        var grown = new RectF(r.X - d, r.Y - d, r.Width + 2 * d, r.Height + 2 * d);
        var tint = ColorMath.Premultiply(outline.Color, alpha);
        if (outline.Frame != null) DrawImage(outline.Frame, grown, tint, false);
        else _shapes.Border(_surface.Batch, _surface.Px(grown), MathF.Max(1f, MathF.Round(3f * k * _surface.Scale)), tint);
    }

    public void DrawText(UiText text, RectF r, float k, float alpha)
    {
        float scale = _surface.Scale;
        var rect = _surface.Px(r);
        float size = text.FontSize * k * scale, outline = text.OutlineWidth * k * scale;
        var shadowOffset = new Vector2(2f * k * scale, 3f * k * scale);
        // A text wholly behind an opaque panel drawn later (the menu's title behind the knife shop) isn't drawn.
        if (_mask.AnyLater())
        {
            var e = _text.Extent(text.Text, rect, size, text.Bold, text.Align, outline, shadowOffset);
            if (e.Width > 0f && _mask.Hidden(OcclusionMask.PixelBox(e.X, e.Y, e.X + e.Width, e.Y + e.Height))) return;
        }
        // A text rests at its own size, on a canvas or in the world: what scales it beyond that (a pop, a counter's
        // bump, a press) is passing, and keeps the glyphs of that size (see TextDrawer.Draw).
        _surface.Fill += _text.Draw(_surface.Batch, text.Text, rect, size, text.Bold, text.Align,
            text.Color, text.OutlineColor, outline, text.ShadowColor, shadowOffset, alpha, text, text.FontSize * scale);
        _surface.Drawn++;
    }

    public void DrawScreenParticles(ParticleEffect effect, float alpha)
    {
        float scale = _surface.Scale;
        var image = effect.Sprite != null ? _textures.Image(effect.Sprite) : SpriteImage.Whole(_shapes.Round);
        float aspect = effect.Sprite != null && effect.Sprite.SvgSize.Y > 0 ? effect.Sprite.SvgSize.X / effect.Sprite.SvgSize.Y : 1f;
        var origin = image.CentreOrigin(SpriteEffects.None);
        float keptShare = image.KeptShare;
        var particles = effect.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float size = effect.SizeOf(p) * scale;
            if (size <= 0.1f) continue;
            var color = ColorMath.Premultiply(ParticleEffect.ColorOf(p), alpha);
            if (_surface.LeavesAsIs(color)) continue;
            // Screen-space particles live in canvas pixels counted from the bottom-left, like UI world positions.
            var at = new Vector2(p.Position.X * scale, (Canvas.Height - p.Position.Y) * scale);
            _surface.Batch.Draw(image.Texture, at, null, color, -p.Rotation * FrameSurface.Deg2Rad, origin,
                new Vector2(size * aspect / image.Width, size / image.Height), SpriteEffects.None, 0f);
            _surface.Fill += size * size * aspect * keptShare;
            _surface.Drawn++;
        }
    }
}
