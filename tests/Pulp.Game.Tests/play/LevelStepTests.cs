/*
 * Pins down how much one cut adds to the progress target at each level, and how many cuts fill the
 * bar as a result. StepFor is called directly, without a running game.
 */
using Pulp.Game.Play;

namespace Pulp.Game.Tests.Play;

public class LevelStepTests
{
    /// <summary>
    /// Each band includes its upper edge: level 30 still gives 0.01 and 31 gives 1/120. From 1502
    /// the step is zero.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1f)]
    [InlineData(2, 0.05f)]
    [InlineData(3, 0.1f / 3f)]
    [InlineData(9, 0.1f / 9f)]
    [InlineData(10, 0.01f)]
    [InlineData(30, 0.01f)]
    [InlineData(31, 1f / 120f)]
    [InlineData(600, 1f / 120f)]
    [InlineData(601, 1f / 180f)]
    [InlineData(1200, 1f / 180f)]
    [InlineData(1201, 0.005f)]
    [InlineData(1400, 0.005f)]
    [InlineData(1401, 1f / 220f)]
    [InlineData(1501, 1f / 220f)]
    [InlineData(1502, 0f)]
    public void StepPerCutAtTheBandEdges(int level, float step)
    {
        Assert.Equal(step, GameManager.StepFor(level));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    public void LevelsBelowOneUseTheLevelOneStep(int level)
    {
        float step = GameManager.StepFor(level);
        Assert.Equal(GameManager.StepFor(1), step);
        Assert.True(float.IsFinite(step));
    }

    /// <summary>Cuts until the bar's target reaches full, summing steps in single precision like the game.</summary>
    private static int CutsUntilFull(int level)
    {
        float target = 0f;
        int cuts = 0;
        // The cap ends the loop where the step is zero, as at level 1502.
        while (target < 1f && cuts < 10_000)
        {
            target += GameManager.StepFor(level);
            cuts++;
        }
        return cuts;
    }

    /// <summary>
    /// Rounding decides some counts: at level 10 a hundred steps of 0.01 sum to just under 1 in
    /// single precision, so 101 cuts are needed.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(3, 30)]
    [InlineData(4, 41)]
    [InlineData(5, 51)]
    [InlineData(6, 61)]
    [InlineData(7, 70)]
    [InlineData(8, 81)]
    [InlineData(9, 90)]
    [InlineData(10, 101)]
    [InlineData(31, 121)]
    public void CutsNeededToFillTheBar(int level, int cuts)
    {
        Assert.Equal(cuts, CutsUntilFull(level));
    }
}
