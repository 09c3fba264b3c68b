// The save file's health: every check made before anything is written, and setting a damaged file or journal aside
// as found. Apart from the store because it works on paths and connections, never on the values the store holds.
using System.Buffers;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Pulp.Engine.Diagnostics;

namespace Pulp.Engine.Storage;

internal static class StoreFileHealth
{
    /// <summary>The stamp in the names of files kept beside the save (damaged, suspect, backup).</summary>
    public const string StampFormat = "yyyyMMdd-HHmmss";
    private const int WalHeaderSize = 32;

    // Every check that needs no write: the whole file (indexes against their tables too), our tables' shape, and a
    // single tamper secret whenever values exist; without it every value would fail its tag and read as lost.
    public static bool PassesChecks(SqliteConnection connection, out bool haveKv, out bool haveMeta, out string damage)
    {
        haveKv = haveMeta = false;
        string? check = FirstIntegrityProblem(connection);
        if (check != null)
        {
            damage = "integrity check: " + check;
            return false;
        }
        if (!CheckTable(connection, "kv", "key", ["value", "tag"], out haveKv, out damage)
            || !CheckTable(connection, "meta", "name", ["value"], out haveMeta, out damage))
            return false;
        if (!haveKv || StoreSql.Scalar(connection, "SELECT EXISTS(SELECT 1 FROM kv)") is not 1L)
            return true;

        int secrets = haveMeta ? CountSecrets(connection) : 0;
        if (secrets == 1 && UsableSecret(connection))
            return true;
        damage = secrets switch
        {
            0 => "saved values without their tamper secret",
            1 => "the tamper secret is unusable",
            _ => $"{secrets} tamper secrets",
        };
        return false;
    }

    private static string? FirstIntegrityProblem(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check(1)";
        object? result = command.ExecuteScalar();
        string? text = result as string;
        return string.Equals(text, "ok", StringComparison.Ordinal) ? null : text ?? "no result";
    }

    // A table scan, not the name index: with a damaged index a lookup can miss a secret that is there, or find one of two.
    private static int CountSecrets(SqliteConnection connection)
    {
        object? count = StoreSql.Scalar(connection, "SELECT count(*) FROM meta NOT INDEXED WHERE name = 'secret'");
        return count is long n ? (int)Math.Min(n, int.MaxValue) : 0;
    }

    private static bool UsableSecret(SqliteConnection connection) =>
        StoreSql.Scalar(connection, "SELECT value FROM meta NOT INDEXED WHERE name = 'secret'") is byte[] { Length: > 0 };

    // Garbage is recognised before SQLite opens it: opening would let SQLite tidy up (and delete) the journal files beside it.
    public static bool HasSqliteHeader(string path, out string damage) => HasSqliteHeader(path, out damage, out _);

