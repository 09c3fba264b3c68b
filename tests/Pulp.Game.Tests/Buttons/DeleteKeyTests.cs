/*
 * Presses Delete in a running GameFixture and looks at the saved values, the backup files and the
 * screen afterwards. The first two tests use a database file in a temporary directory of their
 * own, opened through WithKnifeMenuOpen; the others need no file path. Saved values are seeded
 * before play, and an empty Snapshot means that the wipe took place.
 */
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Input;
using Pulp.Engine.Storage;
using Pulp.Game.Core;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Buttons;

/// <summary>Delete on a real database file: one press is one wipe with one backup that holds the progress, and a
/// wipe that cannot be backed up is refused while the game goes on.</summary>
public sealed class DeleteKeyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own directory and finds only its
    /// own backups.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pulp-delete-" + Guid.NewGuid().ToString("N"));

    public DeleteKeyTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // One test deletes the directory itself, and deleting it again would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private string DbPath => Path.Combine(_dir, "progress.db");

    /// <summary>
    /// Seeds 300 coins, which later show whether progress was kept, wiped or backed up, and makes
    /// sure the menu is open before the key is pressed.
    /// </summary>
    private GameFixture WithKnifeMenuOpen()
    {
        var g = new GameFixture(store: IntStore.Open(DbPath), seedStore: p => p.WriteInt(SavedProgressStore.CoinBalance, 300));
        g.Step(30);
        g.Click("KnifeMenuButton");
        g.Step(30);
        Assert.True(g.Object("KnifeMenu").ActiveSelf);
        return g;
    }

    [Fact]
    public void One_press_with_the_knife_menu_open_writes_one_backup_that_holds_the_progress()
    {
        using (var g = WithKnifeMenuOpen())
        {
            g.Key(Key.Delete);
            Assert.Empty(g.Store.Snapshot());
            // The store is already empty at this second press, and it must not add a second
            // backup.
            g.Key(Key.Delete);
        }

        var backups = Directory.GetFiles(_dir, "progress.db.backup-*");
        Assert.Single(backups);
        // The backup is opened as a store in its own right, which shows that it holds the progress
        // from before the wipe.
        using var restored = IntStore.Open(backups[0]);
        Assert.Equal(300, restored.ReadInt(SavedProgressStore.CoinBalance, 0));
    }

    [Fact]
    public void A_wipe_whose_backup_cannot_be_written_is_refused_and_play_goes_on()
    {
        var refusals = new List<string>();
        void Listen(string line)
        {
            // Log.LineWritten is static, so lines from other tests can arrive too; only those
            // naming this test's database are kept. The lock covers lines written on another
            // thread.
            if (line.Contains(DbPath, StringComparison.Ordinal)) lock (refusals) refusals.Add(line);
        }
        Log.LineWritten += Listen;
        try
        {
            using var g = WithKnifeMenuOpen();
            // With the directory gone there is nowhere to write the backup.
            Directory.Delete(_dir, true);

            g.Key(Key.Delete);
            g.Step(30);

            Assert.Equal(300, g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0));
            Assert.Single(refusals, l => l.Contains("saved progress kept", StringComparison.Ordinal));
            // The back button still closing the menu shows that the game goes on after the
            // refusal.
            g.Click(Pulp.Game.Ui.ButtonManager.KnifeBackButton);
            Assert.False(g.Object("KnifeMenu").ActiveSelf);
        }
        finally
        {
            // A listener left on the static event would go on collecting lines after this test.
            Log.LineWritten -= Listen;
        }
    }

    [Fact]
    public void Delete_works_in_the_menu_and_on_panels_but_not_during_play()
    {
        using var g = new GameFixture(seedStore: p => p.WriteInt(SavedProgressStore.CoinBalance, 300));
        g.Step(5);
        g.TapKey();
        g.StepSeconds(1f);
        g.Key(Key.Delete);
        Assert.Equal(300, g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0));

        // With a panel up, the same key that was ignored during play now wipes.
        g.Show(g.Game.backKeyPanel!);
        g.Key(Key.Delete);
        Assert.Empty(g.Store.Snapshot());
    }

    [Fact]
    public void After_a_wipe_mid_level_the_level_reads_one_and_counts_on_from_there()
    {
        using var g = new GameFixture(seedStore: p =>
        {
            p.WriteInt(SavedProgressStore.FirstRunDone, 1);
            p.WriteInt(SavedProgressStore.CurrentLevel, 7);
        });
        g.Step(5);
        g.TapKey();
        g.StepSeconds(1f);
        g.Show(g.Game.backKeyPanel!);
        g.Key(Key.Delete);
        Assert.Empty(g.Store.Snapshot());

        g.Click("ExitYesButton");
        g.Step(30);
        // The stored 7 is gone, and a missing level reads as 1, both in the title and on the
        // progress bar.
        Assert.Equal("LEVEL 1", g.Game.levelText!.Text);
        Assert.Equal("1", g.Object("BarCurrentLevelText").GetComponent<Pulp.Engine.Ui.UiText>()!.Text);
        Assert.Equal("2", g.Object("BarNextLevelText").GetComponent<Pulp.Engine.Ui.UiText>()!.Text);

        g.Game.progressTarget = 1.02f;
        g.Show(g.Game.levelCompletePanel!);
        g.Step(30);
        g.Click("NextLevelButton");
        // Advancing from the missing level stores 2, not 8; the default of -1 would show that
        // nothing was written.
        Assert.Equal(2, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, -1));
    }

    [Fact]
    public void The_level_count_stops_at_the_last_level_an_int_holds()
    {
        var store = new SavedProgressStore(IntStore.OpenInMemory());
        store.WriteInt(SavedProgressStore.CurrentLevel, int.MaxValue);
        // Adding one to int.MaxValue would overflow, so the level has to stay where it is.
        store.AdvanceLevel();
        Assert.Equal(int.MaxValue, store.Level);
        // A stored level below 1 is read as 1.
        store.WriteInt(SavedProgressStore.CurrentLevel, -3);
        Assert.Equal(1, store.Level);
    }
}
