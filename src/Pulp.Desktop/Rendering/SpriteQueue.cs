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
/// <para>
/// Between <see cref="BeginRecording"/> and <see cref="Replay"/> nothing reaches the driver: segments, viewports,
/// scissors, clears and flushes are kept in order and drawn by <see cref="Replay"/>. A frame can so be worked out while
/// the software renderer is still filling the one before it, whose present would otherwise wait for it.
/// </para>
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

    private enum CommandKind : byte { Segment, Viewport, Scissor, Clear, Flush }

    private struct Command
    {
        public CommandKind Kind;
        public BlendState Blend;
        public SamplerState Sampler;
        public DepthStencilState? Depth;
        public RasterizerState? Rasterizer;
        public int FirstRun, RunCount;
        public Viewport Viewport;
        public Rectangle Scissor;
        public XnaColor Color;
    }

    private readonly SpriteBatch _batch;
    private Item[] _items = new Item[512];
    private Run[] _runs = new Run[128];
    private Command[] _commands = new Command[64];
    private int _itemCount, _runCount, _commandCount;
    // Where the open segment's quads and runs start: a quad joins runs of its own segment only.
    private int _segmentItem, _segmentRun;
    private bool _open, _recording;
    private Command _segment;

    public SpriteQueue(GraphicsDevice device) => _batch = new SpriteBatch(device);

    public GraphicsDevice GraphicsDevice => _batch.GraphicsDevice;

    /// <summary>Starts a segment drawn with one set of states, as <see cref="SpriteBatch.Begin"/>; the order is always deferred.</summary>
    public void Begin(BlendState blend, SamplerState sampler, DepthStencilState? depth = null, RasterizerState? rasterizer = null)
    {
        if (_open) throw new InvalidOperationException("End must be called before Begin");
        _open = true;
        _segmentItem = _itemCount;
        _segmentRun = _runCount;
        if (_recording)
        {
            _segment = new Command { Kind = CommandKind.Segment, Blend = blend, Sampler = sampler, Depth = depth, Rasterizer = rasterizer };
            return;
        }
        _batch.Begin(SpriteSortMode.Deferred, blend, sampler, depth, rasterizer);
    }

    /// <summary>Draws the queued quads, run by run, and ends the segment (or keeps it for <see cref="Replay"/>).</summary>
    public void End()
    {
        if (!_open) throw new InvalidOperationException("Begin must be called before End");
        _open = false;
        if (_recording)
        {
            _segment.FirstRun = _segmentRun;
            _segment.RunCount = _runCount - _segmentRun;
            Append(_segment);
            _segment = default;
            return;
        }
        DrawRuns(0, _runCount);
        _batch.End();
        Release();
    }

    /// <summary>Drops the segment's queued quads without drawing them and ends it (warming glyph atlases up).</summary>
    public void Discard()
    {
        if (!_open) throw new InvalidOperationException("Begin must be called before Discard");
        _open = false;
        for (int i = _segmentItem; i < _itemCount; i++) _items[i].Texture = null!;
        for (int r = _segmentRun; r < _runCount; r++) _runs[r].Texture = null!;
        _itemCount = _segmentItem;
        _runCount = _segmentRun;
        if (!_recording) _batch.End();
        _segment = default;
    }

    /// <summary>From now until <see cref="Replay"/>, everything given is kept instead of drawn.</summary>
    public void BeginRecording()
    {
        if (_open || _recording) throw new InvalidOperationException("a segment or a recording is already open");
        _recording = true;
    }

    /// <summary>Whether <see cref="BeginRecording"/> is in force.</summary>
    public bool Recording => _recording;

    /// <summary>Draws everything kept since <see cref="BeginRecording"/>, in order, and stops recording.</summary>
    public void Replay()
    {
        if (!_recording) throw new InvalidOperationException("nothing is being recorded");
        if (_open) throw new InvalidOperationException("End must be called before Replay");
        _recording = false;
        var device = _batch.GraphicsDevice;
        for (int c = 0; c < _commandCount; c++)
        {
            ref var command = ref _commands[c];
            switch (command.Kind)
            {
                case CommandKind.Segment:
                    _batch.Begin(SpriteSortMode.Deferred, command.Blend, command.Sampler, command.Depth, command.Rasterizer);
                    DrawRuns(command.FirstRun, command.RunCount);
                    _batch.End();
                    break;
                case CommandKind.Viewport: device.Viewport = command.Viewport; break;
                case CommandKind.Scissor: device.ScissorRectangle = command.Scissor; break;
                case CommandKind.Clear: device.Clear(command.Color); break;
                case CommandKind.Flush: GlFunctions.Flush(); break;
            }
            command = default;
        }
        _commandCount = 0;
        Release();
    }

    /// <summary>Sets the device's viewport, now or in turn when recording.</summary>
    public void SetViewport(Viewport viewport)
    {
        if (_recording) Append(new Command { Kind = CommandKind.Viewport, Viewport = viewport });
        else _batch.GraphicsDevice.Viewport = viewport;
    }

    /// <summary>Sets the device's scissor rectangle (for a segment begun with scissoring), now or in turn when recording.</summary>
    public void SetScissor(Rectangle scissor)
    {
        if (_recording) Append(new Command { Kind = CommandKind.Scissor, Scissor = scissor });
        else _batch.GraphicsDevice.ScissorRectangle = scissor;
    }

    /// <summary>Clears the viewport, now or in turn when recording.</summary>
    public void Clear(XnaColor color)
    {
        if (_recording) Append(new Command { Kind = CommandKind.Clear, Color = color });
        else _batch.GraphicsDevice.Clear(color);
    }

    /// <summary>Hands what was drawn so far to the driver without waiting for it, now or in turn when recording.</summary>
    public void Flush()
    {
        if (_recording) Append(new Command { Kind = CommandKind.Flush });
        else GlFunctions.Flush();
    }

    private void Append(in Command command)
    {
        if (_open) throw new InvalidOperationException("End must be called first");
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[_commandCount++] = command;
    }

    private void DrawRuns(int first, int count)
    {
        for (int r = first; r < first + count; r++)
        {
            for (int i = _runs[r].First; i >= 0; i = _items[i].Next)
            {
                ref readonly var it = ref _items[i];
                if (it.HasDestination) _batch.Draw(it.Texture, it.Destination, it.HasSource ? it.Source : null, it.Color);
                else _batch.Draw(it.Texture, it.Position, it.HasSource ? it.Source : null, it.Color, it.Rotation, it.Origin, it.Scale,
                    it.Effects, it.Depth);
            }
        }
    }

    // Drops the textures held, so none is kept alive by a queue that has drawn it.
    private void Release()
    {
        for (int i = 0; i < _itemCount; i++) _items[i].Texture = null!;
        for (int r = 0; r < _runCount; r++) _runs[r].Texture = null!;
        _itemCount = 0;
        _runCount = 0;
        _segmentItem = 0;
        _segmentRun = 0;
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
        int stop = Math.Max(_segmentRun, _runCount - LookBack);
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
