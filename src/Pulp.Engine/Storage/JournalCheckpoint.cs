// Merging the journal into the save file: asked for by the game, run on a worker, and emptied once at close.
// Apart from the store because it keeps a task and connections of its own; the store only asks, starts and waits.
using Microsoft.Data.Sqlite;
using Pulp.Engine.Diagnostics;

namespace Pulp.Engine.Storage;

internal sealed class JournalCheckpoint
{
    private readonly string _path;
    private Task? _running;

    public JournalCheckpoint(string path) => _path = path;

    /// <summary>A merge was asked for and has not started yet.</summary>
    public bool Wanted { get; private set; }

    public void Request() => Wanted = true;

    /// <summary>Starts the merge asked for, unless one still runs: then it waits for a later flush.</summary>
    public void Start()
    {
        if (_running is { IsCompleted: false })
            return;
        Wanted = false;
        string connectionString = StoreSql.ConnectionString(_path, SqliteOpenMode.ReadWrite);
        string path = _path;
        _running = Task.Run(() => Checkpoint(connectionString, path));
    }

    // PASSIVE: as much as can be merged without waiting on anyone; the game's own writes go on meanwhile.
    private static void Checkpoint(string connectionString, string path)
    {
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            StoreSql.Scalar(connection, "PRAGMA wal_checkpoint(PASSIVE)");
        }
        catch (SqliteException e)
        {
            Log.Warn($"could not merge the journal of {path} into it ({e.Message}); the next level end tries again");
        }
    }

    public void Wait()
    {
        try
        {
            _running?.Wait();
        }
        catch (AggregateException)
        {
            // Logged by the checkpoint itself.
        }
    }

    // TRUNCATE leaves an empty journal: nothing for a damaged or stray -wal to take from the next start.
    public static void OnExit(SqliteConnection connection)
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
}
