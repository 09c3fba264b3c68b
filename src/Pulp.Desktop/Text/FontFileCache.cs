using System.IO.Hashing;
using System.Text;
using Pulp.Desktop.Hosting;
using Pulp.Engine.Diagnostics;

namespace Pulp.Desktop.Text;

/// <summary>
/// A copy of the UI fonts the system's font manager found, kept beside the art cache, so a start after the first reads
/// two files instead of loading the vector renderer and having fontconfig scan the system (about 5 MB that stay with the
/// process, and tens of milliseconds of a worker). A copy that is missing, damaged or made for another list of families
/// is not used: the font manager is asked again and the copy made anew. Like the art cache it is an optimisation only:
/// a folder that can't be written costs one log line, never the fonts.
/// </summary>
public sealed class FontFileCache
{
    private const string ManifestName = "fonts.txt";
    private const string RegularName = "regular.font";
    private const string BoldName = "bold.font";

    private readonly string _dir;

    public FontFileCache(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        _dir = directory;
    }

    /// <summary>The fonts folder beside the art cache (under XDG_CACHE_HOME, else ~/.cache).</summary>
    public static string DefaultDirectory =>
        Path.Combine(Path.GetDirectoryName(Art.ArtCache.DefaultDirectory) ?? Art.ArtCache.DefaultDirectory, "fonts");

    public string Directory => _dir;

    /// <summary>The fonts stored for <paramref name="families"/>, when both files are there and match what was stored.</summary>
    public bool TryRead(IReadOnlyList<string> families, out byte[] regular, out byte[] bold, out string description)
    {
        regular = bold = [];
        description = "";
        try
        {
            string manifest = Path.Combine(_dir, ManifestName);
            if (!File.Exists(manifest)) return false;
            var lines = File.ReadAllLines(manifest, Encoding.UTF8);
            if (lines.Length != 4 || lines[0] != FamiliesLine(families) || !lines[1].StartsWith("description=", StringComparison.Ordinal))
                return false;
            byte[]? r = ReadChecked(Path.Combine(_dir, RegularName), lines[2], "regular=");
            byte[]? b = r == null ? null : ReadChecked(Path.Combine(_dir, BoldName), lines[3], "bold=");
            if (r == null || b == null) return false;
            regular = r;
            bold = b;
            description = lines[1]["description=".Length..];
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Stores the fonts found for <paramref name="families"/>. The old manifest goes first and the new one last, so a
    /// copy being replaced is never read half-written.
    /// </summary>
    public void TryWrite(IReadOnlyList<string> families, byte[] regular, byte[] bold, string description)
    {
        try
        {
            System.IO.Directory.CreateDirectory(_dir);
            File.Delete(Path.Combine(_dir, ManifestName));
            AtomicFile.Write(Path.Combine(_dir, RegularName), file => file.Write(regular));
            AtomicFile.Write(Path.Combine(_dir, BoldName), file => file.Write(bold));
            string text = string.Join('\n', FamiliesLine(families), "description=" + description.ReplaceLineEndings(" "),
                "regular=" + Sum(regular), "bold=" + Sum(bold)) + "\n";
            AtomicFile.Write(Path.Combine(_dir, ManifestName), file => file.Write(Encoding.UTF8.GetBytes(text)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"font cache {_dir} can't be written ({e.Message}); the system's fonts are looked up on every start");
        }
    }

    private static string FamiliesLine(IReadOnlyList<string> families) => "families=" + string.Join('|', families);

    // "<length> <xxhash128>": a truncated, grown or altered file doesn't match.
    private static string Sum(byte[] data) => data.Length + " " + Convert.ToHexStringLower(XxHash128.Hash(data));

    private static byte[]? ReadChecked(string path, string line, string prefix)
    {
        if (!line.StartsWith(prefix, StringComparison.Ordinal) || !File.Exists(path)) return null;
        byte[] data = File.ReadAllBytes(path);
        return data.Length > 0 && line[prefix.Length..] == Sum(data) ? data : null;
    }
}
