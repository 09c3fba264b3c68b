using System.Runtime.InteropServices;

namespace Pulp.Desktop.Window;

/// <summary>
/// Keeps Xlib from reading the locale's compose table. SDL opens an X input method when its video starts, and Xlib
/// then parses the table of compose sequences for dead keys and the compose key: some 6,000 lines for a UTF-8 locale,
/// 15-25 ms of the main thread while the window is made. The game takes no typed text, so it has no use for them.
/// </summary>
internal static unsafe class ComposeTable
{
    /// <summary>Points Xlib at an empty table unless the environment already names one; Linux only. Call before any
    /// thread of ours starts: the C library's environment isn't meant to be changed while other threads read it.</summary>
    public static void Skip()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            fixed (byte* name = "XCOMPOSEFILE\0"u8, value = "/dev/null\0"u8) _ = setenv(name, value, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Then Xlib reads the table as it always has.
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    internal static extern int setenv(byte* name, byte* value, int overwrite);
}
