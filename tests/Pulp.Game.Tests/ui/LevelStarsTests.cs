/*
 * Checks the star count twice: as a plain mapping from misses to stars, and in a played level,
 * where a throw into a miss zone followed by a rewarded continue leaves two stars and the next
 * level starts again at three.
 */
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Ui;

/// <summary>The level-complete stars count what the player did: misses since play started on the level.</summary>
public class LevelStarsTests
{
    /// <summary>
    /// One star is the floor: 2 misses and 5 misses both give 1.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(5, 1)]
    public void StarsForMisses(int misses, int stars) => Assert.Equal(stars, LevelStars.StarsFor(misses));

    private static LevelStars Stars(GameFixture g) => g.Game.levelCompletePanel!.GetChild(1).GetComponent<LevelStars>()!;

    [Fact]
    public void AMissThenAContinueCostsAStarAndANewStartForgivesIt()
    {
        using var g = new GameFixture();
        ThrowRange.Prepare(g);
        ThrowRange.AddMissZoneAt(g, 0.3f);
        g.Step();
        g.PressKeyOnce();
        Assert.True(g.StepUntil(() => g.Game.failPanel!.ActiveSelf, 1.5f));
        g.StepSeconds(0.5f);
        g.Click("WatchVideoButton");
        g.Adverts.CompleteRewarded();
        g.Step(2);
        Assert.False(g.Game.failPanel!.ActiveSelf);

        // The panel is shown directly, without clearing the level, so the one miss alone decides
        // the result: 3 - 1 = 2.
        g.Show(g.Game.levelCompletePanel!);
        Assert.Equal(2, Stars(g).Earned);
        Assert.Equal(LevelStars.CaptionFor(1), Stars(g).Caption!.Text);
        g.StepSeconds(0.4f);
        g.Click("NextLevelButton");
        g.Step(30);

        // The next level starts clean.
        g.TapKey();
        g.Step(5);
        g.Show(g.Game.levelCompletePanel!);
        Assert.Equal(3, Stars(g).Earned);
    }
}
