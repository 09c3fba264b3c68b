using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Pulp.Engine.Diagnostics;

namespace Pulp.Engine.Storage;

/// <summary>
/// Saved game state as named 32-bit integers in a SQLite file. Reads and writes hit an in-memory map;
/// <see cref="Flush"/> commits the changed keys in one transaction. Every row carries an HMAC so an edited
/// value reads as absent instead of granting free coins, and a damaged file is moved aside, never deleted.
/// Not thread-safe: use it from the game thread.
/// </summary>
public sealed partial class IntStore : IDisposable
{
    private const int TagSize = 32;
    private const int SecretSize = 32;
    private const int StackKeyBytes = 256;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int WalHeaderSize = 32;
    private static readonly TimeSpan DefaultLockWait = TimeSpan.FromSeconds(30);
    private const string StampFormat = "yyyyMMdd-HHmmss";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly SqliteConnection? _connection;
    private readonly SqliteCommand? _upsert;
    private readonly SqliteParameter? _keyParameter;
    private readonly SqliteParameter? _valueParameter;
    private readonly byte[] _tagBuffer = new byte[TagSize];
    // Read from the file; a restored backup brings its own.
    private byte[] _secret;
    private readonly Func<DateTime> _now;
    private bool _disposed;
    // Keys whose saved row failed its tag at open: an edit, or damage. The file is copied aside once before one is replaced.
    private HashSet<string>? _suspectKeys;
    private bool _checkpointWanted;
    private Task? _checkpoint;

    // Paths open by a store of this process. The journal is only judged when no one here is writing it; other processes
    // are kept out by the folder's lock (DataFolderLock).
    private static readonly Dictionary<string, int> OpenHere = new(StringComparer.Ordinal);

    private IntStore(string? path, SqliteConnection? connection, byte[] secret, Func<DateTime> now, bool readOnly = false)
    {
        DatabasePath = path;
        IsReadOnly = readOnly;
        _connection = connection;
        _secret = secret;
        _now = now;
        if (connection == null)
            return;

        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO kv(key, value, tag) VALUES($key, $value, $tag) " +
            "ON CONFLICT(key) DO UPDATE SET value = excluded.value, tag = excluded.tag";
        _keyParameter = _upsert.Parameters.Add("$key", SqliteType.Text);
        _valueParameter = _upsert.Parameters.Add("$value", SqliteType.Integer);
        // SQLite copies bound blobs, so one buffer serves every row.
        _upsert.Parameters.Add("$tag", SqliteType.Blob).Value = _tagBuffer;
    }

    /// <summary>Absolute path of the database file, or null for an in-memory store.</summary>
    public string? DatabasePath { get; }

    /// <summary>True for a snapshot from <see cref="OpenReadOnly(string)"/>: it can be read, not written.</summary>
    public bool IsReadOnly { get; }

    /// <summary>
    /// Why the last <see cref="Flush"/> could not reach disk, or null while saving works. The changed values stay
    /// pending and are retried on the next flush.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Number of keys changed since the last <see cref="Flush"/>.</summary>
    public int PendingWrites => _dirty.Count;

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
    public static IntStore OpenReadOnly(string databasePath) => OpenReadOnly(databasePath, DefaultLockWait);

    /// <summary>
    /// As <see cref="OpenReadOnly(string)"/>, waiting at most <paramref name="lockWait"/> for a writer that holds the
    /// file locked; past it the <see cref="IOException"/> says the file is locked (see <see cref="IsLocked"/>).
    /// </summary>
    public static IntStore OpenReadOnly(string databasePath, TimeSpan lockWait)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(databasePath);
        string path = Path.GetFullPath(databasePath);
        Func<DateTime> now = static () => DateTime.Now;
        CheckIsFileOrAbsent(path);
        if (!File.Exists(path))
        {
            CheckFolderReadable(path);
            return new IntStore(path, null, Array.Empty<byte>(), now, readOnly: true);
        }
        if (!HasSqliteHeader(path, out string damage, out bool walFormat))
            throw Damaged(path, damage);