    public static bool HasSqliteHeader(string path, out string damage, out bool walFormat)
    {
        damage = string.Empty;
        walFormat = false;
        CheckIsFileOrAbsent(path);
        Span<byte> header = stackalloc byte[20];
        int read;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length == 0)
                return true;
            read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        catch (FileNotFoundException)
        {
            return true;
        }
        catch (DirectoryNotFoundException)
        {
            return true;
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"could not open save file {path} ({e.Message})", e);
        }

        if (read < 16 || !header[..16].SequenceEqual("SQLite format 3\0"u8))
        {
            damage = "not a SQLite database";
            return false;
        }
        // Bytes 18 and 19 are the write and read format: 1 (rollback journal) or 2 (WAL). SQLite opens any other write
        // format read-only and refuses to save into it, which would stop every start.
        if (read < header.Length || header[18] is not (1 or 2) || header[19] is not (1 or 2))
        {
            damage = read < header.Length ? "the header is cut short" : $"unknown file format bytes {header[18]} and {header[19]}";
            return false;
        }
        walFormat = header[18] == 2;
        return true;
    }

    // Plain words for the ways a save path goes wrong outside the file: a folder, pipe or device in its place (a pipe
    // would hang the open), a link to nowhere.
    public static void CheckIsFileOrAbsent(string path)
    {
        FileKind kind;
        try
        {
            kind = FileIdentity.KindOf(path);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"save file {path} can't be reached ({e.Message})", e);
        }
        if (kind == FileKind.Directory)
            throw new IOException($"save file {path} is a folder, not a file");
        if (kind == FileKind.Special)
            throw new IOException($"save file {path} is not a regular file (a pipe, socket or device); it was not opened");
        string? target = new FileInfo(path).LinkTarget;
        if (target == null)
            return;
        FileSystemInfo? final = File.ResolveLinkTarget(path, returnFinalTarget: true);
        if (final is { Exists: false })
            throw new IOException($"save file {path} is a link to {target}, which does not exist");
    }

    // "No file" must not be said of a folder that can't be looked into: that would pass for an empty store.
    public static void CheckFolderReadable(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            return;
        try
        {
            using IEnumerator<string> entries = Directory.EnumerateFileSystemEntries(folder).GetEnumerator();
            entries.MoveNext();
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw new IOException($"the folder {folder} of save file {path} can't be read ({e.Message})", e);
        }
    }

    // The journal is judged before SQLite sees it: SQLite replays any journal beside the file, and silently drops
    // committed frames after one that fails its checksum. One that doesn't belong or would lose frames is kept, as
    // found, beside a copy of the file; the file goes on with the journal's checked commits only (none for a stranger's).
    // Returns whether a sound journal with commits is left beside the file.
    public static bool KeepBadJournalAside(string path, DateTime when)
    {
        WalVerdict verdict = WalJournal.Inspect(path, path + "-wal", out string reason, out long soundLength);
        if (verdict == WalVerdict.Sound)
            return soundLength > WalHeaderSize;
        KeepJournalAside(path, when, verdict, reason, soundLength);
        return false;
    }

    public static void KeepJournalAside(string path, DateTime when, WalVerdict verdict, string reason, long soundLength)
    {
        string wal = path + "-wal";
        string aside = FreeName(path + ".damaged-" + when.ToString(StampFormat, CultureInfo.InvariantCulture));
        bool copied = File.Exists(path);
        if (copied)
            File.Copy(path, aside);
        File.Move(wal, aside + "-wal");
        // The shared-memory index describes the journal just moved; SQLite rebuilds it for the one left.
        if (File.Exists(path + "-shm"))
            File.Move(path + "-shm", aside + "-shm");
        bool kept = verdict == WalVerdict.Damaged && soundLength > WalHeaderSize;
        if (kept)
        {
            using var source = new FileStream(aside + "-wal", FileMode.Open, FileAccess.Read, FileShare.Read);
            using var target = new FileStream(wal, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            CopyPrefix(source, target, soundLength);
            target.Flush(flushToDisk: true);
        }
        string what = verdict == WalVerdict.Foreign ? "does not belong to it" : "is damaged";
        string rest = kept ? "went on with the journal's checked commits" : "went on without the journal";
        Log.Error($"the journal beside save file {path} {what} ({reason}); kept it as {aside}-wal" +
                  (copied ? $" with the file as {aside}" : "") + $", and {rest}");
    }

    private static void CopyPrefix(Stream source, Stream target, long length)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(1 << 16);
        try
        {
            while (length > 0)
            {
                int read = source.Read(buffer, 0, (int)Math.Min(buffer.Length, length));
                if (read == 0)
                    break;
                target.Write(buffer, 0, read);
                length -= read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // A missing table is fine (it gets created); an existing one must have the columns we use or the file isn't ours.
    private static bool CheckTable(SqliteConnection connection, string table, string primaryKey, string[] columns, out bool exists, out string damage)
    {
        damage = string.Empty;
        using (SqliteCommand kind = connection.CreateCommand())
        {
            kind.CommandText = "SELECT type FROM sqlite_master WHERE name = $name";
            kind.Parameters.AddWithValue("$name", table);
            object? type = kind.ExecuteScalar();
            exists = type != null;
            if (!exists)
                return true;
            if (!"table".Equals(type))
            {
                damage = $"\"{table}\" is a {type}, not a table";
                return false;
            }
        }

        bool keyFound = false;
        int keyColumns = 0;
        var found = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (SqliteCommand info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name, pk FROM pragma_table_info($name)";
            info.Parameters.AddWithValue("$name", table);
            using SqliteDataReader reader = info.ExecuteReader();
            while (reader.Read())
            {
                string name = reader.GetString(0);
                found.Add(name);
                if (reader.GetInt64(1) > 0)
                {
                    keyColumns++;
                    keyFound |= string.Equals(name, primaryKey, StringComparison.OrdinalIgnoreCase);
                }
            }
        }

        if (!keyFound || keyColumns != 1)
        {
            damage = $"table \"{table}\" is not keyed by \"{primaryKey}\"";
            return false;
        }
        foreach (string column in columns)
        {
            if (!found.Contains(column))
            {
                damage = $"table \"{table}\" has no \"{column}\" column";
                return false;
            }
        }
        return true;
    }

    // The file as found, before a write replaces a value that failed its tag (see IntStore's flush).
    public static void KeepSuspectCopy(SqliteConnection connection, string path, DateTime when, HashSet<string> suspectKeys)
    {
        string copy = FreeName(path + ".suspect-" + when.ToString(StampFormat, CultureInfo.InvariantCulture));
        using (var target = new SqliteConnection(StoreSql.ConnectionString(copy)))
        {
            target.Open();
            connection.BackupDatabase(target);
        }
        var keys = new List<string>(suspectKeys);
        keys.Sort(StringComparer.Ordinal);
        Log.Warn($"saved value(s) {string.Join(", ", keys)} failed their integrity check at start; copied {path} to {copy} before replacing them");
    }

    public static string MoveAside(string path, DateTime when)
    {
        string aside = FreeName(path + ".damaged-" + when.ToString(StampFormat, CultureInfo.InvariantCulture));
        File.Move(path, aside);
        // The journal files belong to the damaged file; left behind they would be replayed into the fresh one.
        foreach (string suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix);
        }
        return aside;
    }

    public static string FreeName(string stem)
    {
        string candidate = stem;
        for (int n = 1; File.Exists(candidate) || Directory.Exists(candidate); n++)
            candidate = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return candidate;
    }
}
