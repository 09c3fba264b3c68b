// What the opaque panels of a frame hide: their solid insides, found by a first walk over the canvases, and the strips
// around one that a quad behind it is cut into. Apart because the world and the UI both skip by it.
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;

namespace Pulp.Desktop.Rendering;

/// <summary>
/// The opaque panels of a frame, each with the number of the UI image that draws it, so what is drawn before one
/// (by <see cref="Sequence"/>) is skipped where the panel hides it, or drawn only around it.
/// </summary>
internal sealed class OcclusionMask
{
    /// <summary>The state strips are drawn with: clipped to the strip.</summary>
    internal static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly FrameSurface _surface;
    private readonly SpriteTextures _textures;
    private readonly List<(Rectangle Area, int Sequence)> _occluders = new(8);
    private readonly Rectangle[] _strips = new Rectangle[4];

    public OcclusionMask(FrameSurface surface, SpriteTextures textures)
    {
        _surface = surface;
        _textures = textures;
    }

    /// <summary>The number of the UI image being drawn now: panels numbered higher are drawn after it.</summary>
    public int Sequence { get; set; }

    /// <summary>The area of the strips the last <see cref="Uncovered"/> gave, as much of it as lands on the picture.</summary>
    public float StripArea { get; private set; }

    /// <summary>Forgets the last frame's panels.</summary>
    public void Clear() => _occluders.Clear();

    /// <summary>Remembers the fully opaque inside of a UI image about to be drawn, in whole picture pixels.</summary>
    public void Add(Sprite sprite, RectF r)
    {
        float scale = _surface.Scale;
        var solid = _textures.SolidArea(sprite);
        if (solid.Width <= 0f || solid.Height <= 0f) return;
        float x0 = MathF.Round(r.X * scale), y0 = MathF.Round(r.Y * scale);
        float w = MathF.Round((r.X + r.Width) * scale) - x0, h = MathF.Round((r.Y + r.Height) * scale) - y0;
        // One pixel in from the solid edge: filtering may soften the last one.
        int ax = (int)MathF.Ceiling(x0 + solid.X * w) + 1, ay = (int)MathF.Ceiling(y0 + solid.Y * h) + 1;
        int bx = (int)MathF.Floor(x0 + solid.Right * w) - 1, by = (int)MathF.Floor(y0 + solid.Bottom * h) - 1;
        if (bx - ax < 32 || by - ay < 32) return;
        _occluders.Add((new Rectangle(ax, ay, bx - ax, by - ay), Sequence));
    }

    /// <summary>
    /// How much of a quad spanning (x0, y0)–(x1, y1) must be drawn, given the opaque panels drawn after it: -1 none,
    /// 0 all of it, or the number of strips around a panel (begun by <see cref="BeginStrip"/>, their area in
    /// <see cref="StripArea"/>), which are drawn clipped so every pixel that shows comes out as before.
    /// </summary>
    public int Uncovered(float x0, float y0, float x1, float y1)
    {
        if (_occluders.Count == 0) return 0;
        var quad = PixelBox(x0, y0, x1, y1);
        if (Hidden(quad)) return -1;
        Rectangle best = default;
        long bestArea = 0;
        for (int i = 0; i < _occluders.Count; i++)
        {
            var (area, sequence) = _occluders[i];
            if (sequence <= Sequence) continue;
            var overlap = Rectangle.Intersect(area, quad);
            long a = (long)overlap.Width * overlap.Height;
            if (a > bestArea) { bestArea = a; best = overlap; }
        }
        // Splitting costs a few draw calls: only worth it for a big part of a big quad.
        long quadArea = (long)quad.Width * quad.Height;
        if (bestArea < quadArea / 4 || bestArea < 40_000) return 0;
        int n = 0;
        StripArea = 0;
        void Add(int x, int y, int w, int h)
        {
            if (w <= 0 || h <= 0) return;
            _strips[n++] = new Rectangle(x, y, w, h);
            // Like any quad, a strip costs only what lands on the picture: the viewport clips the rest.
            StripArea += (float)_surface.OnPicture(x, y, x + w, y + h, (double)w * h);
        }
        Add(quad.X, quad.Y, quad.Width, best.Y - quad.Y);
        Add(quad.X, best.Bottom, quad.Width, quad.Bottom - best.Bottom);
        Add(quad.X, best.Y, best.X - quad.X, best.Height);
        Add(best.Right, best.Y, quad.Right - best.Right, best.Height);
        return n == 0 ? -1 : n;
    }

    /// <summary>Ends the open segment and begins one clipped to strip <paramref name="i"/>, with the same states.</summary>
    public void BeginStrip(int i)
    {
        var batch = _surface.Batch;
        batch.End();
        var s = _strips[i];
        batch.SetScissor(Clip(s));
        batch.Begin(_surface.Blend, _surface.Sampler, DepthStencilState.None, Scissored);
    }

    /// <summary>Ends a strip's segment and begins an unclipped one again.</summary>
    public void EndStrip()
    {
        var batch = _surface.Batch;
        batch.End();
        batch.Begin(_surface.Blend, _surface.Sampler, DepthStencilState.None, RasterizerState.CullNone);
    }

    /// <summary>Whether an opaque panel is drawn after what is being drawn now.</summary>
    public bool AnyLater()
    {
        for (int i = 0; i < _occluders.Count; i++)
            if (_occluders[i].Sequence > Sequence) return true;
        return false;
    }

    /// <summary>Whether the box (picture pixels) lies wholly inside an opaque panel drawn after what is drawn now.</summary>
    public bool Hidden(Rectangle box)
    {
        for (int i = 0; i < _occluders.Count; i++)
        {
            var (area, sequence) = _occluders[i];
            if (sequence > Sequence && area.Contains(box)) return true;
        }
        return false;
    }

    /// <summary>The whole pixels (of the picture) a box touches.</summary>
    public static Rectangle PixelBox(float x0, float y0, float x1, float y1)
    {
        int ix0 = (int)MathF.Floor(x0), iy0 = (int)MathF.Floor(y0), ix1 = (int)MathF.Ceiling(x1), iy1 = (int)MathF.Ceiling(y1);
        return new Rectangle(ix0, iy0, ix1 - ix0, iy1 - iy0);
    }

    // A part of the picture as a scissor rectangle, which is in target pixels (the picture's viewport is offset into the window).
    private Rectangle Clip(Rectangle r)
    {
        var picture = _surface.Picture;
        var clip = Rectangle.Intersect(new Rectangle(r.X + picture.X, r.Y + picture.Y, r.Width, r.Height), picture);
        return clip.Width > 0 && clip.Height > 0 ? clip : new Rectangle(picture.X, picture.Y, 0, 0);
    }
}
