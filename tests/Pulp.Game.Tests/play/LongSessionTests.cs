/*
 * Plays up to 90 s of game time with a fixed seed, tapping at a steady rhythm and taking the
 * rewarded video after each miss. It passes if the score rose and either panel came up.
 */
using Pulp.Game.Tests.Support;
using Xunit.Abstractions;

namespace Pulp.Game.Tests.Play;

/// <summary>A scripted-style session: Space to start, then a tap every half second, continuing after misses with a video.</summary>
public class LongSessionTests
{
    private readonly ITestOutputHelper _out;

    public LongSessionTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void TappingAwayScoresAndEndsInALevelPanel()
    {
        using var g = new GameFixture(seed: 1);
        var gm = g.Game;
        g.Step(5);
        g.TapKey();
        int fails = 0;
        bool completed = false;
        // Bounded by game time, not passes, since a pass that meets the fail panel runs 30 frames
        // or more.
        for (int frame = 0; g.Time < 90f; frame++)
        {
            if (gm.levelCompletePanel!.ActiveSelf) { completed = true; break; }
            if (gm.failPanel!.ActiveSelf)
            {
                fails++;
                g.Step(30);
                g.Click("WatchVideoButton");
                // Finishing the advert is what closes the panel; after that the loop resumes
                // tapping.
                g.Adverts.CompleteRewarded();
                Assert.False(gm.failPanel.ActiveSelf);
                continue;
            }
            if (frame % 30 == 0) g.TapKey();
            else g.Step();
        }
        _out.WriteLine($"t={g.Time:0.0} score={gm.score} fails={fails} completed={completed} bar={gm.progressBar!.Value:0.00}");

        Assert.True(gm.score > 0);
        Assert.True(completed || fails > 0, "neither a level-complete nor a fail panel came up in 90 s");
    }
}
