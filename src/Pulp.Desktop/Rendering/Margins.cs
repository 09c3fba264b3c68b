using System.Runtime.InteropServices;

namespace Pulp.Desktop.Rendering;

/// <summary>
/// The part of a picture kept for its texture, in texels of the whole picture. Cutting wide transparent margins off saves
/// their memory and, above all, the software renderer's time filling them: a turned fruit half is 60 % margin. The
/// kept box is the visible pixels' box grown by a transparent ring of at least one texel, so sampling at its edges reads
/// the same see-through texels the whole picture had there and the drawn pixels don't change.
/// </summary>
internal readonly record struct Margins(int X, int Y, int Width, int Height, int FullWidth, int FullHeight)
{
    // Pictures that would lose less than this share of their area are kept whole: not worth a different texture size.
    private const float LeastSaving = 0.1f;

    public static Margins Whole(int w, int h) => new(0, 0, w, h, w, h);

    public bool IsWhole => Width == FullWidth && Height == FullHeight;

    /// <summary>What to keep of a picture's pixels (none: drawn as nothing), as <see cref="Cut"/> but kept whole when
    /// it is opaque inside, which has no margins worth a scan.</summary>
    public static Margins Of(Span<byte> rgba, int w, int h, bool opaque) => rgba.IsEmpty || opaque ? Whole(w, h) : Cut(rgba, w, h);

    /// <summary>
    /// Finds what to keep of premultiplied RGBA pixels <paramref name="w"/>×<paramref name="h"/> and, unless it is the
    /// whole, moves the kept rows to the start of <paramref name="rgba"/>, one after another.
    /// </summary>
    public static Margins Cut(Span<byte> rgba, int w, int h)
    {
        var px = MemoryMarshal.Cast<byte, uint>(rgba[..(w * h * 4)]);
        int top = 0;
        while (top < h && Blank(px.Slice(top * w, w))) top++;
        if (top == h) return Whole(w, h); // nothing visible at all: rare, and a 2×2 texture is no saving worth a case
        int bottom = h - 1;
        while (Blank(px.Slice(bottom * w, w))) bottom--;
        int left = w, right = -1;
        for (int y = top; y <= bottom; y++)
        {
            var row = px.Slice(y * w, w);
            for (int x = 0; x < left; x++)
                if (Alpha(row[x]) != 0) { left = x; break; }
            for (int x = w - 1; x > right; x--)
                if (Alpha(row[x]) != 0) { right = x; break; }
        }
        int x0 = Math.Max(0, Down(left - 1)), y0 = Math.Max(0, Down(top - 1));
        int x1 = Math.Min(w, Up(right + 2)), y1 = Math.Min(h, Up(bottom + 2));
        int kw = x1 - x0, kh = y1 - y0;
        if ((long)kw * kh > (1f - LeastSaving) * w * h) return Whole(w, h);
        // Each kept row moves to a place at or before where it was, so the copy never overwrites a row still to come.
        var bytes = rgba;
        for (int y = 0; y < kh; y++)
            bytes.Slice(((y0 + y) * w + x0) * 4, kw * 4).CopyTo(bytes.Slice(y * kw * 4, kw * 4));
        return new Margins(x0, y0, kw, kh, w, h);
    }

    // The kept box's edges fall on multiples of this many texels. A picture drawn at its natural size on the UI (one,
    // two or three texels to two picture pixels, as its detail asks) then still has its quad's edges on whole pixels,
    // as the whole picture's were: an edge through a pixel's centre is filled by a rule that depends on which way
    // the rows run, and the window's run the other way from a screenshot's, which must be identical.
    private const int Grid = 12;

    private static int Down(int v) => v < 0 ? 0 : v / Grid * Grid;

    private static int Up(int v) => (v + Grid - 1) / Grid * Grid;

    // Bytes in memory are R, G, B, A: on a little-endian machine alpha is the top byte of the pixel read as one word.
    private static uint Alpha(uint pixel) => BitConverter.IsLittleEndian ? pixel >> 24 : pixel & 0xFF;

    private static bool Blank(ReadOnlySpan<uint> row)
    {
        foreach (uint p in row)
            if (Alpha(p) != 0) return false;
        return true;
    }
}
