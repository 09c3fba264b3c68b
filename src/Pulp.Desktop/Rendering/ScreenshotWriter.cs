using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Pulp.Desktop.Rendering;

/// <summary>Saves the picture, cut out of a render target the frame was drawn into, as a PNG of its pixel size.</summary>
internal static class ScreenshotWriter
{
    public static void Save(RenderTarget2D target, Microsoft.Xna.Framework.Rectangle picture, string path)
    {
        var all = new byte[target.Width * target.Height * 4];
        target.GetData(all);
        var pixels = new byte[picture.Width * picture.Height * 4];
        for (int y = 0; y < picture.Height; y++)
            Buffer.BlockCopy(all, ((picture.Y + y) * target.Width + picture.X) * 4, pixels, y * picture.Width * 4, picture.Width * 4);
        Write(pixels, picture.Width, picture.Height, path);
    }

    /// <summary>Saves a rectangle of the back buffer as drawn so far this frame (before it is presented).</summary>
    public static void SaveWindow(GraphicsDevice device, Microsoft.Xna.Framework.Rectangle area, string path)
    {
        var pixels = new byte[area.Width * area.Height * 4];
        device.GetBackBufferData(area, pixels, 0, pixels.Length);
        Write(pixels, area.Width, area.Height, path);
    }

    private static void Write(byte[] pixels, int w, int h, string path)
    {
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
