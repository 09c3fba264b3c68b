using System.Numerics;
using Pulp.Engine.Ui;

namespace Pulp.Desktop.Window;

/// <summary>
/// Where the portrait 540×960 picture sits in a window of any size: the largest 9:16 rectangle that fits, centred,
/// with bars on the other sides. <see cref="Scale"/> is picture pixels per reference pixel.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public float Scale => Height / Canvas.Height;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float s = MathF.Min(windowWidth / Canvas.Width, windowHeight / Canvas.Height);
        int w = Math.Clamp((int)MathF.Round(Canvas.Width * s), 1, windowWidth);
        int h = Math.Clamp((int)MathF.Round(Canvas.Height * s), 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window pixel as reference pixels from the picture's top-left (outside the picture gives values outside 0..540 × 0..960).</summary>
    public Vector2 ToCanvas(float windowX, float windowY) =>
        new((windowX - X) * Canvas.Width / Width, (windowY - Y) * Canvas.Height / Height);
}
