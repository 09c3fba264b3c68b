namespace Pulp.Desktop.Window;

/// <summary>
/// Names the window's X11 class "pulp" however the game was started (a build runs under "dotnet"), so that docks and
/// launchers match the window to pulp.desktop's StartupWMClass. SDL reads the name when it makes the window.
/// </summary>
internal static unsafe class WindowClass
{
    public const string Name = "pulp";

    /// <summary>Linux only; before any thread of ours starts, as the C library's environment wants.</summary>
    public static void Set()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            fixed (byte* name = "SDL_VIDEO_X11_WMCLASS\0"u8, value = "pulp\0"u8) _ = ComposeTable.setenv(name, value, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Then the class is the executable's name, as before.
        }
    }
}
