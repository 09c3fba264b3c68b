using System.Collections.Concurrent;
using System.Diagnostics;
using Pulp.Engine.Rendering;

namespace Pulp.Desktop.Rendering;

/// <summary>
/// Rasterizes a batch of sprites on worker threads while the main thread keeps drawing (the loading screen) and
/// uploads the finished pixels as textures — GPU objects must be made on the main thread. Once the sprites the first
/// frame draws are named (<see cref="PutFirst"/>), the workers take those next and the main thread uploads them
/// first; the rest follow a little a frame.
/// </summary>
internal sealed class SpriteLoader
{
    private readonly record struct Done(Sprite Sprite, Margins Kept, PixelBuffer? Pixels, SpriteTextures.Shape Shape, bool Bgra);

    private readonly UploadOrder<Done> _order = new(static d => d.Sprite);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly float _scale;
    private int _uploaded;
    // Finished pictures wait for the main thread in buffers that count against this many bytes. Each picture is in a
    // buffer or a texture, hardly ever both, so the budget doesn't raise the peak; it is there so that a main thread
    // that stops uploading (a window held still) doesn't leave the workers filling memory. The art at 1080×1920 is
    // about half of it. A picture larger than the whole budget still goes, alone.
    private const long WaitingBudget = 96L * 1024 * 1024;
    private readonly ByteBudget _waiting = new(WaitingBudget);
    private readonly HashSet<Sprite> _asked = new(ReferenceEqualityComparer.Instance);

    /// <summary>True when this loader is making <paramref name="sprite"/>.</summary>
    public bool Has(Sprite sprite) => _asked.Contains(sprite);

