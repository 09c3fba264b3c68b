using Pulp.Engine.Diagnostics;

namespace Pulp.Engine.Storage;

/// <summary>
/// A private copy of a save file and its journal, for reading without SQLite making or changing any file beside the
/// original (and in a folder that can't be written). Only the journal's checked commits are copied, none of a
/// stranger's journal.
/// </summary>
internal static class ReadingCopy
{
    private const int HeaderSize = 32;

    /// <summary>Copies <paramref name="path"/> (and its journal) to a fresh temporary folder; returns the copy's path.</summary>
    // The journal's header is read before and after the copy: a writer restarting the journal meanwhile means retry.
    public static string Make(string path)
    {
        string folder = Path.Combine(Path.GetTempPath(), "pulp-read-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string copy = Path.Combine(folder, "progress.db");
        try
        {
            for (int attempt = 0; ; attempt++)
            {
                byte[]? before = JournalHeader(path + "-wal");
                if (before != null)
                    File.Copy(path + "-wal", copy + "-wal", overwrite: true);
                else
                    File.Delete(copy + "-wal");
                File.Copy(path, copy, overwrite: true);
                byte[]? after = JournalHeader(path + "-wal");
                bool same = before == null ? after == null : after != null && before.AsSpan().SequenceEqual(after);
                if (same || attempt >= 4)
                    break;
            }
            // A copy keeps the original's mode; a read-only save must still give a copy SQLite can replay its journal into.
            if (!OperatingSystem.IsWindows())
            {
                foreach (string file in Directory.GetFiles(folder))
                    File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            WalVerdict verdict = WalJournal.Inspect(copy, copy + "-wal", out string reason, out long soundLength);
            if (verdict != WalVerdict.Sound)
            {
                Log.Warn($"the journal beside save file {path} {(verdict == WalVerdict.Foreign ? "does not belong to it" : "is damaged")} ({reason}); read without it" +
                         (verdict == WalVerdict.Damaged && soundLength > HeaderSize ? " past its checked commits" : ""));
                if (verdict == WalVerdict.Damaged && soundLength > HeaderSize)
                {
                    using var wal = new FileStream(copy + "-wal", FileMode.Open, FileAccess.ReadWrite);
                    wal.SetLength(soundLength);
                }
                else
                    File.Delete(copy + "-wal");
            }
            return copy;
        }
        catch
        {
            Delete(copy);
            throw;
        }
    }

    private static byte[]? JournalHeader(string wal)
    {
        try
        {
            using var stream = new FileStream(wal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var header = new byte[HeaderSize];
            int read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
            return header.AsSpan(0, read).ToArray();
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Removes a copy made by <see cref="Make"/>, with its folder.</summary>
    public static void Delete(string copy)
    {
        try
        {
            Directory.Delete(Path.GetDirectoryName(copy)!, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary copy; the system's temp cleaner takes it later.
        }
    }
}
