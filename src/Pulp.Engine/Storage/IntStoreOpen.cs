// Opening a store: checking the file and its journal first, setting a damaged one aside, or falling back to memory.
// A part of the store because each way of opening builds the store and fills its values and suspect keys.
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Pulp.Engine.Diagnostics;

namespace Pulp.Engine.Storage;

public sealed partial class IntStore
{
    // Paths open by a store of this process. The journal is only judged when no one here is writing it; other processes
    // are kept out by the folder's lock (DataFolderLock).
    private static readonly Dictionary<string, int> OpenHere = new(StringComparer.Ordinal);

    /// <summary>
    /// Opens or creates the store at <paramref name="databasePath"/>, creating its folder. The whole file is checked
    /// first (header, tables against their indexes, one tamper secret whenever values exist and most values passing
    /// their tags); a damaged file is renamed, as found, to <c>&lt;path&gt;.damaged-&lt;stamp&gt;</c> and a fresh store
    /// starts in its place. If even that rename fails the store lives in memory for this session, with
    /// <see cref="SaveProblem"/> saying so; a file that can't be written is read and played on the same way. Before
    /// SQLite sees it, the <c>-wal</c> journal is checked too: one that isn't this file's, or that would drop saved
    /// changes, is kept as found beside a copy of the file and the store goes on without its bad part. Other
    /// processes must keep out (the folder's <see cref="DataFolderLock"/>) while the journal is judged.
    /// </summary>
    /// <exception cref="IOException">The file can't be opened for reasons other than damage (permissions, locks).</exception>
    public static IntStore Open(string databasePath) => Open(databasePath, static () => DateTime.Now);

    /// <summary>
    /// Reads the saved values at <paramref name="databasePath"/> without changing anything on disk: no folder, file or
    /// table is created and a damaged file stays where it is. Safe while a game has the same store open.
    /// </summary>
    /// <exception cref="IOException">The file is damaged or can't be read.</exception>
    public static IntStore OpenReadOnly(string databasePath) => OpenReadOnly(databasePath, StoreSql.DefaultLockWait);

    /// <summary>
    /// As <see cref="OpenReadOnly(string)"/>, waiting at most <paramref name="lockWait"/> for a writer that holds the
    /// file locked; past it the <see cref="IOException"/> says the file is locked (see <see cref="IsLocked"/>).
    /// </summary>
    public static IntStore OpenReadOnly(string databasePath, TimeSpan lockWait)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(databasePath);
        string path = Path.GetFullPath(databasePath);
        Func<DateTime> now = static () => DateTime.Now;
        StoreFileHealth.CheckIsFileOrAbsent(path);
        if (!File.Exists(path))
        {
            StoreFileHealth.CheckFolderReadable(path);
            return new IntStore(path, null, Array.Empty<byte>(), now, readOnly: true);
        }
        if (!StoreFileHealth.HasSqliteHeader(path, out string damage, out bool walFormat))
            throw Damaged(path, damage);

