using System.Globalization;
using Microsoft.Data.Sqlite;
using Pulp.Engine.Diagnostics;

namespace Pulp.Engine.Storage;

// Backups and putting one back: the erase keeps one, and a restore goes back to it (keeping one of what it replaces).
public sealed partial class IntStore
{
    /// <summary>What a backup's name adds to the database's: <c>progress.db.backup-&lt;stamp&gt;</c>.</summary>
    public const string BackupMark = ".backup-";

    /// <summary>The backups beside <paramref name="databasePath"/>, newest first (by the stamp in their names).</summary>
    public static IReadOnlyList<string> Backups(string databasePath)
    {
        string full = Path.GetFullPath(databasePath);
        string? folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) return Array.Empty<string>();
        string prefix = Path.GetFileName(full) + BackupMark;
        var found = new List<string>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*"))
            {
                string name = Path.GetFileName(file);
                // The journal files SQLite may leave beside a backup are not backups.
                if (name.EndsWith("-wal", StringComparison.Ordinal) || name.EndsWith("-shm", StringComparison.Ordinal)
                    || name.EndsWith("-journal", StringComparison.Ordinal)) continue;
                if (StampOf(name.Substring(prefix.Length)) != null) found.Add(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
        found.Sort((a, b) => string.CompareOrdinal(Path.GetFileName(b), Path.GetFileName(a)));
        return found;
    }

    /// <summary>When the backup named <paramref name="backupPath"/> was made, from its name; null if it has no stamp.</summary>
    public static DateTime? BackupTime(string backupPath)
    {
        string name = Path.GetFileName(backupPath);
        int at = name.LastIndexOf(BackupMark, StringComparison.Ordinal);
        return at < 0 ? null : StampOf(name.Substring(at + BackupMark.Length));
    }

    private static DateTime? StampOf(string rest)
    {
        if (rest.Length < StoreFileHealth.StampFormat.Length) return null;
        return DateTime.TryParseExact(rest.Substring(0, StoreFileHealth.StampFormat.Length), StoreFileHealth.StampFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.None, out var when) ? when : null;
    }

    /// <summary>Copies the database, unsaved writes included, to a new <c>&lt;path&gt;.backup-&lt;stamp&gt;</c>; returns its path.</summary>
    /// <exception cref="IOException">The copy failed; <paramref name="consequence"/> says what that left undone.</exception>
    private string BackUp(string consequence)
    {
        string path = DatabasePath!;
        string backup = StoreFileHealth.FreeName(path + BackupMark + _now().ToString(StoreFileHealth.StampFormat, CultureInfo.InvariantCulture));
        try
        {
            // The backup has to hold what the player sees right now, unsaved writes included.
            FlushCore();
            using var target = new SqliteConnection(StoreSql.ConnectionString(backup));
            target.Open();
            _connection!.BackupDatabase(target);
        }
        catch (SqliteException e)
        {
            throw new IOException($"could not back up {path} to {backup} ({e.Message}); {consequence}", e);
        }
        return backup;
    }

    /// <summary>
    /// Puts the values of the backup at <paramref name="backupPath"/> in place of the saved ones, inside SQLite (so the
    /// live file and its journal stay one database). What it replaces is backed up first, so a restore can be undone;
    /// returns that backup's path. A backup that is damaged is refused and nothing changes.
    /// </summary>
    /// <exception cref="IOException">The backup can't be read or is damaged, or the current values couldn't be backed up.</exception>
    public string RestoreFrom(string backupPath)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsReadOnly || _connection == null)
            throw new InvalidOperationException("only a store with a file can be restored");
        string source = Path.GetFullPath(backupPath);
        if (!File.Exists(source)) throw new IOException($"no backup at {source}");
        // Opened immutable: reading a backup must not leave journal files beside it.
        using var from = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = "file:" + Uri.EscapeDataString(source).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        try
        {
            from.Open();
            if (!StoreFileHealth.PassesChecks(from, out _, out _, out string damage))
                throw new IOException($"backup {source} is damaged ({damage}); nothing was restored");
        }
        catch (SqliteException e)
        {
            throw new IOException($"backup {source} can't be read ({e.Message}); nothing was restored", e);
        }
        string kept = BackUp("nothing was restored");
        try
        {
            from.BackupDatabase(_connection);
        }
        catch (SqliteException e)
        {
            throw new IOException($"could not restore {source} ({e.Message}); the values before are kept in {kept}", e);
        }
        _secret = StoreTables.CreateOrReadSecret(_connection);
        _values.Clear();
        _dirty.Clear();
        var failed = new List<string>();
        StoreTables.ReadRows(_connection, _secret, _values, failed);
        StoreTables.WarnFailedTags(failed);
        _suspectKeys = failed.Count > 0 ? new HashSet<string>(failed, StringComparer.Ordinal) : null;
        Log.Info($"restored {DatabasePath} from {source}; what it replaced is kept in {kept}");
        return kept;
    }
}
