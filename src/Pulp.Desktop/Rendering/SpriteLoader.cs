using System.Collections.Concurrent;
using System.Diagnostics;
using Pulp.Engine.Rendering;

namespace Pulp.Desktop.Rendering;

/// <summary>
/// Rasterizes a batch of sprites on worker threads while the main thread keeps drawing (the loading screen) and
/// uploads the finished pixels as textures — GPU objects must be made on the main thread.
/// </summary>
internal sealed class SpriteLoader
{
    private readonly record struct Done(Sprite Sprite, Margins Kept, PixelBuffer? Pixels, SpriteTextures.Shape Shape, bool Bgra);

    private readonly ConcurrentQueue<Done> _done = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly float _scale;
    private int _uploaded;
    // Finished pictures wait for the main thread in buffers that count against this many bytes: at 540×960 the
    // workers hardly ever wait for an upload, so the art is read by the time the first frame is due, while at
    // 1080×1920 the buffers stay a fraction of its pictures. A picture larger than the whole budget still goes, alone.
    private const long WaitingBudget = 24L * 1024 * 1024;
    private readonly ByteBudget _waiting = new(WaitingBudget);
    private readonly HashSet<Sprite> _asked = new(ReferenceEqualityComparer.Instance);

    /// <summary>True when this loader is making <paramref name="sprite"/>.</summary>
    public bool Has(Sprite sprite) => _asked.Contains(sprite);

    public SpriteLoader(SpriteTextures textures, IReadOnlyCollection<Sprite> sprites)
    {
        _scale = textures.PictureScale;
        var todo = new List<Sprite>();
        foreach (var s in sprites) if (!textures.IsFresh(s) && _asked.Add(s)) todo.Add(s);
        Total = todo.Count;
        if (Total == 0) return;
        int workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 8);
        Task.Run(() => Parallel.ForEach(todo, new ParallelOptions { MaxDegreeOfParallelism = workers }, s =>
        {
            var (w, h) = SpriteTextures.PixelSize(s, _scale);
            // Finished pictures wait for upload in buffers of their own, no more than the budget at a time and each
            // freed once uploaded: the peak memory of loading at a large window stays well below all of its pictures.
            _waiting.Reserve(PixelLength(w, h));
            PixelBuffer? pixels = new(PixelLength(w, h));
            try
            {
                if (!textures.RasterizeInto(s, w, h, pixels.Span))
                {
                    pixels.Dispose();
                    pixels = null;
                }
            }
            catch (Exception)
            {
                // Drawn as nothing; Rasterize already logged what it understood.
                pixels?.Dispose();
                pixels = null;
            }
            var span = pixels != null ? pixels.Span : default;
            // Scanning the pixels for opaque areas, cutting off empty margins and putting them in the texture's order
            // is work the upload thread needn't do.
            var shape = SpriteTextures.Shape.Of(span, w, h);
            var kept = Margins.Of(span, w, h, shape.Opaque);
            bool bgra = pixels != null && BgraTextures.Available;
            if (bgra) BgraTextures.Swizzle(span[..(kept.Width * kept.Height * 4)]);
            _done.Enqueue(new Done(s, kept, pixels, shape, bgra));
        }));
    }

    public int Total { get; }

    public int Uploaded => _uploaded;

    public bool Complete => _uploaded >= Total;

    public float Progress => Total == 0 ? 1f : (float)_uploaded / Total;

    public TimeSpan Elapsed => _clock.Elapsed;

    /// <summary>Uploads what the workers finished, spending at most <paramref name="budgetMs"/>. True when all are in.</summary>
    public bool Pump(SpriteTextures textures, double budgetMs)
    {
        long start = Stopwatch.GetTimestamp();
        while (_done.TryDequeue(out var d))
        {
            textures.Put(d.Sprite, d.Kept, d.Pixels != null ? d.Pixels.Span : default, _scale, d.Shape, d.Bgra);
            // Handing a large buffer back to the system takes a while (some 8 ms for the art at 1080×1920): a worker does it.
            ThreadPool.UnsafeQueueUserWorkItem(new Freeing(d.Pixels, _waiting, PixelLength(d.Kept.FullWidth, d.Kept.FullHeight)), false);
            _uploaded++;
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds > budgetMs) break;
        }
        return Complete;
    }

    private sealed record Freeing(PixelBuffer? Pixels, ByteBudget Budget, int Length) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            Pixels?.Dispose();
            Budget.Release(Length);
        }
    }

    private static int PixelLength(int w, int h) => Math.Max(w * h * 4, 4);
}
