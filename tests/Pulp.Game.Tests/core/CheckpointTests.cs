using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Pulp.Engine.Storage;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Core;

/// <summary>
/// Level ends and returns to the menu merge the save's journal into the file, so the file without its journal (as a
/// damaged journal leaves it) is never more than a level behind.
/// </summary>
public sealed class CheckpointTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pulp-checkpoint-" + Guid.NewGuid().ToString("N"));
    private readonly string _path;

    public CheckpointTests()
    {
        Directory.CreateDirectory(_dir);
        _path = Path.Combine(_dir, "progress.db");
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void TheFileAloneHoldsTheLevelReachedOnceThePlayerIsBackInTheMenu()
    {
        using var g = new GameFixture(store: IntStore.Open(_path));
        GameBootstrap.EnableAutoPlay(g.Runtime);
        Assert.True(g.StepUntil(() => g.Progress.Level >= 3 && g.PlayState == 0, maxSeconds: 600));
        g.Step();

        // The merge runs on a worker; it is given time, not a deadline (a busy machine can hold a worker back for long).
        var clock = Stopwatch.StartNew();
        int alone = 0;
        while (clock.Elapsed < TimeSpan.FromSeconds(60) && (alone = LevelInFileAlone()) < 3)
            Thread.Sleep(20);
        Assert.Equal(g.Progress.Level, alone);
    }

    private int LevelInFileAlone()
    {
        string copy = Path.Combine(_dir, "alone-" + Guid.NewGuid().ToString("N") + ".db");
        File.Copy(_path, copy);
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM kv WHERE key = 'CurrentLevel'";
        try
        {
            return command.ExecuteScalar() is long level ? (int)level : 0;
        }
        catch (SqliteException)
        {
            // No table yet: everything is still in the journal.
            return 0;
        }
    }
}
