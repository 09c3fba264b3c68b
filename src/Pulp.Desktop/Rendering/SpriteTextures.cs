using System.Buffers;
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Pulp.Desktop.Art;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Rendering;

namespace Pulp.Desktop.Rendering;

/// <summary>
/// Textures of sprites at the current picture scale. A sprite is rasterized at its SVG size × picture scale × its
/// detail (one texel per screen pixel at natural size, unless the art asks for more or less), and again once the
/// picture scale has moved more than 15 % away from the one it was made for. Sprites nobody asked for up front are
/// made on first draw.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    // What every device of the graphics profile the window asks for (HiDef) supports; the backdrop at 1080×1920 needs 2160.
    public const int MaxSide = 4096;
    public const float RescaleThreshold = 0.15f;

    private sealed class Entry
    {
        public Texture2D Texture = null!;
        // The texture's place in the whole picture (the whole of it when nothing was cut off).
        public Margins Kept;
        public float Scale;
        public bool Opaque;
        public System.Drawing.RectangleF Solid;
    }

    private GraphicsDevice? _device;
    private readonly ArtCache _cache;
    private readonly Dictionary<Sprite, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Sprite> _failed = new(ReferenceEqualityComparer.Instance);
    private Texture2D? _empty;

    /// <param name="device">The device textures are made on; it may come later (<see cref="Device"/>), when the
    /// pictures are to be rasterized before the window and its device exist.</param>
    public SpriteTextures(GraphicsDevice? device, ArtCache cache)
    {
        _device = device;
        _cache = cache;
    }

    /// <summary>The device textures are made on, once there is one.</summary>
    public GraphicsDevice Device
    {
        get => _device ?? throw new InvalidOperationException("no graphics device yet");
        set => _device = value;
    }

    /// <summary>Picture pixels per reference pixel; set by the host when the window changes.</summary>
    public float PictureScale { get; set; } = 1f;

    public ArtCache Cache => _cache;

    public int Count => _entries.Count;

    /// <summary>Pixel size to rasterize a sprite at: aspect kept, at least 2×2, longest side capped.</summary>
    public static (int Width, int Height) PixelSize(Vector2 svgSize, float pictureScale)
    {
        float w = MathF.Max(1f, svgSize.X) * pictureScale;
        float h = MathF.Max(1f, svgSize.Y) * pictureScale;
        float longest = MathF.Max(w, h);
        if (longest > MaxSide)
        {
            w *= MaxSide / longest;
            h *= MaxSide / longest;
        }
        return (Math.Clamp((int)MathF.Round(w), 2, MaxSide), Math.Clamp((int)MathF.Round(h), 2, MaxSide));
    }

    /// <summary>Pixel size of a sprite's texture at a picture scale, times its <see cref="Sprite.Detail"/>: fewer for soft art, more for art drawn enlarged.</summary>
    public static (int Width, int Height) PixelSize(Sprite sprite, float pictureScale) =>
        PixelSize(sprite.SvgSize, pictureScale * sprite.Detail);

    /// <summary>True when the sprite has a texture made at (about) the current scale.</summary>
    public bool IsFresh(Sprite sprite) =>
        _entries.TryGetValue(sprite, out var e) && MathF.Abs(e.Scale / PictureScale - 1f) <= RescaleThreshold;

    /// <summary>The sprite's texture, rasterizing it now if it has none or is stale.</summary>
    public Texture2D Get(Sprite sprite) => Current(sprite).Texture;

    /// <summary>The sprite's texture with its place in the whole picture, rasterizing it now if it has none or is stale.</summary>
    public SpriteImage Image(Sprite sprite)
    {
        var e = Current(sprite);
        return new SpriteImage(e.Texture, e.Kept.X, e.Kept.Y, e.Kept.FullWidth, e.Kept.FullHeight);
    }

    /// <summary>Uploads a sprite that a loader has finished but not yet uploaded, when it is drawn before its turn;
    /// true when it did.</summary>
    public Func<Sprite, bool>? TakeLoaded { get; set; }

    private Entry Current(Sprite sprite)
    {
        if (_entries.TryGetValue(sprite, out var e)
            && (MathF.Abs(e.Scale / PictureScale - 1f) <= RescaleThreshold || _failed.Contains(sprite))) return e;
        if (TakeLoaded != null && TakeLoaded(sprite) && _entries.TryGetValue(sprite, out e)) return e;
        var (w, h) = PixelSize(sprite, PictureScale);
        Put(sprite, w, h, Rasterize(sprite, w, h), PictureScale);
        return _entries[sprite];
    }

    /// <summary>Rasterizes off the main thread (the art cache is thread-safe); null if the SVG can't be drawn.</summary>
    public byte[]? Rasterize(Sprite sprite, int w, int h)
    {
        try
        {
            return _cache.GetPixels(sprite.Svg, w, h);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            lock (_failed)
            {
                if (_failed.Add(sprite)) Log.Warn($"sprite {sprite.Name} could not be drawn ({e.Message}); it stays invisible");
            }
            return null;
        }
    }

    /// <summary>Like <see cref="Rasterize"/>, into the start of a buffer of at least w·h·4 bytes (a loader's own, so a
    /// batch of loads doesn't leave a large-object heap of garbage behind). False if the SVG can't be drawn.</summary>
    public bool RasterizeInto(Sprite sprite, int w, int h, Span<byte> into)
    {
        if (_cache.TryReadInto(sprite.Svg, w, h, into)) return true;
        var pixels = Rasterize(sprite, w, h);
        if (pixels == null) return false;
        pixels.CopyTo(into);
        return true;
    }

    /// <summary>Uploads pixels made by <see cref="Rasterize"/> (main thread only); only the first w·h·4 bytes are read,
    /// and they may be reordered in place.</summary>
    public Texture2D Put(Sprite sprite, int w, int h, byte[]? pixels, float scale)
    {
        var shape = Shape.Of(pixels, w, h);
        var kept = Margins.Of(pixels, w, h, shape.Opaque);
        return Put(sprite, kept, pixels, scale, shape, bgra: false);
    }

    /// <summary>What drawing needs to know of a picture's pixels besides the texture; worked out where they are made.</summary>
    public readonly record struct Shape(bool Opaque, System.Drawing.RectangleF Solid)
    {
        /// <summary>The shape of w×h pixels; none given (empty) is the shape of a picture drawn as nothing.</summary>
        public static Shape Of(ReadOnlySpan<byte> pixels, int w, int h) =>
            pixels.IsEmpty ? default : new Shape(OpaqueInside(pixels, w, h), SolidArea(pixels, w, h));
    }

    /// <summary>As <see cref="Put(Sprite, int, int, byte[], float)"/>, with the pixels' shape already worked out, their
    /// margins already cut off (<paramref name="pixels"/> holds the kept part, row after row; empty: drawn as nothing) and, when
    /// <paramref name="bgra"/> is set, the pixels put in blue-green-red-alpha order (all off this thread).</summary>
    public Texture2D Put(Sprite sprite, Margins kept, Span<byte> pixels, float scale, Shape shape, bool bgra)
    {
        var texture = pixels.IsEmpty ? Empty() : BgraTextures.Create(Device, kept.Width, kept.Height, pixels, bgra);
        if (_entries.TryGetValue(sprite, out var old))
        {
            if (old.Texture != _empty) old.Texture.Dispose();
        }
        else
        {
            old = new Entry();
            _entries[sprite] = old;
        }
        old.Texture = texture;
        old.Kept = pixels.IsEmpty ? Margins.Whole(texture.Width, texture.Height) : kept;
        old.Scale = scale;
        old.Opaque = !pixels.IsEmpty && shape.Opaque;
        old.Solid = pixels.IsEmpty ? default : shape.Solid;
        return texture;
    }

    /// <summary>
    /// True when the sprite's texture is opaque inside its outermost ring of pixels, so it may be drawn without
    /// blending. The ring is left out because art filling its whole box still gets soft edge pixels when rasterized
    /// at a size that doesn't divide evenly; drawn as a backdrop those edges sit on the picture's border.
    /// </summary>
    public bool IsOpaque(Sprite sprite) => _entries.TryGetValue(sprite, out var e) && e.Opaque;

    /// <summary>A fully opaque rectangle inside the sprite as fractions of its size (empty when there is none worth
    /// having), so what lies wholly behind it needn't be drawn.</summary>
    public System.Drawing.RectangleF SolidArea(Sprite sprite) => _entries.TryGetValue(sprite, out var e) ? e.Solid : default;

    /// <summary>
    /// The largest rectangle of fully opaque pixels, as fractions of the sprite's size, or empty when it would cover
    /// less than a sixteenth of the sprite (not worth clipping around). Rows are read once, each column keeping how many
    /// opaque pixels end at the current row; the widest-tallest box under that skyline is found with a stack.
    /// </summary>
    internal static System.Drawing.RectangleF SolidArea(ReadOnlySpan<byte> rgba, int w, int h)
    {
        if (w < 16 || h < 16) return default;
        int[] heights = ArrayPool<int>.Shared.Rent(w + 1);
        int[] stackStart = ArrayPool<int>.Shared.Rent(w + 1);
        int[] stackHeight = ArrayPool<int>.Shared.Rent(w + 1);
        try
        {
            Array.Clear(heights, 0, w + 1);
            long best = 0;
            int bx = 0, by = 0, bw = 0, bh = 0;
            for (int y = 0; y < h; y++)
            {
                int row = y * w * 4 + 3;
                for (int x = 0; x < w; x++) heights[x] = rgba[row + x * 4] == 255 ? heights[x] + 1 : 0;
                int top = 0;
                for (int x = 0; x <= w; x++)
                {
                    int current = x < w ? heights[x] : 0;
                    int start = x;
                    while (top > 0 && stackHeight[top - 1] >= current)
                    {
                        top--;
                        int height = stackHeight[top], from = stackStart[top];
                        long area = (long)height * (x - from);
                        if (area > best)
                        {
                            best = area;
                            (bx, by, bw, bh) = (from, y - height + 1, x - from, height);
                        }
                        start = from;
                    }
                    stackStart[top] = start;
                    stackHeight[top] = current;
                    top++;
                }
            }
            if (best * 16 < (long)w * h) return default;
            return new System.Drawing.RectangleF((float)bx / w, (float)by / h, (float)bw / w, (float)bh / h);
        }
        finally
        {
            ArrayPool<int>.Shared.Return(heights);
            ArrayPool<int>.Shared.Return(stackStart);
            ArrayPool<int>.Shared.Return(stackHeight);
        }
    }

    internal static bool OpaqueInside(ReadOnlySpan<byte> rgba, int w, int h)
    {
        if (w < 3 || h < 3) return false;
        // Most art has transparent corners, so this usually stops at the first rows.
        for (int y = 1; y < h - 1; y++)
        {
            int row = y * w * 4;
            for (int x = 1; x < w - 1; x++)
                if (rgba[row + x * 4 + 3] != 255) return false;
        }
        return true;
    }

    private Texture2D Empty()
    {
        if (_empty != null) return _empty;
        _empty = new Texture2D(Device, 2, 2, false, SurfaceFormat.Color);
        _empty.SetData(new byte[16]);
        return _empty;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Texture != _empty) e.Texture.Dispose();
        _entries.Clear();
        _empty?.Dispose();
    }
}
