using System.Runtime.InteropServices;

namespace Pulp.Desktop.Window;

/// <summary>
/// Loads the native libraries that opening the window loads, on a worker and ahead of the main thread. Loading them is
/// mostly the dynamic linker relocating them (the GL driver and its LLVM are large), and the main thread would do it
/// in the middle of making the window and its GL context; there it finds them loaded. In the order the main thread
/// needs them, since the linker loads one library at a time.
/// </summary>
internal static class NativePreload
{
    // What SDL's X11 video and GL's loader open by name, as a window is made.
    private static readonly string[] X11 =
        ["libX11.so.6", "libXext.so.6", "libXcursor.so.1", "libXi.so.6", "libXrandr.so.2", "libXss.so.1"];
    private static readonly string[] Gl = ["libGL.so.1", "libGLX_mesa.so.0"];

    /// <summary>Starts the loading on the thread pool and returns; on Linux only. A library that can't be loaded here
    /// is left to its first real use, which reports it as before.</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux()) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Load(), null);
    }

    private static void Load()
    {
        WindowIcon.TryLoadSdl(out _);
        foreach (var name in X11) NativeLibrary.TryLoad(name, out _);
        foreach (var name in Gl) NativeLibrary.TryLoad(name, out _);
        if (SoftwareDriver() is { } driver) NativeLibrary.TryLoad(driver, out _);
    }

    /// <summary>Mesa's software driver, where nothing else can draw: with no render node, GL runs on the software
    /// renderer, which Mesa loads from its DRI driver folder. With a graphics card the driver may be another
    /// vendor's, so nothing is guessed there.</summary>
    private static string? SoftwareDriver()
    {
        try
        {
            if (Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any()) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var custom = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH");
        string[] folders = string.IsNullOrEmpty(custom)
            ? ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"]
            : custom.Split(':');
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
