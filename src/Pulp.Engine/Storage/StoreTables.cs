// The store's two tables as it writes them (kv: a tagged row per value; meta: the tamper secret), made and read back.
// Apart so the schema and the reading of rows against their tags sit together, away from opening and flushing.
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Pulp.Engine.Diagnostics;

namespace Pulp.Engine.Storage;

internal static class StoreTables
{
    /// <summary>Writes one value with its tag, replacing the key's row if it has one.</summary>
    public const string UpsertSql =
        "INSERT INTO kv(key, value, tag) VALUES($key, $value, $tag) " +
        "ON CONFLICT(key) DO UPDATE SET value = excluded.value, tag = excluded.tag";

    // Every row whose tag holds goes into values; the keys of the others into failed. Returns the number of rows.
    public static int ReadRows(SqliteConnection connection, byte[] secret, Dictionary<string, int> values, List<string> failed)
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
            if (trusted && StoreTags.Verifies(secret, key, value, reader.GetFieldValue<byte[]>(2)))
                values[key] = value;
            else
                failed.Add(key);
        }
        return rows;
    }

    public static void WarnFailedTags(List<string> failed)
    {
        foreach (string key in failed)
            Log.Warn($"saved value \"{key}\" failed its integrity check and is ignored");
    }

    // Schema and secret in one write transaction, so two processes opening a fresh folder at once can neither trip
    // over each other's CREATE nor each make a secret of their own: the secret is read back after the commit.
    public static byte[] CreateOrReadSecret(SqliteConnection connection)
    {
        using (SqliteTransaction transaction = connection.BeginTransaction(deferred: false))
        using (SqliteCommand create = connection.CreateCommand())
        {
            create.Transaction = transaction;
            create.CommandText =
                "CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY, value INTEGER NOT NULL, tag BLOB NOT NULL);" +
                "CREATE TABLE IF NOT EXISTS meta(name TEXT PRIMARY KEY, value BLOB NOT NULL);" +
                "INSERT INTO meta(name, value) SELECT 'secret', $value WHERE NOT EXISTS(SELECT 1 FROM meta WHERE name = 'secret')";
            create.Parameters.Add("$value", SqliteType.Blob).Value = RandomNumberGenerator.GetBytes(StoreTags.SecretSize);
            create.ExecuteNonQuery();
            transaction.Commit();
        }
        return ReadSecret(connection) ?? throw new SqliteException("the tamper secret was not kept", StoreSql.SqliteCorrupt);
    }

    public static byte[]? ReadSecret(SqliteConnection connection) =>
        StoreSql.Scalar(connection, "SELECT value FROM meta WHERE name = 'secret'") is byte[] { Length: > 0 } secret ? secret : null;
}
