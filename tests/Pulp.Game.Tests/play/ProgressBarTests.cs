/*
 * Checks the level progress bar, which has two values: a target that cuts raise at once and a
 * shown value that eases towards it each frame. AdvanceProgress decides by the shown value: below
 * full it adds a step to the target, at full it completes the level. Most tests set these values
 * directly and call the manager's methods without throwing a knife.
 */
using Pulp.Game.Core;
using Pulp.Game.Play;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Play;

public class ProgressBarTests
{
    /// <summary>
    /// Seeds the level before the game starts; the caller disposes the returned fixture.
    /// </summary>
    private static GameFixture AtLevel(int level)
    {
        var g = new GameFixture(seedStore: p =>
        {
            p.WriteInt(SavedProgressStore.FirstRunDone, 1);
            p.WriteInt(SavedProgressStore.CurrentLevel, level);
        });
        g.Step(2);
        return g;
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(1, 0.5f)]
    [InlineData(4, 0.99f)]
    [InlineData(31, 0f)]
    public void CutWhileTheBarShowsLessThanFullAddsOneStep(int level, float shown)
    {
        using var g = AtLevel(level);
        var gm = g.Game;
        // The shown value and the target are set apart from each other to prove which one decides.
        // At level 1 the target goes from 0.3 to 0.4 even with the bar shown at 0.5.
        gm.progressBar!.Value = shown;
        gm.progressTarget = 0.3f;

        gm.AdvanceProgress();

        Assert.Equal(0.3f + GameManager.StepFor(level), gm.progressTarget);
        Assert.False(gm.levelCompletePanel!.ActiveSelf);
    }

    [Fact]
    public void CutWhileTheBarShowsFullCompletesTheLevelAndKeepsTheTarget()
    {
        using var g = AtLevel(1);
        var gm = g.Game;
        gm.progressBar!.Value = 1f;
        // A target already above full makes any extra step visible, because the completing cut
        // must not add one.
        gm.progressTarget = 1.05f;

        gm.AdvanceProgress();

        Assert.True(gm.levelCompletePanel!.ActiveSelf);
        Assert.Equal(1.05f, gm.progressTarget);
    }

    [Fact]
    public void LevelOneCompletesOnTheFirstCutAfterTheBarShowsFull()
    {
        using var g = AtLevel(1);
        var gm = g.Game;
        // Ten steps of 0.1 bring the target to full with no frame in between, so the shown bar has
        // not moved and the level stays open.
        for (int i = 0; i < 10; i++) gm.AdvanceProgress();
        Assert.True(gm.progressTarget >= 1f);
        Assert.False(gm.levelCompletePanel!.ActiveSelf);

        // The bar is still on its way up: one more cut only moves the target further.
        g.Step();
        Assert.True(gm.progressBar!.Value < 1f);
        gm.AdvanceProgress();
        Assert.False(gm.levelCompletePanel!.ActiveSelf);

        // Eleven cuts put the target near 1.1, so the easing bar crosses 1 instead of only
        // creeping up to it. Reaching full does not complete the level; the next cut does.
        Assert.True(g.StepUntil(() => !(gm.progressBar!.Value < 1f), 5f));
        Assert.False(gm.levelCompletePanel!.ActiveSelf);
        gm.AdvanceProgress();
        Assert.True(gm.levelCompletePanel!.ActiveSelf);
    }

    [Fact]
    public void BarEasesASixthOfTheWayPerFrameWithoutJumping()
    {
        using var g = AtLevel(1);
        var bar = g.Game.progressBar!;
        Assert.Equal(0f, bar.Value);
        g.Game.progressTarget = 0.6f;

        float previous = bar.Value;
        for (int frame = 0; frame < 90; frame++)
        {
            g.Step();
            float remaining = 0.6f - previous;
            float moved = bar.Value - previous;
            Assert.InRange(moved, 0f, remaining);
            // A sixth of the remaining way: from 0 towards 0.6 the first frame moves 0.1 and the
            // second about 0.083. Very small remainders are skipped because rounding would distort
            // the ratio.
            if (remaining > 1e-3f) Assert.InRange(moved / remaining, 1f / 6f - 0.01f, 1f / 6f + 0.01f);
            previous = bar.Value;
        }
        Assert.Equal(0.6f, bar.Value, 3);
    }

    [Fact]
    public void ResetWithAFullBarSlidesItDown()
    {
        using var g = AtLevel(2);
        var gm = g.Game;
        gm.progressTarget = 1f;
        gm.progressBar!.Value = 1f;
        gm.ResetLevelProgress();
        Assert.Equal(0f, gm.progressTarget);

        g.Step();
        // One frame leaves 5/6, about 0.83, of the full bar; six frames leave about 0.33. The bar
        // therefore slides down and does not jump to zero.
        Assert.InRange(gm.progressBar.Value, 0.8f, 0.87f);
        g.Step(5);
        Assert.InRange(gm.progressBar.Value, 0.3f, 0.8f);
        g.Step(120);
        Assert.Equal(0f, gm.progressBar.Value, 3);
    }

    [Fact]
    public void ResetRewritesTheLevelLabel()
    {
        using var g = AtLevel(2);
        g.Progress.WriteInt(SavedProgressStore.CurrentLevel, 3);
        // The stored level is already 3, yet the label keeps the old text until the reset rewrites
        // it.
        Assert.Equal("LEVEL 2", g.Game.levelText!.Text);
        g.Game.ResetLevelProgress();
        Assert.Equal("LEVEL 3", g.Game.levelText!.Text);
    }
}
