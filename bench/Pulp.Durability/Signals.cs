using System.Runtime.InteropServices;

namespace Pulp.Durability;

/// <summary>Freezing and thawing a process (SIGSTOP, SIGCONT), which .NET has no call for.</summary>
internal static class Signals
{
    private static int Stop => OperatingSystem.IsMacOS() ? 17 : 19;

    private static int Continue => OperatingSystem.IsMacOS() ? 19 : 18;

    public static bool Freeze(int pid) => SendSignal(pid, Stop) == 0;

    public static bool Thaw(int pid) => SendSignal(pid, Continue) == 0;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
