using System.Runtime.InteropServices;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// Keeps the C heap from shrinking and growing again every frame. The software renderer frees its per-frame buffers at
/// the top of the heap, and by default glibc hands any free top above 128 KB back to the system at once, so each frame
/// it asked for the same memory again and took a page fault on every page of it (about half of the main thread's
/// drawing time in the knife shop). With a high trim threshold the memory stays with the process and is reused; the
/// peak is the same, since it was taken every frame anyway.
/// It also keeps the heap to two arenas from here on. By default each thread that allocates gets an arena of its own,
/// up to eight per core, and with the high trim threshold each keeps what its thread freed: the start-up's workers
/// kept up to a megabyte of the peak at 1080×1920 in theirs. Two are plenty for a game whose allocating is mostly done
/// by one thread.
/// </summary>
internal static class NativeHeap
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int ArenaMax = -8; // M_ARENA_MAX
    private const int Arenas = 2;
    private const int KeepBytes = 128 * 1024 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    /// <summary>Sets the trim threshold and the arenas on Linux with glibc, before any thread of ours allocates;
    /// elsewhere (or without mallopt) does nothing.</summary>
    public static void KeepFreedTop()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // A refused setting leaves glibc's own policy, which works, only less well for us.
            _ = MallOpt(TrimThreshold, KeepBytes);
            _ = MallOpt(ArenaMax, Arenas);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own policy stands.
        }
    }
}
