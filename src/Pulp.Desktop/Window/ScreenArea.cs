using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Pulp.Desktop.Window;

/// <summary>
/// The part of the screen a window may use (the desktop minus its panels and docks), and where the game's window
/// opens in it: the largest 9:16 window in 90 % of that area, centred, or the remembered place brought back onto it.
/// </summary>
internal static unsafe class ScreenArea
{
    /// <summary>The share of the work area the first window may take.</summary>
    public const float FirstWindowShare = 0.9f;

    private struct SdlRect { public int X, Y, W, H; }

    /// <summary>The first display's usable bounds as SDL reports them, or null where SDL can't tell.</summary>
    public static Rectangle? Usable()
    {
        try
        {
            if (!WindowIcon.TryLoadSdl(out var sdl) || !NativeLibrary.TryGetExport(sdl, "SDL_GetDisplayUsableBounds", out var f))
                return null;
            SdlRect r;
            int result = ((delegate* unmanaged<int, SdlRect*, int>)f)(0, &r);
            return result == 0 && r.W > 0 && r.H > 0 ? new Rectangle(r.X, r.Y, r.W, r.H) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The largest window of the picture's 9:16 shape inside <see cref="FirstWindowShare"/> of <paramref name="area"/>, centred.</summary>
    public static Rectangle FirstWindow(Rectangle area)
    {
        float h = MathF.Min(area.Height * FirstWindowShare, area.Width * FirstWindowShare * 16f / 9f);
        int height = Math.Max(64, (int)MathF.Floor(h));
        int width = Math.Max(64, (int)MathF.Round(height * 9f / 16f));
        return new Rectangle(area.X + (area.Width - width) / 2, area.Y + (area.Height - height) / 2, width, height);
    }

    /// <summary>
    /// A remembered window brought onto <paramref name="area"/>: no larger than the area (shrunk whole, keeping its
    /// shape), and moved so that all of it shows; without a remembered place it is centred.
    /// </summary>
    public static Rectangle Fit(Rectangle area, Point size, Point? position)
    {
        float shrink = MathF.Min(1f, MathF.Min(area.Width / (float)size.X, area.Height / (float)size.Y));
        int w = Math.Max(64, (int)MathF.Floor(size.X * shrink));
        int h = Math.Max(64, (int)MathF.Floor(size.Y * shrink));
        int x = position?.X ?? area.X + (area.Width - w) / 2;
        int y = position?.Y ?? area.Y + (area.Height - h) / 2;
        x = Math.Clamp(x, area.X, Math.Max(area.X, area.Right - w));
        y = Math.Clamp(y, area.Y, Math.Max(area.Y, area.Bottom - h));
        return new Rectangle(x, y, w, h);
    }
}
