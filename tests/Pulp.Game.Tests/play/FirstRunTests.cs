/*
 * Checks what the game writes to its store at launch and when it leaves saved progress alone. A
 * missing or zero first-run mark makes the launch set the level to 1 and the mark to 1, while
 * another mark keeps both as they are. Each test fills the store before the fixture starts, then
 * reads it back along with the level label. Reads use -1 as the default, so a missing key cannot
 * pass for a stored value.
 */
using Pulp.Engine.Storage;
using Pulp.Game.Core;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Play;

public class FirstRunTests
{
    private static bool Has(GameFixture g, string key) => g.Store.TryGet(key, out _);

    [Fact]
    public void FreshStoreGetsLevelOneAndTheFirstRunMarkOnly()
    {
        using var g = new GameFixture();
        Assert.Equal(1, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, -1));
        Assert.Equal(1, g.Progress.ReadInt(SavedProgressStore.FirstRunDone, -1));

        g.Step(10);
        g.TapKey();
        g.Step(10);
        var keys = g.Store.Snapshot().Select(kv => kv.Key).ToArray();
        // The whole array is compared, so one extra key fails the test even after a short stretch
        // of play. The order of the snapshot counts as well.
        Assert.Equal(new[] { SavedProgressStore.CurrentLevel, SavedProgressStore.FirstRunDone }, keys);
        Assert.False(Has(g, SavedProgressStore.CoinBalance));
        Assert.False(Has(g, SavedProgressStore.LevelCoins));
        Assert.False(Has(g, SavedProgressStore.SelectedKnife));
    }

    [Fact]
    public void FirstRunMarkOfZeroCountsAsAFirstRun()
    {
        using var g = new GameFixture(seedStore: p =>
        {
            // Zero is treated like a missing mark, so the stored 12 is overwritten with 1.
            p.WriteInt(SavedProgressStore.FirstRunDone, 0);
            p.WriteInt(SavedProgressStore.CurrentLevel, 12);
        });
        Assert.Equal(1, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, -1));
        Assert.Equal(1, g.Progress.ReadInt(SavedProgressStore.FirstRunDone, -1));
    }

    /// <summary>
    /// The mark is compared with zero and not with 1: 7 and even -2 count as already done, and the
    /// launch does not tidy them to 1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(-2)]
    public void AnyOtherFirstRunMarkLeavesTheLevelAlone(int mark)
    {
        using var g = new GameFixture(seedStore: p =>
        {
            p.WriteInt(SavedProgressStore.FirstRunDone, mark);
            p.WriteInt(SavedProgressStore.CurrentLevel, 12);
        });
        g.Step(3);
        Assert.Equal(12, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, -1));
        Assert.Equal(mark, g.Progress.ReadInt(SavedProgressStore.FirstRunDone, -1));
        Assert.Equal("LEVEL 12", g.Game.levelText!.Text);
    }

    [Theory]
    [InlineData(1, "LEVEL 1")]
    [InlineData(46, "LEVEL 46")]
    [InlineData(1501, "LEVEL 1501")]
    public void LevelLabelShowsThePrefixAndTheStoredLevel(int level, string expected)
    {
        using var g = new GameFixture(seedStore: p =>
        {
            p.WriteInt(SavedProgressStore.FirstRunDone, 1);
            p.WriteInt(SavedProgressStore.CurrentLevel, level);
        });
        g.Step();
        Assert.Equal(expected, g.Game.levelText!.Text);
        Assert.StartsWith(Pulp.Game.Play.GameManager.LevelPrefix, g.Game.levelText!.Text);
    }

    [Fact]
    public void SecondLaunchOnTheSameFileWritesNothing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pulp-first-run-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "progress.db");
        try
        {
            // The first game is disposed at the end of this block, before the same file is opened
            // again.
            using (var first = new GameFixture(store: IntStore.Open(file)))
            {
                first.Step(5);
                // Level 4 differs from the first-run value of 1, so a repeated first run would be
                // noticed.
                first.Progress.WriteInt(SavedProgressStore.CurrentLevel, 4);
                first.Step();
            }

            using var second = new GameFixture(store: IntStore.Open(file));
            // Read before any frame runs, so it covers what the launch itself queued. The
            // snapshots further down cover the 30 frames after it.
            Assert.Equal(0, second.Store.PendingWrites);
            Assert.Equal(4, second.Progress.ReadInt(SavedProgressStore.CurrentLevel, -1));
            Assert.Equal(1, second.Progress.ReadInt(SavedProgressStore.FirstRunDone, -1));
            var before = second.Store.Snapshot();
            second.Step(30);
            Assert.Equal(before, second.Store.Snapshot());
            Assert.Equal("LEVEL 4", second.Game.levelText!.Text);
        }
        finally
        {
            // The second game is disposed on leaving the try block, so its database is closed
            // before the folder goes.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
