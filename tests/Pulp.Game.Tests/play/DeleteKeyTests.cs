/*
 * Drives the Delete key through the running game and looks at the store, the backup files and the
 * screens afterwards. The tests about backups use a database in a temporary folder, opened through
 * WithKnifeMenuOpen with 300 coins in it; the others use the fixture's default store. Several
 * tests wipe in the middle of a level or on its final panel, then play on to see that counting
 * starts again from level 1. The last one checks the limits of the level count on the store alone.
 */
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Input;
using Pulp.Engine.Storage;
using Pulp.Game.Core;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Play;

/// <summary>Delete on a real database file: it asks first; YES is one wipe with one backup that holds the progress,
/// NO keeps everything, and a wipe that cannot be backed up is refused while the game goes on.</summary>
public sealed class DeleteKeyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets a folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pulp-delete-" + Guid.NewGuid().ToString("N"));

    public DeleteKeyTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // One test removes the folder itself, and deleting a missing directory throws.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private string DbPath => Path.Combine(_dir, "progress.db");

    /// <summary>
    /// Returns with the knife menu confirmed open, so a failure to reach it shows here and not in
    /// the wipe. The caller disposes the fixture.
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
        // The block ends the game before the folder is read, so the backup is opened with the
        // fixture already disposed.
        using (var g = WithKnifeMenuOpen())
        {
            g.EraseWithDelete();
            Assert.Empty(g.Store.Snapshot());
            // The store is already empty, so this second erase must not leave another backup; the
            // single file counted below depends on that.
            g.EraseWithDelete();
        }

        var backups = Directory.GetFiles(_dir, "progress.db.backup-*");
        Assert.Single(backups);
        using var restored = IntStore.Open(backups[0]);
        Assert.Equal(300, restored.ReadInt(SavedProgressStore.CoinBalance, 0));
    }

    [Fact]
    public void A_wipe_whose_backup_cannot_be_written_is_refused_and_play_goes_on()
    {
        var refusals = new List<string>();
        void Listen(string line)
        {
            // The log event is static and other test classes may write to it at the same time,
            // possibly from other threads. The path holds this test's own GUID, which picks out
            // its lines, and the lock guards the list.
            if (line.Contains(DbPath, StringComparison.Ordinal)) lock (refusals) refusals.Add(line);
        }
        Log.LineWritten += Listen;
        try
        {
            using var g = WithKnifeMenuOpen();
            // Taking the folder away while the game runs leaves the backup nowhere to be written.
            Directory.Delete(_dir, true);

            g.EraseWithDelete();
            g.Step(30);

            Assert.Equal(300, g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0));
            Assert.Single(refusals, l => l.Contains("saved progress kept", StringComparison.Ordinal));
            // Closing the menu by its button shows that the screens still respond after the
            // refusal.
            g.Click(Pulp.Game.Ui.ButtonManager.KnifeBackButton);
            Assert.False(g.Object("KnifeMenu").ActiveSelf);
        }
        finally
        {
            // Without this the static event would keep calling the listener after the test has
            // ended.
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
        // During play the key does not even bring up the question. The same key works further
        // down, once a panel lies over the game.
        Assert.False(g.Object("EraseConfirmPanel").ActiveSelf);
        Assert.Equal(300, g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0));

        g.Show(g.Game.backKeyPanel!);
        // The press only asks; NO (the focus, and Back) keeps everything.
        g.Key(Key.Delete);
        Assert.True(g.Object("EraseConfirmPanel").ActiveSelf);
        Assert.Equal("EraseNoButton", g.FocusName);
        Assert.Equal(300, g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0));
        g.Step(25);
        g.Key(Key.Escape);
        Assert.False(g.Object("EraseConfirmPanel").ActiveSelf);
        Assert.True(g.Game.backKeyPanel!.ActiveSelf);
        Assert.Equal(300, g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0));

        g.EraseWithDelete();
        Assert.Empty(g.Store.Snapshot());
        Assert.True(g.Scene.FindObjectOfType<Pulp.Game.Ui.Toast>()!.Showing);
    }

    [Fact]
    public void After_a_wipe_mid_level_the_level_reads_one_and_the_erased_level_counts_nothing()
    {
        using var g = new GameFixture(seedStore: p =>
        {
            // A store without this mark is treated as a first run and has its level set to 1,
            // which would hide the 7 this test starts from.
            p.WriteInt(SavedProgressStore.FirstRunDone, 1);
            p.WriteInt(SavedProgressStore.CurrentLevel, 7);
        });
        g.Step(5);
        g.TapKey();
        g.StepSeconds(1f);
        g.Show(g.Game.backKeyPanel!);
        g.EraseWithDelete();
        Assert.Empty(g.Store.Snapshot());

        g.Step(25);
        g.Click("ExitYesButton");
        g.Step(30);
        // The wipe came during level 7, so the label and both ends of the bar must fall back to 1
        // and 2.
        Assert.Equal("LEVEL 1", g.Game.levelText!.Text);
        Assert.Equal("1", g.Object("BarCurrentLevelText").GetComponent<Pulp.Engine.Ui.UiText>()!.Text);
        Assert.Equal("2", g.Object("BarNextLevelText").GetComponent<Pulp.Engine.Ui.UiText>()!.Text);

        g.Game.progressTarget = 1.02f;
        g.Show(g.Game.levelCompletePanel!);
        g.Step(30);
        g.Click("NextLevelButton");
        // The level that was on when progress went is not counted: the next one played is level 1.
        Assert.Equal(1, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, -1));
        Assert.Empty(g.Analytics.Events);
    }

    [Fact]
    public void Erasing_on_the_level_complete_panel_then_next_level_plays_level_one_and_reports_no_milestone()
    {
        using var g = new GameFixture();
        g.Step(5);
        g.TapKey();
        g.StepSeconds(1f);
        Assert.Equal(1, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, -1));
        g.Flow.CompleteLevel();
        g.Step(2);
        g.EraseWithDelete();
        Assert.Empty(g.Store.Snapshot());
        g.Step(25);
        g.Click("NextLevelButton");
        // The default of -1 tells a missing key from a stored level. Counting the finished level
        // would have given 2, so 1 means that the erased one was dropped.
        Assert.Equal(1, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, -1));
        Assert.Empty(g.Analytics.Events);
        g.Step(60);
        Assert.Equal("LEVEL 1", g.Game.levelText!.Text);
        // And the level after that counts as usual.
        g.TapKey();
        // A second round without a wipe must count again: level 1 becomes 2, and the one analytics
        // event comes from this round.
        g.StepSeconds(1f);
        g.Flow.CompleteLevel();
        g.Step(30);
        g.Click("NextLevelButton");
        Assert.Equal(2, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, -1));
        Assert.Single(g.Analytics.Events);
    }

    [Fact]
    public void The_level_count_stops_at_the_last_level_an_int_holds()
    {
        var store = new SavedProgressStore(IntStore.OpenInMemory());
        store.WriteInt(SavedProgressStore.CurrentLevel, int.MaxValue);
        // Adding one to int.MaxValue would wrap to a negative number, so the count has to stay
        // where it is.
        store.AdvanceLevel();
        Assert.Equal(int.MaxValue, store.Level);
        // A stored level below 1 is read as 1.
        store.WriteInt(SavedProgressStore.CurrentLevel, -3);
        Assert.Equal(1, store.Level);
    }
}
