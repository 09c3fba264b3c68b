/*
 * Opens a save file with plain SQLite, past the store, so tests can inspect or alter what is
 * really on disk. Execute and Scalar each open a connection of their own, bind the named
 * parameters, run one statement and close again; the remaining queries are built on Scalar. The
 * statements rely on the store's kv and meta tables, so a schema change has to be followed here.
 */
using Microsoft.Data.Sqlite;

namespace Pulp.Engine.Tests.Storage;

/// <summary>Direct SQL on a save file, to tamper with it the way a player with a SQLite browser would.</summary>
internal static class RawDb
{
    /// <summary>
    /// The caller owns the open connection and must dispose it; until then it can hold a
    /// transaction and its locks.
    /// </summary>
    public static SqliteConnection Connect(string path)
    {
        // With pooling on, a closed connection could keep its file handle, which would get in the
        // way of later byte edits and of deleting the temp folder.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    public static int Execute(string path, string sql, params (string Name, object Value)[] parameters)
    {
        using SqliteConnection connection = Connect(path);
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach ((string name, object value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command.ExecuteNonQuery();
    }

    public static object? Scalar(string path, string sql, params (string Name, object Value)[] parameters)
    {
        using SqliteConnection connection = Connect(path);
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach ((string name, object value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command.ExecuteScalar();
    }

    /// <summary>The row for <paramref name="key"/> as "value|hex(tag)", or null when there is none.</summary>
    public static string? Row(string path, string key) =>
        Scalar(path, "SELECT quote(value) || '|' || hex(tag) FROM kv WHERE key = $k", ("$k", key)) as string;

    /// <summary>
    /// SQLite integers arrive as long, hence the cast. A count query gives one row even for an
    /// empty table, so the result isn't null.
    /// </summary>
    public static long RowCount(string path) => (long)Scalar(path, "SELECT count(*) FROM kv")!;

    public static byte[] Secret(string path) => (byte[])Scalar(path, "SELECT value FROM meta WHERE name = 'secret'")!;
}
