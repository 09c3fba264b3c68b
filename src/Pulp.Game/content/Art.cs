using System.Globalization;
using System.Numerics;
using System.Reflection;
using Pulp.Engine.Rendering;

namespace Pulp.Game.Content;

/// <summary>The game's vector art, embedded in the assembly; each SVG becomes one shared <see cref="Sprite"/>.</summary>
public static class Art
{
    private static readonly Dictionary<string, Sprite> Cache = new();
    private static readonly Assembly Assembly = typeof(Art).Assembly;
    private static readonly char[] BoxSeparators = [' ', ','];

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
        if (Quoted(svg, "viewBox=\"") is { } box)
        {
            var parts = box.Split(BoxSeparators, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4)
                return new Vector2(float.Parse(parts[2], CultureInfo.InvariantCulture), float.Parse(parts[3], CultureInfo.InvariantCulture));
        }
        var w = RootNumber(svg, "width", closed: false);
        var h = RootNumber(svg, "height", closed: false);
        if (w != null && h != null)
            return new Vector2(float.Parse(w, CultureInfo.InvariantCulture), float.Parse(h, CultureInfo.InvariantCulture));
        return new Vector2(100, 100);
    }

    /// <summary>The root's data-detail attribute (see <see cref="Sprite.Detail"/>, which keeps it in range), 1 when absent or unreadable.</summary>
    internal static float Detail(string svg) =>
        RootNumber(svg, "data-detail", closed: true) is { } d && float.TryParse(d, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 1f;

    // The attributes are read by plain searching rather than with regular expressions: every picture's size is read
    // while the game starts, and the expressions' machinery cost some half a megabyte of the process's peak.

    /// <summary>The text between the first <paramref name="opening"/> (ending in a quote) and the next quote; null when
    /// there is none.</summary>
    private static string? Quoted(string svg, string opening)
    {
        int at = svg.IndexOf(opening, StringComparison.Ordinal);
        if (at < 0) return null;
        int from = at + opening.Length, end = svg.IndexOf('"', from);
        return end < 0 ? null : svg[from..end];
    }

    /// <summary>
    /// The number (digits and points) an svg element's <paramref name="name"/> attribute starts with, from the first
    /// svg element that has one: its tag holds <c>name="</c> after a white space. With <paramref name="closed"/> the
    /// number must be all of the value. Null when no svg element has such a value.
    /// </summary>
    internal static string? RootNumber(string svg, string name, bool closed)
    {
        for (int tag = svg.IndexOf("<svg", StringComparison.Ordinal); tag >= 0; tag = svg.IndexOf("<svg", tag + 4, StringComparison.Ordinal))
        {
            int end = svg.IndexOf('>', tag);
            if (end < 0) end = svg.Length;
            // The last such attribute in the tag, as a greedy match would take.
            string? found = null;
            for (int at = svg.IndexOf(name, tag, StringComparison.Ordinal); at >= 0 && at < end; at = svg.IndexOf(name, at + 1, StringComparison.Ordinal))
            {
                int from = at + name.Length;
                if (!char.IsWhiteSpace(svg[at - 1]) || from + 1 >= svg.Length || svg[from] != '=' || svg[from + 1] != '"') continue;
                int first = from + 2, last = first;
                while (last < svg.Length && (char.IsAsciiDigit(svg[last]) || svg[last] == '.')) last++;
                if (last == first || (closed && (last >= svg.Length || svg[last] != '"'))) continue;
                if (last > end) continue;
                found = svg[first..last];
            }
            if (found != null) return found;
        }
        return null;
    }
}
