using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Pulp.Desktop.Rendering;

/// <summary>
/// A sprite batch that draws fewer batches: between <see cref="Begin"/> and <see cref="End"/> each quad is queued, and
/// a quad moves back to join an earlier run of quads with its texture when nothing queued in between overlaps it. Every
/// pixel still sees its quads in the order they were given, so the picture is exactly as drawn one by one; only the
/// texture switches (each a draw call, costly on a software rasterizer) go. A shop of twelve cards, each a tile, a
/// knife and a price, becomes a handful of batches instead of five per card. Allocation-free once warm.
/// </summary>
internal sealed class SpriteQueue : IFontStashRenderer, IDisposable
{
    // How far back a quad looks for its texture; the search stops sooner at the first run it overlaps.
    private const int LookBack = 48;
    // Quads are compared by their bounds grown by this many pixels, so rounding never lets two touch unseen.
    private const float Margin = 1f;

    private struct Item
    {
        public Texture2D Texture;
        public bool HasDestination;
        public Rectangle Destination;
        public Vector2 Position;
        public Rectangle Source;
        public bool HasSource;
        public XnaColor Color;
        public float Rotation;
        public Vector2 Origin;
        public Vector2 Scale;
        public SpriteEffects Effects;
        public float Depth;
        public int Next;
    }

    private struct Run
    {
        public Texture2D Texture;
        public int First, Last;
        public float X0, Y0, X1, Y1;
    }

    private readonly SpriteBatch _batch;
    private Item[] _items = new Item[512];
    private Run[] _runs = new Run[128];
    private int _itemCount, _runCount;
    private bool _open;

    public SpriteQueue(GraphicsDevice device) => _batch = new SpriteBatch(device);

    public GraphicsDevice GraphicsDevice => _batch.GraphicsDevice;

    /// <summary>Starts a segment drawn with one set of states, as <see cref="SpriteBatch.Begin"/>; the order is always deferred.</summary>
    public void Begin(BlendState blend, SamplerState sampler, DepthStencilState? depth = null, RasterizerState? rasterizer = null)
    {
        _batch.Begin(SpriteSortMode.Deferred, blend, sampler, depth, rasterizer);
        _open = true;
        _itemCount = 0;
        _runCount = 0;
    }

    /// <summary>Draws the queued quads, run by run, and ends the segment.</summary>
    public void End()
    {
        for (int r = 0; r < _runCount; r++)
        {
            for (int i = _runs[r].First; i >= 0; i = _items[i].Next)
            {
                ref readonly var it = ref _items[i];
                if (it.HasDestination) _batch.Draw(it.Texture, it.Destination, it.HasSource ? it.Source : null, it.Color);
                else _batch.Draw(it.Texture, it.Position, it.HasSource ? it.Source : null, it.Color, it.Rotation, it.Origin, it.Scale,
                    it.Effects, it.Depth);
            }
            _runs[r].Texture = null!;
        }
        for (int i = 0; i < _itemCount; i++) _items[i].Texture = null!;
        _itemCount = 0;
        _runCount = 0;
        _open = false;
        _batch.End();
    }

    /// <summary>Drops the queued quads without drawing them and ends the segment (warming glyph atlases up).</summary>
    public void Discard()
    {
        for (int i = 0; i < _itemCount; i++) _items[i].Texture = null!;
        for (int r = 0; r < _runCount; r++) _runs[r].Texture = null!;
        _itemCount = 0;
        _runCount = 0;
        _open = false;
        _batch.End();
    }

    /// <summary>Queues a quad filling <paramref name="destination"/>, as the matching <see cref="SpriteBatch.Draw(Texture2D, Rectangle, Rectangle?, XnaColor)"/>.</summary>
    public void Draw(Texture2D texture, Rectangle destination, Rectangle? source, XnaColor color)
    {
        Add(texture, destination.X - Margin, destination.Y - Margin, destination.Right + Margin, destination.Bottom + Margin, new Item
        {
            Texture = texture, HasDestination = true, Destination = destination, Source = source ?? default, HasSource = source.HasValue,
            Color = color, Next = -1,
        });
    }

