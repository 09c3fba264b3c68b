using System.Runtime.InteropServices;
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
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly SqliteConnection? _connection;
    private readonly SqliteCommand? _upsert;
    private readonly SqliteParameter? _keyParameter;
    private readonly SqliteParameter? _valueParameter;
    private readonly byte[] _tagBuffer = new byte[StoreTags.TagSize];
    // Read from the file; a restored backup brings its own.
    private byte[] _secret;
    private readonly Func<DateTime> _now;
    private bool _disposed;
    // Keys whose saved row failed its tag at open: an edit, or damage. The file is copied aside once before one is replaced.
    private HashSet<string>? _suspectKeys;
    private readonly JournalCheckpoint? _checkpoint;

    private IntStore(string? path, SqliteConnection? connection, byte[] secret, Func<DateTime> now, bool readOnly = false)
    {
        DatabasePath = path;
        IsReadOnly = readOnly;
        _connection = connection;
        _secret = secret;
        _now = now;
        if (connection == null)
            return;

        _checkpoint = new JournalCheckpoint(path!);
        _upsert = connection.CreateCommand();
        _upsert.CommandText = StoreTables.UpsertSql;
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
        if (_dirty.Count == 0 && _checkpoint is not { Wanted: true })
            return;
        if (_connection == null)
        {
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
            if (_checkpoint is { Wanted: true })
                _checkpoint.Start();
        }
        catch (SqliteException e)
        {
            // Logged when saving starts to fail and when it recovers, not on every retry.
            if (SaveProblem == null)
                Log.Error($"could not save {_dirty.Count} value(s) to {DatabasePath} ({e.Message}); will retry");
            string reason = StoreSql.Reason(e);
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
        _checkpoint?.Request();
    }

    // Tests wait here for a merge they asked for; Dispose waits for one still running.
    internal void WaitForCheckpoint() => _checkpoint?.Wait();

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
                JournalCheckpoint.OnExit(_connection);
            _upsert?.Dispose();
            _connection?.Dispose();
            if (_connection != null)
                Unregister(DatabasePath!);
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
                StoreTags.Compute(_secret, key, value, _tagBuffer);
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
        StoreFileHealth.KeepSuspectCopy(_connection!, DatabasePath!, _now(), _suspectKeys!);
        _suspectKeys = null;
    }
}
