using System.Collections.Concurrent;

namespace Pulp.Desktop.Text;

/// <summary>
/// Glyph bitmaps rasterized ahead on another thread, for the fonts (<see cref="PreparedFontSource"/>) to take instead
/// of rasterizing them on the main thread while the first frame is drawn. A glyph is keyed by face, outline ring
/// radius (0 for the plain glyph), glyph and size; each is taken once. Safe to fill and take from different threads.
/// </summary>
internal sealed class PreparedGlyphs
{
    public readonly record struct Key(bool Bold, int Radius, int GlyphId, float Size);

    private readonly ConcurrentDictionary<Key, (int Width, int Height, byte[] Bitmap)> _ready = new();

    public int Count => _ready.Count;

    /// <summary>True when the glyph is already waiting.</summary>
    public bool Has(Key key) => _ready.ContainsKey(key);

    public void Add(Key key, int width, int height, byte[] bitmap) => _ready.TryAdd(key, (width, height, bitmap));

    /// <summary>Takes the glyph's bitmap if it was made for a slot of exactly this size.</summary>
    public bool TryTake(Key key, int width, int height, out byte[] bitmap)
    {
        bitmap = null!;
        if (!_ready.TryRemove(key, out var ready)) return false;
        if (ready.Width != width || ready.Height != height) return false;
        bitmap = ready.Bitmap;
        return true;
    }

    /// <summary>Drops whatever was never asked for.</summary>
    public void Clear() => _ready.Clear();
}