    /// <summary>Queues a quad, with the arguments of the matching <see cref="SpriteBatch.Draw(Texture2D, Vector2, Rectangle?, XnaColor, float, Vector2, Vector2, SpriteEffects, float)"/>.</summary>
    public void Draw(Texture2D texture, Vector2 position, Rectangle? source, XnaColor color, float rotation, Vector2 origin,
        Vector2 scale, SpriteEffects effects, float depth)
    {
        Bounds(texture, position, source, rotation, origin, scale, out float x0, out float y0, out float x1, out float y1);
        Add(texture, x0 - Margin, y0 - Margin, x1 + Margin, y1 + Margin, new Item
        {
            Texture = texture, Position = position, Source = source ?? default, HasSource = source.HasValue, Color = color,
            Rotation = rotation, Origin = origin, Scale = scale, Effects = effects, Depth = depth, Next = -1,
        });
    }

    private void Add(Texture2D texture, float x0, float y0, float x1, float y1, in Item item)
    {
        if (!_open) throw new InvalidOperationException("Begin must be called before Draw");
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        int index = _itemCount++;
        _items[index] = item;

        // The latest run of this texture that no later run overlaps takes the quad.
        int stop = Math.Max(0, _runCount - LookBack);
        for (int r = _runCount - 1; r >= stop; r--)
        {
            ref var run = ref _runs[r];
            if (ReferenceEquals(run.Texture, texture))
            {
                _items[run.Last].Next = index;
                run.Last = index;
                run.X0 = MathF.Min(run.X0, x0);
                run.Y0 = MathF.Min(run.Y0, y0);
                run.X1 = MathF.Max(run.X1, x1);
                run.Y1 = MathF.Max(run.Y1, y1);
                return;
            }
            if (x0 < run.X1 && run.X0 < x1 && y0 < run.Y1 && run.Y0 < y1) break;
        }
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = new Run { Texture = texture, First = index, Last = index, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1 };
    }

    /// <summary>The quad's bounding box in target pixels.</summary>
    private static void Bounds(Texture2D texture, Vector2 position, Rectangle? source, float rotation, Vector2 origin, Vector2 scale,
        out float x0, out float y0, out float x1, out float y1)
    {
        float w = source?.Width ?? texture.Width, h = source?.Height ?? texture.Height;
        // Corners relative to the position before turning: the origin (in source texels) lands on the position.
        float ax = -origin.X * scale.X, ay = -origin.Y * scale.Y;
        float bx = (w - origin.X) * scale.X, by = (h - origin.Y) * scale.Y;
        if (rotation == 0f)
        {
            x0 = position.X + MathF.Min(ax, bx);
            x1 = position.X + MathF.Max(ax, bx);
            y0 = position.Y + MathF.Min(ay, by);
            y1 = position.Y + MathF.Max(ay, by);
        }
        else
        {
            var (sin, cos) = MathF.SinCos(rotation);
            x0 = y0 = float.MaxValue;
            x1 = y1 = float.MinValue;
            for (int k = 0; k < 4; k++)
            {
                float cx = (k & 1) == 0 ? ax : bx, cy = (k & 2) == 0 ? ay : by;
                float px = cx * cos - cy * sin, py = cx * sin + cy * cos;
                x0 = MathF.Min(x0, px);
                x1 = MathF.Max(x1, px);
                y0 = MathF.Min(y0, py);
                y1 = MathF.Max(y1, py);
            }
            x0 += position.X;
            x1 += position.X;
            y0 += position.Y;
            y1 += position.Y;
        }
    }

    // Glyphs from the font library come in here, so text joins the queue like any other quad.
    void IFontStashRenderer.Draw(Texture2D texture, Vector2 pos, Rectangle? src, XnaColor color, float rotation, Vector2 scale, float depth) =>
        Draw(texture, pos, src, color, rotation, Vector2.Zero, scale, SpriteEffects.None, depth);

    public void Dispose() => _batch.Dispose();
}
