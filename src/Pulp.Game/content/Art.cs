using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Pulp.Engine.Rendering;

namespace Pulp.Game.Content;

/// <summary>The game's vector art, embedded in the assembly; each SVG becomes one shared <see cref="Sprite"/>.</summary>
public static partial class Art
{
    private static readonly Dictionary<string, Sprite> Cache = new();
    private static readonly Assembly Assembly = typeof(Art).Assembly;

    /// <summary>The sprite of "art/&lt;name&gt;.svg", for example "knives/knife_3".</summary>
    public static Sprite Get(string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            using var stream = Assembly.GetManifestResourceStream("art/" + name + ".svg")
                ?? throw new FileNotFoundException($"no art named {name}");
            using var reader = new StreamReader(stream);
            var svg = reader.ReadToEnd();
            s = new Sprite(name, svg, ViewBoxSize(svg), Detail(svg));
            Cache[name] = s;
            return s;
        }
    }

    /// <summary>Names of every embedded picture.</summary>
    public static IEnumerable<string> AllNames()
    {
        foreach (var res in Assembly.GetManifestResourceNames())
            if (res.StartsWith("art/", StringComparison.Ordinal) && res.EndsWith(".svg", StringComparison.Ordinal))
                yield return res.Substring(4, res.Length - 8);
    }

    /// <summary>Every sprite loaded so far (the host rasterizes these up front).</summary>
    public static IReadOnlyList<Sprite> Loaded()
    {
        lock (Cache) return Cache.Values.ToList();
    }

    internal static Vector2 ViewBoxSize(string svg)
    {
        var m = ViewBoxRegex().Match(svg);
        if (m.Success)
        {
            var parts = m.Groups[1].Value.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4)
                return new Vector2(float.Parse(parts[2], CultureInfo.InvariantCulture), float.Parse(parts[3], CultureInfo.InvariantCulture));
        }
        var w = WidthRegex().Match(svg);
        var h = HeightRegex().Match(svg);
        if (w.Success && h.Success)
            return new Vector2(float.Parse(w.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(h.Groups[1].Value, CultureInfo.InvariantCulture));
        return new Vector2(100, 100);
    }

    /// <summary>The root's data-detail attribute (see <see cref="Sprite.Detail"/>, which keeps it in range), 1 when absent or unreadable.</summary>
    internal static float Detail(string svg)
    {
        var m = DetailRegex().Match(svg);
        return m.Success && float.TryParse(m.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float d) ? d : 1f;
    }

    [GeneratedRegex("<svg[^>]*\\sdata-detail=\"([0-9.]+)\"")]
    private static partial Regex DetailRegex();

    [GeneratedRegex("viewBox=\"([^\"]+)\"")]
    private static partial Regex ViewBoxRegex();

    [GeneratedRegex("<svg[^>]*\\swidth=\"([0-9.]+)")]
    private static partial Regex WidthRegex();

    [GeneratedRegex("<svg[^>]*\\sheight=\"([0-9.]+)")]
    private static partial Regex HeightRegex();
}
