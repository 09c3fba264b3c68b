using System.Buffers;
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
    private readonly record struct Done(Sprite Sprite, int Width, int Height, byte[]? Pixels, SpriteTextures.Shape Shape);

    private readonly ConcurrentQueue<Done> _done = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly float _scale;
    private int _uploaded;
    private readonly SemaphoreSlim _waiting = new(MaxWaiting);
    // Its own pool, dropped with the loader, so the buffers don't outlive loading.
    private readonly ArrayPool<byte> _pool = ArrayPool<byte>.Create(64 * 1024 * 1024, MaxWaiting + 8);
    private const int MaxWaiting = 8;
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
            // Only a few finished pictures wait for upload at a time, in pooled buffers: the peak memory of loading
            // stays near a handful of pictures instead of all of them.
            _waiting.Wait();
            byte[]? pixels = _pool.Rent(w * h * 4);
            try
            {
                if (!textures.RasterizeInto(s, w, h, pixels))
                {
                    _pool.Return(pixels);
                    pixels = null;
                }
            }
            catch (Exception)
            {
                // Drawn as nothing; Rasterize already logged what it understood.
                _pool.Return(pixels);
                pixels = null;
            }
            // Scanning the pixels for opaque areas is work the upload thread needn't do.
            _done.Enqueue(new Done(s, w, h, pixels, SpriteTextures.Shape.Of(pixels, w, h)));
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
            textures.Put(d.Sprite, d.Width, d.Height, d.Pixels, _scale, d.Shape);
            if (d.Pixels != null) _pool.Return(d.Pixels);
            _waiting.Release();
            _uploaded++;
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds > budgetMs) break;
        }
        return Complete;
    }
}
