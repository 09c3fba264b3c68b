using SkiaSharp;
using Svg.Skia;
using GameArt = Pulp.Game.Content.Art;

namespace Pulp.Desktop.Art;

/// <summary>
/// The game's icon, drawn from its own art: an orange slice on the kitchen wall's teal, cut by the classic knife,
/// on a rounded square. Drawn at each size asked for, so small sizes stay sharp instead of being scaled down.
/// </summary>
public static class GameIcon
{
    private static readonly SKColor WallTop = new(0x2b, 0xb3, 0xb1);
    private static readonly SKColor WallBottom = new(0x9f, 0xe6, 0xcf);
    private static readonly SKColor Rim = new(0x1d, 0x86, 0x85);

    /// <summary>The icon as a <paramref name="size"/> x <paramref name="size"/> bitmap, unpremultiplied RGBA.</summary>
    public static SKBitmap Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // Everything below is laid out on a 256-unit square.
        canvas.Scale(size / 256f);

        var tile = new SKRoundRect(new SKRect(8, 8, 248, 248), 52);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 248),
                [WallTop, WallBottom], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(tile, fill);
        }
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = Rim })
            canvas.DrawRoundRect(tile, rim);

        canvas.Save();
        canvas.ClipRoundRect(tile, antialias: true);
        DrawArt(canvas, "fruits/orange_part", new SKRect(22, 22, 234, 234), 0);
        // The knife comes in from the lower right as if mid-throw, its tip past the slice's centre.
        DrawArt(canvas, "knives/knife_0", new SKRect(150, 70, 204, 278), 38);
        canvas.Restore();
        canvas.Flush();
        return bitmap;
    }

    /// <summary>
    /// The icon's unpremultiplied RGBA pixels, from <paramref name="cache"/> after the first run (keyed by the art it is
    /// drawn from), so a warm start loads no vector renderer for it.
    /// </summary>
    public static byte[] Pixels(int size, ArtCache cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        // The layout version goes in the key too: a change to how the icon is drawn must miss the old files.
        string key = "window icon 1\n" + GameArt.Get("fruits/orange_part").Svg + "\n" + GameArt.Get("knives/knife_0").Svg;
        return cache.GetPixels(key, size, size, () =>
        {
            using var bitmap = Render(size);
            return bitmap.Bytes;
        });
    }

    /// <summary>The icon as PNG bytes.</summary>
    public static byte[] Png(int size)
    {
        using var bitmap = Render(size);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Draws an art picture fitted into <paramref name="box"/>, turned about the box's centre.</summary>
    private static void DrawArt(SKCanvas canvas, string name, SKRect box, float degrees)
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(GameArt.Get(name).Svg) ?? throw new InvalidDataException($"art {name} could not be drawn");
        var bounds = picture.CullRect;
        float scale = Math.Min(box.Width / bounds.Width, box.Height / bounds.Height);
        canvas.Save();
        canvas.RotateDegrees(degrees, box.MidX, box.MidY);
        canvas.Translate(box.MidX - bounds.Width * scale / 2f, box.MidY - bounds.Height * scale / 2f);
        canvas.Scale(scale);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Restore();
    }
}