        // A file in WAL form is read from a copy: SQLite would make -wal and -shm files beside the original (or fail in
        // a folder it can't write), and it would trust whatever journal lies there. One in rollback form makes no files
        // when read, and is read in place under SQLite's lock, as a copy could catch a writer halfway.
        string? copy = walFormat || File.Exists(path + "-wal") ? ReadingCopy.Make(path) : null;
        try
        {
            using var connection = new SqliteConnection(copy != null
                ? StoreSql.ConnectionString(copy, SqliteOpenMode.ReadWrite, lockWait)
                : StoreSql.ConnectionString(path, SqliteOpenMode.ReadOnly, lockWait));
            connection.Open();
            if (!StoreFileHealth.PassesChecks(connection, out bool haveKv, out bool haveMeta, out damage))
                throw Damaged(path, damage);
            byte[]? secret = haveMeta ? StoreTables.ReadSecret(connection) : null;
            var store = new IntStore(path, null, secret ?? Array.Empty<byte>(), now, readOnly: true);
            if (haveKv && secret != null)
            {
                var failed = new List<string>();
                StoreTables.ReadRows(connection, secret, store._values, failed);
                StoreTables.WarnFailedTags(failed);
            }
            return store;
        }
        catch (SqliteException e) when (StoreSql.IsDamage(e))
        {
            throw Damaged(path, e.Message);
        }
        catch (SqliteException e)
        {
            throw new IOException($"could not read save file {path} ({StoreSql.Reason(e)})", e);
        }
        finally
        {
            if (copy != null)
                ReadingCopy.Delete(copy);
        }
    }

    /// <summary>A store with no file behind it, for tests and throwaway runs.</summary>
    public static IntStore OpenInMemory() => new(null, null, Array.Empty<byte>(), static () => DateTime.Now);

    internal static IntStore Open(string databasePath, Func<DateTime> now)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(databasePath);
        ArgumentNullException.ThrowIfNull(now);
        string path = Path.GetFullPath(databasePath);
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        lock (OpenHere)
        {
            IntStore store = OpenUnshared(path, now);
            if (store._connection != null)
                OpenHere[path] = OpenHere.GetValueOrDefault(path) + 1;
            return store;
        }
    }

    private static IntStore OpenUnshared(string path, Func<DateTime> now)
    {
        StoreFileHealth.CheckIsFileOrAbsent(path);
        bool judged = !OpenHere.ContainsKey(path);
        bool journalCommits = judged && StoreFileHealth.KeepBadJournalAside(path, now());

        IntStore? store = TryLoad(path, now, out string damage, out string? readOnly, journalCommits);
        if (store != null)
            return store;
        if (readOnly != null)
            return PlayOnReadOnly(path, now, readOnly);

        string aside;
        try
        {
            aside = StoreFileHealth.MoveAside(path, now());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"save file {path} is damaged ({damage}) and could not be moved aside ({e.Message}); progress will not be saved this session");
            // Kept in memory only: the player must be told that nothing is being saved.
            return new IntStore(null, null, Array.Empty<byte>(), now) { SaveProblem = "the save file is damaged and could not be moved aside" };
        }

        Log.Error($"save file {path} is damaged ({damage}); moved it to {aside} and started a fresh one");
        return TryLoad(path, now, out damage, out readOnly)
            ?? throw new IOException($"fresh save file {path} could not be created ({readOnly ?? damage})");
    }

    // A file the game may read but not write: play on with what it holds, the player told that nothing is saved.
    private static IntStore PlayOnReadOnly(string path, Func<DateTime> now, string reason)
    {
        using IntStore saved = OpenReadOnly(path);
        var store = new IntStore(path, null, Array.Empty<byte>(), now) { SaveProblem = "the save file is read-only" };
        foreach (KeyValuePair<string, int> pair in saved.Snapshot())
            store._values[pair.Key] = pair.Value;
        Log.Error($"save file {path} can't be written ({reason}); playing on with the {store._values.Count} value(s) it holds, nothing is saved this session");
        return store;
    }

    /// <summary>
    /// Loads and starts what every store uses (SQLite, the tags' hash, the local time zone) without touching a file,
    /// so that a later <see cref="Open(string)"/> pays for its own file only. Each is a one-time cost of the process,
    /// tens of milliseconds together: a host can spend them on another thread while it works out where the file is.
    /// Any thread, any number of times; a failure here is left for the real open to meet and report.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            using (var connection = new SqliteConnection(StoreSql.ConnectionString(":memory:")))
            {
                connection.Open();
                StoreSql.Execute(connection, "PRAGMA user_version");
            }
            Span<byte> tag = stackalloc byte[StoreTags.TagSize];
            HMACSHA256.HashData(new byte[StoreTags.SecretSize], "warm"u8, tag);
            _ = DateTime.Now;
        }
        catch (Exception e) when (e is SqliteException or CryptographicException or DllNotFoundException or TypeInitializationException)
        {
            // The open that follows meets it again, and reports it where the player sees it.
        }
    }

    private static void Unregister(string path)
    {
        lock (OpenHere)
        {
            if (OpenHere.TryGetValue(path, out int count) && count > 1)
                OpenHere[path] = count - 1;
            else
                OpenHere.Remove(path);
        }
    }

    // Returns null with a reason when the file is damaged; environmental failures throw IOException.
    // Nothing is written until the file has passed every check, so a damaged one is moved aside as found.
    // journalCommits: the journal beside the file passed its checks and holds commits, which must leave our tables.
    private static IntStore? TryLoad(string path, Func<DateTime> now, out string damage, out string? readOnly, bool journalCommits = false)
    {
        readOnly = null;
        if (!StoreFileHealth.HasSqliteHeader(path, out damage))
            return null;

        var connection = new SqliteConnection(StoreSql.ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        IntStore? store = null;
        try
        {
            connection.Open();
            // Closing must not checkpoint a WAL into a file that turns out damaged.
            StoreSql.SetCheckpointOnClose(connection, false);
            if (!StoreFileHealth.PassesChecks(connection, out bool haveKv, out bool haveMeta, out damage))
                return null;
            if (journalCommits && !haveKv && !haveMeta)
            {
                // Every journal the store writes creates its tables in its first commit: this one was written for
                // another database (beside a file with no tables of its own yet, no size tells them apart).
                connection.Dispose();
                StoreFileHealth.KeepJournalAside(path, now(), WalVerdict.Foreign, "replaying it leaves none of the save's tables", 0);
                return TryLoad(path, now, out damage, out readOnly);
            }
            byte[]? secret = haveMeta ? StoreTables.ReadSecret(connection) : null;
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            var failed = new List<string>();
            int rows = haveKv && secret != null ? StoreTables.ReadRows(connection, secret, values, failed) : 0;
            // One edited value fails its tag; most of them failing at once is a damaged secret, not a player's edit.
            if (failed.Count * 2 > rows)
            {
                damage = $"{failed.Count} of {rows} saved values fail their integrity check, so the tamper secret is damaged";
                return null;
            }

            StoreSql.SetCheckpointOnClose(connection, true);
            StoreSql.Execute(connection, "PRAGMA journal_mode=WAL");
            StoreSql.Execute(connection, "PRAGMA synchronous=NORMAL");
            var loaded = new IntStore(path, connection, StoreTables.CreateOrReadSecret(connection), now, readOnly: false);
            foreach (KeyValuePair<string, int> pair in values)
                loaded._values[pair.Key] = pair.Value;
            StoreTables.WarnFailedTags(failed);
            if (failed.Count > 0)
                loaded._suspectKeys = new HashSet<string>(failed, StringComparer.Ordinal);
            store = loaded;
            return store;
        }
        catch (SqliteException e) when (StoreSql.IsDamage(e))
        {
            damage = e.Message;
            return null;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == StoreSql.SqliteReadOnly)
        {
            readOnly = StoreSql.Reason(e);
            return null;
        }
        catch (SqliteException e)
        {
            throw new IOException($"could not open save file {path} ({StoreSql.Reason(e)})", e);
        }
        finally
        {
            if (store == null)
                connection.Dispose();
        }
    }

    /// <summary>True when <paramref name="e"/> came from a read that gave up waiting for another process's lock.</summary>
    public static bool IsLocked(IOException e) =>
        e.InnerException is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is StoreSql.SqliteBusy or StoreSql.SqliteLocked;

    private static IOException Damaged(string path, string damage) =>
        new($"save file {path} is damaged ({damage}); the game moves it aside and starts fresh at its next start");
}