    public SpriteLoader(SpriteTextures textures, IReadOnlyCollection<Sprite> sprites)
    {
        _scale = textures.PictureScale;
        _textures = textures;
        foreach (var s in sprites) if (!textures.IsFresh(s) && _asked.Add(s)) _todo.Add(s);
        // Largest first: the backdrop, the biggest picture and one the first frame draws, took a worker 30 ms at
        // 1080×1920 and, started last, came in well after all the rest.
        _todo.Sort((a, b) => Pixels(b).CompareTo(Pixels(a)));
        Total = _todo.Count;
        _taken = new int[Total];
        if (Total == 0) return;
        int workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 8);
        for (int i = 0; i < workers; i++)
            Task.Run(() =>
            {
                while (TryTake(out var s)) Make(s);
            });
    }

    private readonly SpriteTextures _textures;
    private readonly List<Sprite> _todo = new();
    // Which of the sprites to do a worker has taken (1), the next to try in order, and those to take before it (the
    // first frame's, once they are known).
    private readonly int[] _taken;
    private int _next;
    private readonly ConcurrentQueue<int> _urgent = new();

    private long Pixels(Sprite s)
    {
        var (w, h) = SpriteTextures.PixelSize(s, _scale);
        return (long)w * h;
    }

    private bool TryTake(out Sprite sprite)
    {
        if (Volatile.Read(ref _abandoned))
        {
            sprite = null!;
            return false;
        }
        while (_urgent.TryDequeue(out int u))
        {
            if (Interlocked.Exchange(ref _taken[u], 1) != 0) continue;
            sprite = _todo[u];
            return true;
        }
        while (true)
        {
            int i = Interlocked.Increment(ref _next) - 1;
            if (i >= _todo.Count)
            {
                sprite = null!;
                return false;
            }
            if (Interlocked.Exchange(ref _taken[i], 1) != 0) continue;
            sprite = _todo[i];
            return true;
        }
    }

    private void Make(Sprite s)
    {
        var (w, h) = SpriteTextures.PixelSize(s, _scale);
        // Each finished picture waits for upload in a buffer of its own, freed once uploaded.
        _waiting.Reserve(PixelLength(w, h));
        PixelBuffer? pixels = new(PixelLength(w, h));
        try
        {
            if (!_textures.RasterizeInto(s, w, h, pixels.Span))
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
        lock (_abandonLock)
        {
            if (!_abandoned)
            {
                _order.Add(new Done(s, kept, pixels, shape, bgra));
                return;
            }
        }
        pixels?.Dispose();
        _waiting.Release(PixelLength(w, h));
    }

    private readonly object _abandonLock = new();
    private bool _abandoned;

    /// <summary>The scale the pictures are made at.</summary>
    public float Scale => _scale;

    /// <summary>
    /// Stops making pictures and frees those made and not uploaded (main thread): what was asked for is no longer
    /// wanted, as when the window came out another size than the one the pictures were started for.
    /// </summary>
    public void Abandon()
    {
        lock (_abandonLock)
        {
            _abandoned = true;
            while (_order.TryNext(takeHeld: true, out var d))
            {
                d.Pixels?.Dispose();
                _waiting.Release(PixelLength(d.Kept.FullWidth, d.Kept.FullHeight));
            }
        }
    }

    /// <summary>Bytes of finished pictures waiting for upload.</summary>
    internal long Waiting => _waiting.Held;

    public int Total { get; }

    public int Uploaded => _uploaded;

    public bool Complete => _uploaded >= Total;

    /// <summary>True once what the first frame draws is in (<see cref="PutFirst"/>); until that is known, all of it.</summary>
    public bool FirstReady => _order.FirstReady || Complete;

    /// <summary>How far the loading screen's bar is: towards <see cref="FirstReady"/>.</summary>
    public float Progress => _order.WaitingForFirst ? 1f - (float)_order.FirstLeft / _order.FirstTotal
        : Total == 0 || _order.FirstReady ? 1f : (float)_uploaded / Total;

    public TimeSpan Elapsed => _clock.Elapsed;

    /// <summary>
    /// Names the sprites the first frame draws: the workers take those next, and until they are all in the others
    /// wait in their buffers (see <see cref="UploadOrder{T}"/>); then <see cref="Pump"/> uploads the rest a little a
    /// frame. At 1080×1920 the advert pictures and hidden panels alone take some 25 ms to upload, which the first
    /// frame no longer waits for.
    /// </summary>
    public void PutFirst(IEnumerable<Sprite> sprites)
    {
        var mine = new List<Sprite>();
        foreach (var s in sprites) if (_asked.Contains(s)) mine.Add(s);
        _order.PutFirst(mine);
        for (int i = 0; i < _todo.Count; i++)
            if (_order.IsFirst(_todo[i]) && Volatile.Read(ref _taken[i]) == 0) _urgent.Enqueue(i);
    }

    /// <summary>Uploads what the workers finished, spending at most <paramref name="budgetMs"/> (at least one picture):
    /// while the first frame's are not all in, those first, and then no more this time. True when all are in.</summary>
    public bool Pump(SpriteTextures textures, double budgetMs)
    {
        long start = Stopwatch.GetTimestamp();
        bool awaitingFirst = _order.WaitingForFirst;
        // Held pictures go up ahead of their turn only when a worker waits for the memory they hold.
        while (_order.TryNext(_waiting.HasWaiters, out var d))
        {
            Put(textures, d);
            // The first frame's in, the rest wait for the frames after it.
            if (awaitingFirst && _order.FirstReady) break;
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds > budgetMs) break;
        }
        return Complete;
    }

    /// <summary>Uploads <paramref name="sprite"/> now if a worker has finished it (a picture drawn before its turn).
    /// False when it isn't finished, or isn't this loader's.</summary>
    public bool TryPutNow(SpriteTextures textures, Sprite sprite)
    {
        if (!_asked.Contains(sprite) || _order.IsUploaded(sprite) || !_order.TryTake(sprite, out var d)) return false;
        Put(textures, d);
        return true;
    }

    private void Put(SpriteTextures textures, Done d)
    {
        textures.Put(d.Sprite, d.Kept, d.Pixels != null ? d.Pixels.Span : default, _scale, d.Shape, d.Bgra);
        // Handing a large buffer back to the system takes a while (some 8 ms for the art at 1080×1920): a worker does it.
        ThreadPool.UnsafeQueueUserWorkItem(new Freeing(d.Pixels, _waiting, PixelLength(d.Kept.FullWidth, d.Kept.FullHeight)), false);
        _order.Uploaded(d.Sprite);
        _uploaded++;
    }

    private sealed record Freeing(PixelBuffer? Pixels, ByteBudget Budget, int Length) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            Pixels?.Dispose();
            Budget.Release(Length);
        }
    }

    // PixelSize makes every picture at least 2×2.
    private static int PixelLength(int w, int h) => w * h * 4;
}
