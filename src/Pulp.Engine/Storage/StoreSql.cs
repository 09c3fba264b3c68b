// SQLite plumbing the store's rooms share: connection strings, one-line statements, and what an error code means.
// Apart so that opening, checking and flushing speak to SQLite the same way.
using Microsoft.Data.Sqlite;

namespace Pulp.Engine.Storage;

internal static class StoreSql
{
    public const int SqliteCorrupt = 11;
    public const int SqliteNotADatabase = 26;
    public const int SqliteBusy = 5;
    public const int SqliteLocked = 6;
    public const int SqliteReadOnly = 8;
    public static readonly TimeSpan DefaultLockWait = TimeSpan.FromSeconds(30);

    // "SQLite Error 13: 'database or disk is full'." reads better to a player as just the quoted part.
    public static string Reason(SqliteException e)
    {
        string message = e.Message;
        int first = message.IndexOf('\'');
        int last = message.LastIndexOf('\'');
        return last > first + 1 ? message.Substring(first + 1, last - first - 1) : message;
    }

    public static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    public static void SetCheckpointOnClose(SqliteConnection connection, bool enabled)
    {
        const int NoCheckpointOnClose = 1006; // SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE
        SQLitePCL.raw.sqlite3_db_config(connection.Handle, NoCheckpointOnClose, enabled ? 0 : 1, out _);
    }

    // No pooling: a pooled handle would keep the file open after Dispose, blocking renames and leaving the WAL unmerged.
    // The timeout is also how long a statement keeps retrying while another process holds the file locked.
    public static string ConnectionString(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate, TimeSpan? lockWait = null) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Pooling = false,
        DefaultTimeout = (int)Math.Ceiling((lockWait ?? DefaultLockWait).TotalSeconds),
    }.ToString();

    public static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
