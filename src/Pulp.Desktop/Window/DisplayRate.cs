using System.Runtime.InteropServices;

namespace Pulp.Desktop.Window;

/// <summary>The refresh rate of the display a window is on, as SDL reports it; 60 where it reports none.</summary>
internal static unsafe class DisplayRate
{
    public const int Fallback = 60;

    // SDL_DisplayMode: format, w, h, refresh_rate, driverdata.
    [StructLayout(LayoutKind.Sequential)]
    private struct Mode
    {
        public uint Format;
        public int Width, Height, RefreshRate;
        public nint DriverData;
    }

    /// <summary>Refreshes per second of the display <paramref name="sdlWindow"/> is on (<see cref="Fallback"/> when unknown).</summary>
    public static int Of(nint sdlWindow)
    {
        if (sdlWindow == 0 || !WindowIcon.TryLoadSdl(out var sdl)) return Fallback;
        if (!NativeLibrary.TryGetExport(sdl, "SDL_GetWindowDisplayIndex", out var index)
            || !NativeLibrary.TryGetExport(sdl, "SDL_GetCurrentDisplayMode", out var current)) return Fallback;
        int display = ((delegate* unmanaged<nint, int>)index)(sdlWindow);
        if (display < 0) return Fallback;
        Mode mode;
        if (((delegate* unmanaged<int, Mode*, int>)current)(display, &mode) != 0) return Fallback;
        // Rates far outside what displays run at are the driver not knowing.
        return mode.RefreshRate is >= 24 and <= 500 ? mode.RefreshRate : Fallback;
    }
}
