using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Pulp.Desktop.Hosting;
using Pulp.Engine.Diagnostics;

namespace Pulp.Desktop.Art;

/// <summary>
/// Disk cache of rasterized SVG art, so start-up after the first run is a file read per
/// sprite instead of a Skia render. Files are keyed by a hash of the SVG text and the pixel
/// size, so edited art or a new window size simply misses and re-renders. The cache is an
/// optimisation only: unreadable or damaged files are re-rendered and a cache folder that
/// can't be written costs one warning, never a crash.
/// </summary>
public sealed class ArtCache
{
    private const int HeaderSize = 8;
    private const string Extension = ".rgba";

    private readonly string _cacheDir;
    private int _rasterizations;
    private int _hits;
    private int _writeWarned;

    /// <summary>Creates a cache over <paramref name="cacheDir"/>; the folder is made on first write.</summary>
    public ArtCache(string cacheDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(cacheDir);
        _cacheDir = cacheDir;
    }

    /// <summary>Where the cache lives unless told otherwise: $XDG_CACHE_HOME/pulp/art or ~/.cache/pulp/art.</summary>
    public static string DefaultDirectory
    {
        get
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            return Path.Combine(root, "pulp", "art");
        }
    }

    /// <summary>The folder the files are kept in.</summary>
    public string Directory => _cacheDir;

    /// <summary>How many requests had to render the SVG.</summary>
    public int Rasterizations => Volatile.Read(ref _rasterizations);

    /// <summary>How many requests were served from disk.</summary>
    public int Hits => Volatile.Read(ref _hits);

    /// <summary>
    /// Premultiplied RGBA8888 pixels of <paramref name="svgText"/> at <paramref name="w"/> x <paramref name="h"/>,
    /// as <see cref="SvgRasterizer.Rasterize"/> makes them. Safe to call from several threads.
    /// </summary>
    public byte[] GetPixels(string svgText, int w, int h)
    {
        ArgumentNullException.ThrowIfNull(svgText);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(w, 0);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(h, 0);

        string path = PathFor(svgText, w, h);
        byte[]? cached = TryRead(path, w, h);
        if (cached != null)
        {
            Interlocked.Increment(ref _hits);
            return cached;
        }

        byte[] pixels = SvgRasterizer.Rasterize(svgText, w, h);
        Interlocked.Increment(ref _rasterizations);
        TryWrite(path, w, h, pixels);
        return pixels;
    }

    /// <summary>
    /// Pixels of a picture that is not one SVG (the window icon, drawn from several), kept like the rest under
    /// <paramref name="key"/>, a text that changes whenever the picture would: <paramref name="render"/> makes them on
    /// a miss. A warm start then never wakes the vector renderer for it. Safe to call from several threads.
    /// </summary>
    public byte[] GetPixels(string key, int w, int h, Func<byte[]> render)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(render);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(w, 0);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(h, 0);

        string path = PathFor(key, w, h);
        byte[]? cached = TryRead(path, w, h);
        if (cached != null)
        {
            Interlocked.Increment(ref _hits);
            return cached;
        }
        byte[] pixels = render();
        if (pixels.Length != (long)w * h * 4) throw new InvalidDataException($"a picture of {w}x{h} came out {pixels.Length} bytes");
        Interlocked.Increment(ref _rasterizations);
        TryWrite(path, w, h, pixels);
        return pixels;
    }

    /// <summary>
    /// Reads cached pixels of <paramref name="svgText"/> at <paramref name="w"/> x <paramref name="h"/> into the start of
    /// <paramref name="into"/> (at least w·h·4 bytes, e.g. a loader's buffer), without allocating. False when not cached.
    /// </summary>
    public bool TryReadInto(string svgText, int w, int h, Span<byte> into)
    {
        ArgumentNullException.ThrowIfNull(svgText);
        if (w <= 0 || h <= 0 || into.Length < (long)w * h * 4) return false;
        if (!TryRead(PathFor(svgText, w, h), w, h, into)) return false;
        Interlocked.Increment(ref _hits);
        return true;
    }

    /// <summary>The file a given SVG and size is stored in. The name is a non-cryptographic hash: it only has to tell
    /// pictures apart, and a cryptographic one would load the TLS library on the main thread at start-up.</summary>
    public string PathFor(string svgText, int w, int h)
    {
        // The separators keep (w=6, h=432) and (w=64, h=32) from hashing the same text.
        byte[] key = Encoding.UTF8.GetBytes(svgText + "\n" + w + "x" + h);
        return Path.Combine(_cacheDir, Convert.ToHexStringLower(XxHash128.Hash(key)) + Extension);
    }

    private static byte[]? TryRead(string path, int w, int h)
    {
        // A miss (the usual case on a first run) must not cost a picture-sized buffer.
        if (!File.Exists(path)) return null;
        var pixels = new byte[(long)w * h * 4];
        return TryRead(path, w, h, pixels) ? pixels : null;
    }

    private static bool TryRead(string path, int w, int h, Span<byte> pixels)
    {
        long expected = HeaderSize + (long)w * h * 4;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length != expected)
                return false;
            Span<byte> header = stackalloc byte[HeaderSize];
            file.ReadExactly(header);
            if (BinaryPrimitives.ReadInt32LittleEndian(header) != w || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != h)
                return false;
            file.ReadExactly(pixels[..(int)(expected - HeaderSize)]);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing, truncated while we read, or unreadable: all mean "render it again".
            return false;
        }
    }

    private void TryWrite(string path, int w, int h, byte[] pixels)
    {
        try
        {
            System.IO.Directory.CreateDirectory(_cacheDir);
            AtomicFile.Write(path, file =>
            {
                Span<byte> header = stackalloc byte[HeaderSize];
                BinaryPrimitives.WriteInt32LittleEndian(header, w);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], h);
                file.Write(header);
                file.Write(pixels);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Interlocked.Exchange(ref _writeWarned, 1) == 0)
                Log.Warn($"art cache {_cacheDir} can't be written ({e.Message}); art is rendered on every start");
        }
    }
}