        // A file in WAL form is read from a copy: SQLite would make -wal and -shm files beside the original (or fail in
        // a folder it can't write), and it would trust whatever journal lies there. One in rollback form makes no files
        // when read, and is read in place under SQLite's lock, as a copy could catch a writer halfway.
        string? copy = walFormat || File.Exists(path + "-wal") ? ReadingCopy.Make(path) : null;
        try
        {
            using var connection = new SqliteConnection(copy != null
                ? ConnectionString(copy, SqliteOpenMode.ReadWrite, lockWait)
                : ConnectionString(path, SqliteOpenMode.ReadOnly, lockWait));
            connection.Open();
            if (!PassesChecks(connection, out bool haveKv, out bool haveMeta, out damage))
                throw Damaged(path, damage);
            byte[]? secret = haveMeta ? ReadSecret(connection) : null;
            var store = new IntStore(path, null, secret ?? Array.Empty<byte>(), now, readOnly: true);
            if (haveKv && secret != null)
            {
                var failed = new List<string>();
                ReadRows(connection, secret, store._values, failed);
                WarnFailedTags(failed);
            }
            return store;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            throw Damaged(path, e.Message);
        }
        catch (SqliteException e)
        {
            throw new IOException($"could not read save file {path} ({Reason(e)})", e);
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
        CheckIsFileOrAbsent(path);
        bool judged = !OpenHere.ContainsKey(path);
        bool journalCommits = judged && KeepBadJournalAside(path, now());

        IntStore? store = TryLoad(path, now, out string damage, out string? readOnly, journalCommits);
        if (store != null)
            return store;
        if (readOnly != null)
            return PlayOnReadOnly(path, now, readOnly);

        string aside;
        try
        {
            aside = MoveAside(path, now());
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
            using (var connection = new SqliteConnection(ConnectionString(":memory:")))
            {
                connection.Open();
                Execute(connection, "PRAGMA user_version");
            }
            Span<byte> tag = stackalloc byte[TagSize];
            HMACSHA256.HashData(new byte[SecretSize], "warm"u8, tag);
            _ = DateTime.Now;
        }
        catch (Exception e) when (e is SqliteException or CryptographicException or DllNotFoundException or TypeInitializationException)
        {
            // The open that follows meets it again, and reports it where the player sees it.
        }
    }

    /// <summary>The saved value of <paramref name="key"/>, or <paramref name="defaultValue"/> when it has none.</summary>
    public int ReadInt(string key, int defaultValue)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <summary>Looks <paramref name="key"/> up; false when it has no (trusted) value.</summary>
    public bool TryGet(string key, out int value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _values.TryGetValue(key, out value);
    }

