using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Pulp.Engine.Storage;

/// <summary>
/// One writer per data folder: an exclusive OS lock on <c>pulp.lock</c>, held for as long as this object lives.
/// The OS drops the lock when the process dies, so a crash never leaves a stale lock behind. The holder's pid is
/// kept beside it in <c>pulp.pid</c>, because the locked file itself can't be read by another process. On Linux the
/// folder itself is locked too: a lock file can be deleted or replaced under a running game, the folder it is in can't.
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

    private const int ReadOnlyCloseOnExec = 0x80000; // O_RDONLY | O_CLOEXEC
    private const int ExclusiveNoWait = 2 | 4; // LOCK_EX | LOCK_NB
    private const int LinuxWouldBlock = 11;

    private readonly FileStream _stream;
    private int _folder;

    private DataFolderLock(FileStream stream, int folder)
    {
        _stream = stream;
        _folder = folder;
    }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, or returns null when another process holds it; then
    /// <paramref name="holderPid"/> is that process's id when it could be read.
    /// </summary>
    /// <exception cref="IOException">The lock file can't be created or opened for another reason.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder doesn't let us create the lock file.</exception>
    public static DataFolderLock? TryAcquire(string folder, out int? holderPid)
    {
        // A lock let go an instant ago can still be held for a moment by a child this process is starting (between its
        // fork and its exec it shares our open files): a few short tries tell that from a game that holds the folder.
        for (int attempt = 0; ; attempt++)
        {
            var got = TryAcquireOnce(folder, out holderPid);
            if (got != null || attempt == HeldRetries) return got;
            Thread.Sleep(HeldRetryMilliseconds);
        }
    }

    private const int HeldRetries = 4, HeldRetryMilliseconds = 25;

    private static DataFolderLock? TryAcquireOnce(string folder, out int? holderPid)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        holderPid = null;
        int folderHandle = -1;
        if (OperatingSystem.IsLinux())
        {
            folderHandle = LockFolder(folder, out bool held);
            if (held)
            {
                holderPid = ReadHolderPid(folder);
                return null;
            }
        }

        string path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            CloseFolder(folderHandle);
            holderPid = ReadHolderPid(folder);
            return null;
        }
        catch
        {
            CloseFolder(folderHandle);
            throw;
        }

        try
        {
            File.WriteAllText(Path.Combine(folder, PidFileName), Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n", Encoding.ASCII);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The pid only improves the message a second instance prints; the lock is what counts.
        }
        return new DataFolderLock(stream, folderHandle);
    }

    /// <summary>Releases the lock.</summary>
    public void Dispose()
    {
        _stream.Dispose();
        CloseFolder(_folder);
        _folder = -1;
    }

    // The folder's own handle, locked; -1 when it can't be opened (the file lock then stands alone, as elsewhere).
    private static int LockFolder(string folder, out bool held)
    {
        held = false;
        int handle = Open(folder, ReadOnlyCloseOnExec);
        if (handle < 0)
            return -1;
        if (Flock(handle, ExclusiveNoWait) == 0)
            return handle;
        held = Marshal.GetLastPInvokeError() == LinuxWouldBlock;
        _ = Close(handle); // nothing to do if closing fails: the handle is given up either way
        return -1;
    }

    private static void CloseFolder(int handle)
    {
        if (handle >= 0)
            _ = Close(handle);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int handle, int operation);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int handle);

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
