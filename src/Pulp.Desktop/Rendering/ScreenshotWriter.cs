using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Pulp.Desktop.Rendering;

/// <summary>Saves the picture's render target as a PNG of its pixel size.</summary>
internal static class ScreenshotWriter
{
    public static void Save(RenderTarget2D target, string path)
    {
        int w = target.Width, h = target.Height;
        var pixels = new byte[w * h * 4];
        target.GetData(pixels);
        // The picture is drawn over an opaque background, so alpha is 1 everywhere; say so for a smaller, plainer file.
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque));
        Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(full);
        data.SaveTo(file);
    }
}
