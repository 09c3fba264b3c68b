/*
 * Makes a real SQLite file refuse writes and checks that the game plays on while a notice reports
 * the problem. The constructor makes a directory for the test and listens to the log; Dispose
 * undoes both. Sql changes the file over a connection of its own, so a test can break and mend
 * saving while the game holds the store open.
 */
using Microsoft.Data.Sqlite;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Storage;
using Pulp.Engine.Ui;
using Pulp.Game.Core;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Ui;

/// <summary>Saves that fail leave the game playing, with a quiet notice for as long as they fail.</summary>
public sealed class SaveProblemNoticeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pulp-notice-" + Guid.NewGuid().ToString("N"));
    private readonly string _path;
    /// <summary>
    /// xUnit creates the class anew for each test, so this is remembered per test; OnLine uses it
    /// to drop lines that tests running in parallel write to the shared log.
    /// </summary>
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<string> _log = new();

    public SaveProblemNoticeTests()
    {
        Directory.CreateDirectory(_dir);
        _path = Path.Combine(_dir, "progress.db");
        Log.LineWritten += OnLine;
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance alive and
        // collecting lines.
        Log.LineWritten -= OnLine;
        Directory.Delete(_dir, true);
    }

    private void OnLine(string line)
    {
        if (Environment.CurrentManagedThreadId == _thread) _log.Add(line);
    }

    private void Sql(string sql)
    {
        // Without pooling, disposing the connection really closes the file, which would otherwise
        // stay open and could block deleting the directory.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static UiText Notice(GameFixture g) => g.Object("SaveProblemNotice").GetComponent<UiText>()!;

    [Fact]
    public void TheNoticeShowsWhileSavesFailAndGoesWhenTheyWorkAgain()
    {
        // Opening the store once creates the kv table, which must exist before triggers can be put
        // on it.
        IntStore.Open(_path).Dispose();
        Sql("CREATE TRIGGER refuse_insert BEFORE INSERT ON kv BEGIN SELECT RAISE(ABORT, 'disk is full'); END;" +
            "CREATE TRIGGER refuse_update BEFORE UPDATE ON kv BEGIN SELECT RAISE(ABORT, 'disk is full'); END");
        using var g = new GameFixture(store: IntStore.Open(_path));

        g.Step(30);
        Assert.True(Notice(g).Enabled);
        Assert.True(Notice(g).GameObject.ActiveInHierarchy);
        Assert.Equal("Progress can't be saved: disk is full", Notice(g).Text);
        g.TapKey();
        g.Step(30);
        Assert.Equal(1, g.Knife.gameStarted);
        // Reads still answer with the value the game set, although the file has refused it.
        Assert.Equal(1, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, 0));
        // Many frames have passed with saving broken, yet the failure is logged once and not once
        // per frame.
        Assert.Single(_log, l => l.StartsWith("could not save", StringComparison.Ordinal));

        Sql("DROP TRIGGER refuse_insert; DROP TRIGGER refuse_update");
        g.Step(2);

        Assert.False(Notice(g).Enabled);
        Assert.Single(_log, l => l.StartsWith("could not save", StringComparison.Ordinal));
        Assert.Single(_log, l => l.Contains("works again", StringComparison.Ordinal));
        // A second, read-only store sees only what is in the file, so this proves that the value
        // refused earlier was kept and written once the triggers were gone.
        using var reopened = IntStore.OpenReadOnly(_path);
        Assert.Equal(1, reopened.ReadInt(SavedProgressStore.FirstRunDone, 0));
    }

    [Fact]
    public void WhileSavesWorkThereIsNoNotice()
    {
        using var g = new GameFixture(store: IntStore.Open(_path));
        g.Step(30);
        Assert.False(Notice(g).Enabled);
        Assert.Null(g.Progress.SaveProblem);
    }
}