    /// <summary>
    /// Sets <paramref name="key"/> at once for readers; it reaches disk on the next <see cref="Flush"/>.
    /// Writing the value a key already holds costs nothing.
    /// </summary>
    public void WriteInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(key);
        if (IsReadOnly)
            throw new InvalidOperationException("a read-only snapshot of the saved values can't be written");
        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot == value)
            return;
        slot = value;
        _dirty.Add(key);
    }

    /// <summary>Every key and value, sorted by key (ordinal); a copy, unaffected by later writes.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var list = new List<KeyValuePair<string, int>>(_values.Count);
        foreach (KeyValuePair<string, int> pair in _values)
            list.Add(pair);
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list.AsReadOnly();
    }

    /// <summary>
    /// Writes every changed key in one transaction; once it returns the values survive the process dying.
    /// A disk failure is logged once and the keys stay pending, so the next call retries.
    /// </summary>
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_dirty.Count == 0 && !_checkpointWanted)
            return;
        if (_connection == null)
        {
            _checkpointWanted = false;
            // Nothing to reach. A store kept in memory for want of a usable file keeps its changes counted as unsaved.
            if (SaveProblem == null)
                _dirty.Clear();
            return;
        }
        try
        {
            FlushCore();
            if (SaveProblem != null)
            {
                SaveProblem = null;
                Log.Info($"saving to {DatabasePath} works again");
            }
            if (_checkpointWanted)
                StartCheckpoint();
        }
        catch (SqliteException e)
        {
            // Logged when saving starts to fail and when it recovers, not on every retry.
            if (SaveProblem == null)
                Log.Error($"could not save {_dirty.Count} value(s) to {DatabasePath} ({e.Message}); will retry");
            string reason = Reason(e);
            // The same text instance while the reason stays the same, so watchers can compare cheaply.
            if (!string.Equals(reason, SaveProblem, StringComparison.Ordinal))
                SaveProblem = reason;
        }
    }

    /// <summary>
    /// Asks for the journal to be merged into the file after the next <see cref="Flush"/> (the end of this frame), so a
    /// journal damaged later costs at most what was played since. The merge runs on a worker with a connection of its
    /// own and never makes the game thread wait; one asked for while another runs waits for a later flush.
    /// </summary>
    public void RequestCheckpoint()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_connection != null)
            _checkpointWanted = true;
    }

    /// <summary>
    /// Removes every key, after copying the database to <c>&lt;path&gt;.backup-&lt;stamp&gt;</c>.
    /// The tamper secret is kept. An in-memory store just clears.
    /// </summary>
    /// <exception cref="IOException">Saving or the backup failed; nothing was erased.</exception>
    public void EraseAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsReadOnly)
            throw new InvalidOperationException("a read-only snapshot of the saved values can't be erased");
        if (_connection == null)
        {
            _values.Clear();
            _dirty.Clear();
            return;
        }

        string path = DatabasePath!;
        string backup = BackUp("nothing was erased");
        Log.Info($"backed up {path} to {backup} before erasing all saved values");

        try
        {
            using SqliteTransaction transaction = _connection.BeginTransaction();
            using SqliteCommand delete = _connection.CreateCommand();
            delete.Transaction = transaction;
            delete.CommandText = "DELETE FROM kv";
            delete.ExecuteNonQuery();
            transaction.Commit();
        }
        catch (SqliteException e)
        {
            throw new IOException($"could not erase saved values in {path} ({e.Message}); backup is at {backup}", e);
        }
        _values.Clear();
        _dirty.Clear();
    }

    /// <summary>Copies the database, unsaved writes included, to a new <c>&lt;path&gt;.backup-&lt;stamp&gt;</c>; returns its path.</summary>
    /// <exception cref="IOException">The copy failed; <paramref name="consequence"/> says what that left undone.</exception>
    private string BackUp(string consequence)
    {
        string path = DatabasePath!;
        string backup = FreeName(path + BackupMark + _now().ToString(StampFormat, CultureInfo.InvariantCulture));
        try
        {
            // The backup has to hold what the player sees right now, unsaved writes included.
            FlushCore();
            using var target = new SqliteConnection(ConnectionString(backup));
            target.Open();
            _connection!.BackupDatabase(target);
        }
        catch (SqliteException e)
        {
            throw new IOException($"could not back up {path} to {backup} ({e.Message}); {consequence}", e);
        }
        return backup;
    }

    /// <summary>Flushes pending writes, merges the journal into the file and empties it, and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        try
        {
            Flush();
        }
        finally
        {
            _disposed = true;
            WaitForCheckpoint();
            if (_connection != null && SaveProblem == null)
                CheckpointOnExit(_connection);
            _upsert?.Dispose();
            _connection?.Dispose();
            if (_connection != null)
                Unregister(DatabasePath!);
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

    private void StartCheckpoint()
    {
        if (_checkpoint is { IsCompleted: false })
            return;
        _checkpointWanted = false;
        string connectionString = ConnectionString(DatabasePath!, SqliteOpenMode.ReadWrite);
        string path = DatabasePath!;
        _checkpoint = Task.Run(() => Checkpoint(connectionString, path));
    }

    // PASSIVE: as much as can be merged without waiting on anyone; the game's own writes go on meanwhile.
    private static void Checkpoint(string connectionString, string path)
    {
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            Scalar(connection, "PRAGMA wal_checkpoint(PASSIVE)");
        }
        catch (SqliteException e)
        {
            Log.Warn($"could not merge the journal of {path} into it ({e.Message}); the next level end tries again");
        }
    }

    internal void WaitForCheckpoint()
    {
        try
        {
            _checkpoint?.Wait();
        }
        catch (AggregateException)
        {
            // Logged by the checkpoint itself.
        }
    }

    // TRUNCATE leaves an empty journal: nothing for a damaged or stray -wal to take from the next start.
    private static void CheckpointOnExit(SqliteConnection connection)
    {
        try
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            command.CommandTimeout = 1;
            command.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // Another connection still reading: closing merges what it can, and the next start checks the journal.
        }
    }

    private void FlushCore()
    {
        if (_dirty.Count == 0)
            return;

        if (_suspectKeys != null && _dirty.Overlaps(_suspectKeys))
            KeepSuspectCopy();

        // Flush and EraseAll return before this when there is no file behind the store.
        using SqliteTransaction transaction = _connection!.BeginTransaction();
        _upsert!.Transaction = transaction;
        try
        {
            foreach (string key in _dirty)
            {
                int value = _values[key];
                ComputeTag(key, value, _tagBuffer);
                _keyParameter!.Value = key;
                _valueParameter!.Value = value;
                _upsert.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        finally
        {
            _upsert.Transaction = null;
        }
        _dirty.Clear();
    }

    // A value that failed its tag may be an edit, but may be damage: before the first write replaces one, the file
    // as found is kept, once per start. Without the copy no write happens, so the value is still there to rescue.
    private void KeepSuspectCopy()
    {
        string path = DatabasePath!;
        string copy = FreeName(path + ".suspect-" + _now().ToString(StampFormat, CultureInfo.InvariantCulture));
        using (var target = new SqliteConnection(ConnectionString(copy)))
        {
            target.Open();
            _connection!.BackupDatabase(target);
        }
        var keys = new List<string>(_suspectKeys!);
        keys.Sort(StringComparer.Ordinal);
        _suspectKeys = null;
        Log.Warn($"saved value(s) {string.Join(", ", keys)} failed their integrity check at start; copied {path} to {copy} before replacing them");
    }

    private void ComputeTag(string key, int value, Span<byte> tag) => ComputeTag(_secret, key, value, tag);

    // tag = HMAC-SHA256(secret, UTF-8(key) 0x00 int32-LE(value)); the zero byte keeps key/value boundaries unambiguous.
    private static void ComputeTag(byte[] secret, string key, int value, Span<byte> tag)
    {
        int maxBytes = Encoding.UTF8.GetMaxByteCount(key.Length) + 5;
        byte[]? rented = null;
        Span<byte> message = maxBytes <= StackKeyBytes
            ? stackalloc byte[StackKeyBytes]
            : (rented = ArrayPool<byte>.Shared.Rent(maxBytes));
        try
        {
            int length = Encoding.UTF8.GetBytes(key, message);
            message[length] = 0;
            BinaryPrimitives.WriteInt32LittleEndian(message.Slice(length + 1, 4), value);
            HMACSHA256.HashData(secret, message[..(length + 5)], tag);
        }
        finally
        {
            if (rented != null)
                ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static bool Verifies(byte[] secret, string key, int value, byte[] tag)
    {
        if (tag.Length != TagSize)
            return false;
        Span<byte> expected = stackalloc byte[TagSize];
        ComputeTag(secret, key, value, expected);
        return CryptographicOperations.FixedTimeEquals(expected, tag);
    }

    // Every row whose tag holds goes into values; the keys of the others into failed. Returns the number of rows.
    private static int ReadRows(SqliteConnection connection, byte[] secret, Dictionary<string, int> values, List<string> failed)
    {
        int rows = 0;
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT key, value, tag FROM kv";
        using SqliteDataReader reader = select.ExecuteReader();
        while (reader.Read())
        {
            rows++;
            // A TEXT primary key may still hold NULL in SQLite; such a row can't have come from us.
            string key = reader.IsDBNull(0) ? string.Empty : reader.GetString(0);
            bool trusted = !reader.IsDBNull(0)
                && reader.GetFieldType(1) == typeof(long)
                && reader.GetFieldType(2) == typeof(byte[]);
            int value = 0;
            if (trusted)
            {
                long raw = reader.GetInt64(1);
                trusted = raw is >= int.MinValue and <= int.MaxValue;
                value = (int)raw;
            }
            if (trusted && Verifies(secret, key, value, reader.GetFieldValue<byte[]>(2)))
                values[key] = value;
            else
                failed.Add(key);
        }
        return rows;
    }

    private static void WarnFailedTags(List<string> failed)
    {
        foreach (string key in failed)
            Log.Warn($"saved value \"{key}\" failed its integrity check and is ignored");
    }

    // Returns null with a reason when the file is damaged; environmental failures throw IOException.
    // Nothing is written until the file has passed every check, so a damaged one is moved aside as found.
    // journalCommits: the journal beside the file passed its checks and holds commits, which must leave our tables.
    private static IntStore? TryLoad(string path, Func<DateTime> now, out string damage, out string? readOnly, bool journalCommits = false)
    {
        readOnly = null;
        if (!HasSqliteHeader(path, out damage))
            return null;

        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        IntStore? store = null;
        try
        {
            connection.Open();
            // Closing must not checkpoint a WAL into a file that turns out damaged.
            SetCheckpointOnClose(connection, false);
            if (!PassesChecks(connection, out bool haveKv, out bool haveMeta, out damage))
                return null;
            if (journalCommits && !haveKv && !haveMeta)
            {
                // Every journal the store writes creates its tables in its first commit: this one was written for
                // another database (beside a file with no tables of its own yet, no size tells them apart).
                connection.Dispose();
                KeepJournalAside(path, now(), WalVerdict.Foreign, "replaying it leaves none of the save's tables", 0);
                return TryLoad(path, now, out damage, out readOnly);
            }
            byte[]? secret = haveMeta ? ReadSecret(connection) : null;
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            var failed = new List<string>();
            int rows = haveKv && secret != null ? ReadRows(connection, secret, values, failed) : 0;
            // One edited value fails its tag; most of them failing at once is a damaged secret, not a player's edit.
            if (failed.Count * 2 > rows)
            {
                damage = $"{failed.Count} of {rows} saved values fail their integrity check, so the tamper secret is damaged";
                return null;
            }

            SetCheckpointOnClose(connection, true);
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");
            var loaded = new IntStore(path, connection, CreateOrReadSecret(connection), now, readOnly: false);
            foreach (KeyValuePair<string, int> pair in values)
                loaded._values[pair.Key] = pair.Value;
            WarnFailedTags(failed);
            if (failed.Count > 0)
                loaded._suspectKeys = new HashSet<string>(failed, StringComparer.Ordinal);
            store = loaded;
            return store;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            damage = e.Message;
            return null;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == SqliteReadOnly)
        {
            readOnly = Reason(e);
            return null;
        }
        catch (SqliteException e)
        {
            throw new IOException($"could not open save file {path} ({Reason(e)})", e);
        }
        finally
        {
            if (store == null)
                connection.Dispose();
        }
    }

    // "SQLite Error 13: 'database or disk is full'." reads better to a player as just the quoted part.
    private static string Reason(SqliteException e)
    {
        string message = e.Message;
        int first = message.IndexOf('\'');
        int last = message.LastIndexOf('\'');
        return last > first + 1 ? message.Substring(first + 1, last - first - 1) : message;
    }

    /// <summary>True when <paramref name="e"/> came from a read that gave up waiting for another process's lock.</summary>
    public static bool IsLocked(IOException e) =>
        e.InnerException is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is SqliteBusy or SqliteLocked;

    private static IOException Damaged(string path, string damage) =>
        new($"save file {path} is damaged ({damage}); the game moves it aside and starts fresh at its next start");

    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    // Every check that needs no write: the whole file (indexes against their tables too), our tables' shape, and a
    // single tamper secret whenever values exist; without it every value would fail its tag and read as lost.
    private static bool PassesChecks(SqliteConnection connection, out bool haveKv, out bool haveMeta, out string damage)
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
        if (!haveKv || Scalar(connection, "SELECT EXISTS(SELECT 1 FROM kv)") is not 1L)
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
        object? count = Scalar(connection, "SELECT count(*) FROM meta NOT INDEXED WHERE name = 'secret'");
        return count is long n ? (int)Math.Min(n, int.MaxValue) : 0;
    }

    private static bool UsableSecret(SqliteConnection connection) =>
        Scalar(connection, "SELECT value FROM meta NOT INDEXED WHERE name = 'secret'") is byte[] { Length: > 0 };

    // Garbage is recognised before SQLite opens it: opening would let SQLite tidy up (and delete) the journal files beside it.
    private static bool HasSqliteHeader(string path, out string damage) => HasSqliteHeader(path, out damage, out _);

    private static bool HasSqliteHeader(string path, out string damage, out bool walFormat)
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
    private static void CheckIsFileOrAbsent(string path)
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
    private static void CheckFolderReadable(string path)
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
    private static bool KeepBadJournalAside(string path, DateTime when)
    {
        WalVerdict verdict = WalJournal.Inspect(path, path + "-wal", out string reason, out long soundLength);
        if (verdict == WalVerdict.Sound)
            return soundLength > WalHeaderSize;
        KeepJournalAside(path, when, verdict, reason, soundLength);
        return false;
    }

    private static void KeepJournalAside(string path, DateTime when, WalVerdict verdict, string reason, long soundLength)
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

    private static void SetCheckpointOnClose(SqliteConnection connection, bool enabled)
    {
        const int NoCheckpointOnClose = 1006; // SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE
        SQLitePCL.raw.sqlite3_db_config(connection.Handle, NoCheckpointOnClose, enabled ? 0 : 1, out _);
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

    // Schema and secret in one write transaction, so two processes opening a fresh folder at once can neither trip
    // over each other's CREATE nor each make a secret of their own: the secret is read back after the commit.
    private static byte[] CreateOrReadSecret(SqliteConnection connection)
    {
        using (SqliteTransaction transaction = connection.BeginTransaction(deferred: false))
        using (SqliteCommand create = connection.CreateCommand())
        {
            create.Transaction = transaction;
            create.CommandText =
                "CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY, value INTEGER NOT NULL, tag BLOB NOT NULL);" +
                "CREATE TABLE IF NOT EXISTS meta(name TEXT PRIMARY KEY, value BLOB NOT NULL);" +
                "INSERT INTO meta(name, value) SELECT 'secret', $value WHERE NOT EXISTS(SELECT 1 FROM meta WHERE name = 'secret')";
            create.Parameters.Add("$value", SqliteType.Blob).Value = RandomNumberGenerator.GetBytes(SecretSize);
            create.ExecuteNonQuery();
            transaction.Commit();
        }
        return ReadSecret(connection) ?? throw new SqliteException("the tamper secret was not kept", SqliteCorrupt);
    }

    private static byte[]? ReadSecret(SqliteConnection connection) =>
        Scalar(connection, "SELECT value FROM meta WHERE name = 'secret'") is byte[] { Length: > 0 } secret ? secret : null;

    private static string MoveAside(string path, DateTime when)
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

    private static string FreeName(string stem)
    {
        string candidate = stem;
        for (int n = 1; File.Exists(candidate) || Directory.Exists(candidate); n++)
            candidate = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return candidate;
    }

    // No pooling: a pooled handle would keep the file open after Dispose, blocking renames and leaving the WAL unmerged.
    // The timeout is also how long a statement keeps retrying while another process holds the file locked.
    private static string ConnectionString(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate, TimeSpan? lockWait = null) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Pooling = false,
        DefaultTimeout = (int)Math.Ceiling((lockWait ?? DefaultLockWait).TotalSeconds),
    }.ToString();

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
