using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Pulp.Desktop.Art;
using Pulp.Engine.Ui;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Pulp.Desktop.Rendering;

/// <summary>Flat shapes the host draws itself: a white pixel for bars and borders, and a nine-sliced rounded rectangle.</summary>
internal sealed class Primitives : IDisposable
{
    private const int RoundSize = 64;
    private const int RoundCorner = 20;
    private const string RoundSvg =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 64 64\"><rect x=\"0\" y=\"0\" width=\"64\" height=\"64\" rx=\"20\" fill=\"#ffffff\"/></svg>";

    private static readonly int[] SliceEdges = { 0, RoundCorner, RoundSize - RoundCorner, RoundSize };

    /// <param name="cache">Where the rounded shape's pixels come from after the first run. They are read (or on a
    /// first run, rendered) on a worker: the vector renderer's first use, loading it included, took some 170 ms, which
    /// the main thread spent before it could even start the art's workers.</param>
    public Primitives(GraphicsDevice device, ArtCache cache)
    {
        _device = device;
        _roundPixels = Task.Run(() =>
        {
            try
            {
                return cache.GetPixels(RoundSvg, RoundSize, RoundSize);
            }
            catch (Exception)
            {
                var pixels = new byte[RoundSize * RoundSize * 4];
                Array.Fill(pixels, (byte)255);
                return pixels;
            }
        });
        White = BgraTextures.Create(device, 1, 1, [255, 255, 255, 255], bgra: true);
        // Clear pictures of each kind of size: both sides powers of two, neither, and one of them.
        Sizes = [Clear(device, 1, 1), Clear(device, 3, 3), Clear(device, 3, 2), Clear(device, 2, 3)];
    }

    private readonly GraphicsDevice _device;
    private Task<byte[]>? _roundPixels;
    private Texture2D? _round;

    private static Texture2D Clear(GraphicsDevice device, int w, int h) => BgraTextures.Create(device, w, h, new byte[w * h * 4], bgra: true);

    /// <summary>
    /// See-through textures of every kind of size the art has: sides that are powers of two, that aren't, and one of
    /// each. The software renderer builds a pipeline for each kind (see <see cref="PipelineWarmUp.WarmStates"/>).
    /// </summary>
    public Texture2D[] Sizes { get; }

    public Texture2D White { get; }

    /// <summary>The rounded shape, made on the main thread the first time it is drawn (waiting for its pixels if they
    /// aren't in yet).</summary>
    public Texture2D Round
    {
        get
        {
            if (_round != null) return _round;
            _round = BgraTextures.Create(_device, RoundSize, RoundSize, _roundPixels!.Result, bgra: false);
            _roundPixels = null;
            return _round;
        }
    }

    public void Rect(SpriteQueue batch, RectF r, XnaColor color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        batch.Draw(White, new Vector2(r.X, r.Y), null, color, 0f, Vector2.Zero, new Vector2(r.Width, r.Height), SpriteEffects.None, 0f);
    }

    /// <summary>A border of <paramref name="thickness"/> pixels just inside <paramref name="r"/>.</summary>
    public void Border(SpriteQueue batch, RectF r, float thickness, XnaColor color)
    {
        float t = MathF.Min(thickness, MathF.Min(r.Width, r.Height) / 2f);
        Rect(batch, new RectF(r.X, r.Y, r.Width, t), color);
        Rect(batch, new RectF(r.X, r.Y + r.Height - t, r.Width, t), color);
        Rect(batch, new RectF(r.X, r.Y + t, t, r.Height - 2 * t), color);
        Rect(batch, new RectF(r.X + r.Width - t, r.Y + t, t, r.Height - 2 * t), color);
    }

    /// <summary>A filled rounded rectangle; the corners keep their shape at any size.</summary>
    public void RoundedRect(SpriteQueue batch, RectF r, float radius, XnaColor color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        float c = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f);
        Span<float> xs = stackalloc float[] { r.X, r.X + c, r.X + r.Width - c, r.X + r.Width };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + c, r.Y + r.Height - c, r.Y + r.Height };
        ReadOnlySpan<int> src = SliceEdges;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float w = xs[col + 1] - xs[col], h = ys[row + 1] - ys[row];
                if (w <= 0 || h <= 0) continue;
                var source = new Rectangle(src[col], src[row], src[col + 1] - src[col], src[row + 1] - src[row]);
                batch.Draw(Round, new Vector2(xs[col], ys[row]), source, color, 0f, Vector2.Zero,
                    new Vector2(w / source.Width, h / source.Height), SpriteEffects.None, 0f);
            }
    }

    public void Dispose()
    {
        White.Dispose();
        _round?.Dispose();
        foreach (var t in Sizes) t.Dispose();
    }
}
