using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;

namespace Pulp.Desktop.Art;

/// <summary>
/// Turns SVG text into pixels MonoGame can upload straight into a Texture2D:
/// RGBA8888, premultiplied alpha (what SpriteBatch's default AlphaBlend expects).
/// </summary>
public static class SvgRasterizer
{
    /// <summary>
    /// Renders <paramref name="svgText"/> into a <paramref name="widthPx"/> x <paramref name="heightPx"/>
    /// buffer. The drawing's bounds (its viewBox or width/height) are scaled uniformly to fit and
    /// centred, so a size with a different aspect ratio letterboxes instead of distorting.
    /// </summary>
    /// <returns>widthPx * heightPx * 4 bytes, rows top to bottom, premultiplied RGBA.</returns>
    /// <exception cref="InvalidDataException">The text is not a drawable SVG.</exception>
    public static byte[] Rasterize(string svgText, int widthPx, int heightPx)
    {
        ArgumentNullException.ThrowIfNull(svgText);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(widthPx, 0);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(heightPx, 0);

        using var svg = new SKSvg();
        SKPicture picture = Load(svg, svgText);
        SKRect bounds = picture.CullRect;
        if (!(bounds.Width > 0 && bounds.Height > 0))
            throw new InvalidDataException("SVG has no drawable size (missing viewBox or width/height)");

        var pixels = new byte[checked(widthPx * heightPx * 4)];
        var info = new SKImageInfo(widthPx, heightPx, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Draw straight into the managed array; saves a copy out of an SKBitmap per sprite.
        GCHandle pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, pin.AddrOfPinnedObject(), info.RowBytes)
                ?? throw new InvalidOperationException($"Skia could not create a {widthPx}x{heightPx} surface");
            SKCanvas canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            float scale = Math.Min(widthPx / bounds.Width, heightPx / bounds.Height);
            canvas.Translate((widthPx - bounds.Width * scale) / 2f, (heightPx - bounds.Height * scale) / 2f);
            canvas.Scale(scale);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        finally
        {
            pin.Free();
        }
        return pixels;
    }

    /// <summary>The drawing's own size in SVG units, for picking a pixel size with the right aspect ratio.</summary>
    /// <exception cref="InvalidDataException">The text is not a drawable SVG.</exception>
    public static (float Width, float Height) Measure(string svgText)
    {
        ArgumentNullException.ThrowIfNull(svgText);
        using var svg = new SKSvg();
        SKRect bounds = Load(svg, svgText).CullRect;
        return (bounds.Width, bounds.Height);
    }

    private static SKPicture Load(SKSvg svg, string svgText)
    {
        SKPicture? picture;
        try
        {
            picture = svg.FromSvg(svgText);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("SVG could not be parsed: " + e.Message, e);
        }
        return picture ?? throw new InvalidDataException("SVG could not be parsed");
    }
}
