using System.Runtime.InteropServices;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// CPU time the whole process has used, every thread counted (the renderer's fill threads and the sound mixer among
/// them). A frame's share of it is the work it cost, however long the machine kept its threads waiting: an interval
/// that ran long with no more work in it was the machine's, not the game's. Linux only; elsewhere it reads -1.
/// </summary>
internal static class ProcessClock
{
    private const int ProcessCpuTime = 2; // CLOCK_PROCESS_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static bool _unavailable = !OperatingSystem.IsLinux() || !Environment.Is64BitProcess;

    /// <summary>The process's CPU time in nanoseconds, or -1 where it can't be read.</summary>
    public static long Nanoseconds()
    {
        if (_unavailable) return -1;
        try
        {
            if (ClockGetTime(ProcessCpuTime, out var t) == 0) return t.Seconds * 1_000_000_000L + t.Nanoseconds;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        _unavailable = true;
        return -1;
    }
}
