using System.Runtime.InteropServices;
using Pulp.Desktop.Art;
using Pulp.Engine.Diagnostics;

namespace Pulp.Desktop.Window;

/// <summary>
/// Gives the window the game's icon (title bar, task switcher, dock) through SDL, which MonoGame's desktop window is
/// made with; MonoGame alone would show its own logo. The icon is cosmetic, so anything missing costs a log line.
/// </summary>
internal static class WindowIcon
{
    public const int Size = 64;

    // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A in memory on little-endian machines, as Skia's RGBA8888 lays them out.
    private const uint PixelFormatRgba32 = 0x16762004;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIcon(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    /// <summary>
    /// Sets the icon of the SDL window <paramref name="sdlWindow"/> to <paramref name="pixels"/> (<see cref="Size"/>²
    /// unpremultiplied RGBA, see <see cref="GameIcon.Pixels"/>); returns whether it was set.
    /// </summary>
    public static bool Apply(IntPtr sdlWindow, byte[] pixels)
    {
        if (sdlWindow == IntPtr.Zero || pixels.Length != Size * Size * 4) return false;
        try
        {
            if (!TryLoadSdl(out var sdl))
            {
                Log.Warn("window icon: SDL library not found");
                return false;
            }
            var create = Function<CreateSurfaceFrom>(sdl, "SDL_CreateRGBSurfaceWithFormatFrom");
            var set = Function<SetIcon>(sdl, "SDL_SetWindowIcon");
            var free = Function<FreeSurface>(sdl, "SDL_FreeSurface");

            // SDL copies the pixels into the window system's own icon before SDL_SetWindowIcon returns.
            var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                IntPtr surface = create(pin.AddrOfPinnedObject(), Size, Size, 32, Size * 4, PixelFormatRgba32);
                if (surface == IntPtr.Zero)
                {
                    Log.Warn("window icon: SDL could not make the icon surface");
                    return false;
                }
                set(sdlWindow, surface);
                free(surface);
            }
            finally
            {
                pin.Free();
            }
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            Log.Warn("window icon: " + e.Message);
            return false;
        }
    }

    private static T Function<T>(IntPtr library, string name) where T : Delegate =>
        Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(library, name));

    /// <summary>The SDL that MonoGame loaded: beside the executable in a package, under runtimes/ in a build.</summary>
    internal static bool TryLoadSdl(out IntPtr handle)
    {
        string file = OperatingSystem.IsWindows() ? "SDL2.dll"
            : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib"
            : "libSDL2-2.0.so.0";
        string baseDir = AppContext.BaseDirectory;
        string[] candidates =
        [
            Path.Combine(baseDir, file),
            Path.Combine(baseDir, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", file),
            file,
        ];
        foreach (var path in candidates)
            if (NativeLibrary.TryLoad(path, out handle)) return true;
        handle = IntPtr.Zero;
        return false;
    }
}
