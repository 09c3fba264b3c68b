using SkiaSharp;

namespace Pulp.Desktop.Text;

/// <summary>
/// Finds a system sans-serif font to draw the UI with, so no font files ship with the game.
/// Goes through Skia's font manager (fontconfig on Linux) and returns raw font file bytes
/// ready for FontStashSharp's <c>FontSystem.AddFont</c>; the game keeps a copy of what it found
/// in a <see cref="FontFileCache"/> for the next start.
/// </summary>
public static class FontLocator
{
    /// <summary>
    /// Families tried in order; the first one installed wins. The Linux families come first; Windows and macOS have
    /// none of them by default, so their own sans-serifs follow.
    /// </summary>
    public static readonly IReadOnlyList<string> Families =
        ["DejaVu Sans", "Noto Sans", "Liberation Sans", "Sans", "Segoe UI", "Helvetica Neue", "Arial"];

    /// <summary>What to tell the player when <see cref="TryFind"/> fails.</summary>
    public const string MissingFontMessage =
        "No system font found. Install one, e.g. on Debian: sudo apt-get install fonts-dejavu-core";

    /// <summary>
    /// Looks up the first available family. <paramref name="bold"/> is the family's bold face,
    /// or the same bytes as <paramref name="regular"/> when it has none.
    /// </summary>
    /// <param name="description">Human-readable summary for the log, e.g. "DejaVu Sans (bold: DejaVu Sans Bold)".</param>
    /// <returns>False when no family gives a readable font file.</returns>
    public static bool TryFind(out byte[] regular, out byte[] bold, out string description) =>
        TryFindInManager(out regular, out bold, out description);

    /// <summary>
    /// As <see cref="TryFind(out byte[], out byte[], out string)"/>, reading the copy in <paramref name="cache"/> when
    /// it holds one for <see cref="Families"/>, and storing what the font manager finds otherwise. The font manager
    /// (Skia, and fontconfig under it) is only loaded when the copy can't be used.
    /// </summary>
    public static bool TryFind(FontFileCache cache, out byte[] regular, out byte[] bold, out string description)
    {
        if (cache.TryRead(Families, out regular, out bold, out description))
        {
            description += " (from the font cache)";
            return true;
        }
        if (!TryFindInManager(out regular, out bold, out description)) return false;
        cache.TryWrite(Families, regular, bold, description);
        return true;
    }

    // Kept apart so that a start served from the cache never loads the font manager's library.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool TryFindInManager(out byte[] regular, out byte[] bold, out string description)
    {
        SKFontManager manager;
        try
        {
            manager = SKFontManager.Default;
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException)
        {
            // Without libSkiaSharp (or fontconfig) there is nothing to ask.
            regular = bold = [];
            description = "font manager unavailable: " + e.Message;
            return false;
        }

        foreach (string family in Families)
        {
            byte[]? regularBytes = Read(manager, family, SKFontStyle.Normal, out string? regularName);
            if (regularBytes == null)
                continue;
            byte[]? boldBytes = Read(manager, family, SKFontStyle.Bold, out string? boldName);
            regular = regularBytes;
            if (boldBytes != null)
            {
                bold = boldBytes;
                description = $"{regularName} (bold: {boldName})";
            }
            else
            {
                bold = regularBytes;
                description = $"{regularName} (no bold face; using regular)";
            }
            return true;
        }

        regular = bold = [];
        description = "none of " + string.Join(", ", Families) + " is installed";
        return false;
    }

    private static byte[]? Read(SKFontManager manager, string family, SKFontStyle style, out string? name)
    {
        name = null;
        using SKTypeface? face = manager.MatchFamily(family, style);
        if (face == null)
            return null;
        // Asking for bold on a family without one can hand back the regular face; call that "no bold".
        if (style.Weight >= (int)SKFontStyleWeight.Bold && face.FontWeight < (int)SKFontStyleWeight.SemiBold)
            return null;
        using SKStreamAsset? stream = face.OpenStream();
        if (stream == null || !stream.HasLength || stream.Length <= 0)
            return null;
        var bytes = new byte[stream.Length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = read == 0 ? stream.Read(bytes, bytes.Length) : ReadMore(stream, bytes, read);
            if (n <= 0)
                return null;
            read += n;
        }
        name = face.FamilyName + (face.FontWeight >= (int)SKFontStyleWeight.SemiBold ? " Bold" : "");
        return bytes;
    }

    private static int ReadMore(SKStreamAsset stream, byte[] bytes, int offset)
    {
        // SKStream.Read only fills from the start of an array; short reads are rare (file-backed streams).
        var rest = new byte[bytes.Length - offset];
        int n = stream.Read(rest, rest.Length);
        if (n > 0)
            Buffer.BlockCopy(rest, 0, bytes, offset, n);
        return n;
    }
}
