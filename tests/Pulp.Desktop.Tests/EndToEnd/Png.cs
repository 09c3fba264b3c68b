using SkiaSharp;

namespace Pulp.Desktop.Tests.EndToEnd;

/// <summary>Just enough picture reading for checking screenshots.</summary>
internal static class Png
{
    public static SKBitmap Load(string path) =>
        SKBitmap.Decode(path) ?? throw new Xunit.Sdk.XunitException($"{path} is not a readable PNG");

    public static int DistinctColours(SKBitmap bmp)
    {
        var set = new HashSet<uint>();
        foreach (var c in bmp.Pixels) set.Add((uint)c);
        return set.Count;
    }

    /// <summary>Pixels inside a rectangle (reference pixels scaled to the picture) that differ between two pictures.</summary>
    public static int DifferingPixels(SKBitmap a, SKBitmap b, float x, float y, float w, float h, float scale)
    {
        int n = 0;
        int x0 = (int)(x * scale), y0 = (int)(y * scale), x1 = (int)((x + w) * scale), y1 = (int)((y + h) * scale);
        for (int py = Math.Max(0, y0); py < Math.Min(a.Height, y1); py++)
            for (int px = Math.Max(0, x0); px < Math.Min(a.Width, x1); px++)
                if (a.GetPixel(px, py) != b.GetPixel(px, py)) n++;
        return n;
    }

    /// <summary>Mean brightness (0..255) of a rectangle given in reference pixels scaled to the picture.</summary>
    public static double MeanBrightness(SKBitmap bmp, float x, float y, float w, float h, float scale)
    {
        double sum = 0;
        int n = 0;
        int x0 = (int)(x * scale), y0 = (int)(y * scale), x1 = (int)((x + w) * scale), y1 = (int)((y + h) * scale);
        for (int py = Math.Max(0, y0); py < Math.Min(bmp.Height, y1); py++)
            for (int px = Math.Max(0, x0); px < Math.Min(bmp.Width, x1); px++)
            {
                var c = bmp.GetPixel(px, py);
                sum += (c.Red + c.Green + c.Blue) / 3.0;
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }
}
