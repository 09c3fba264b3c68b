using System.Globalization;
using System.Text;

namespace Pulp.Engine.Storage;

/// <summary>
/// One writer per data folder: an exclusive OS lock on <c>pulp.lock</c>, held for as long as this object lives.
/// The OS drops the lock when the process dies, so a crash never leaves a stale lock behind. The holder's pid is
/// kept beside it in <c>pulp.pid</c>, because the locked file itself can't be read by another process.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The file that is locked.</summary>
    public const string FileName = "pulp.lock";

    /// <summary>The file naming the holder's process id; only meaningful while the lock is held.</summary>
    public const string PidFileName = "pulp.pid";

    // EWOULDBLOCK, as .NET reports a held flock: the raw errno, which differs between Linux and macOS.
    private static int UnixWouldBlock => OperatingSystem.IsMacOS() ? 35 : 11;
    private const int WindowsSharingViolation = 32;
    private const int WindowsLockViolation = 33;

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, or returns null when another process holds it; then
    /// <paramref name="holderPid"/> is that process's id when it could be read.
    /// </summary>
    /// <exception cref="IOException">The lock file can't be created or opened for another reason.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder doesn't let us create the lock file.</exception>
    public static DataFolderLock? TryAcquire(string folder, out int? holderPid)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        holderPid = null;
        string path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            holderPid = ReadHolderPid(folder);
            return null;
        }

        try
        {
            File.WriteAllText(Path.Combine(folder, PidFileName), Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n", Encoding.ASCII);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The pid only improves the message a second instance prints; the lock is what counts.
        }
        return new DataFolderLock(stream);
    }

    /// <summary>Releases the lock.</summary>
    public void Dispose() => _stream.Dispose();

    private static bool IsHeldElsewhere(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
            return false;
        int code = e.HResult & 0xFFFF;
        return OperatingSystem.IsWindows() ? code is WindowsSharingViolation or WindowsLockViolation : e.HResult == UnixWouldBlock;
    }

    /// <summary>The process id in <paramref name="folder"/>'s pid file, or null when there is none to read.</summary>
    public static int? ReadHolderPid(string folder)
    {
        try
        {
            string text = File.ReadAllText(Path.Combine(folder, PidFileName)).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0 ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
