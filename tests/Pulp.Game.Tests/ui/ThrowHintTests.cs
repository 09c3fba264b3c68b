/*
 * Follows the throw hint through the menu, the start of play and the first throw, along with the
 * stored TutorialDone value that decides whether it may appear. The first tap only starts play and
 * the second throws, so the tests check the hint and the value after each.
 */
using Pulp.Game.Core;
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Ui;

/// <summary>The first-throw hint: shown from the start of play until the first throw ever, then never again.</summary>
public class ThrowHintTests
{
    private static ThrowHint Hint(GameFixture g) => g.Object("ThrowHint").GetComponent<ThrowHint>()!;

    [Fact]
    public void HintShowsOnceplayStartsAndGoesForGoodWithTheFirstThrow()
    {
        using var g = new GameFixture();
        g.Step(10);
        Assert.False(Hint(g).Showing, "the menu has its own hint");

        g.TapKey();
        g.Step(5);
        Assert.True(Hint(g).Showing);
        Assert.Equal(0, g.Progress.ReadInt(SavedProgressStore.TutorialDone, 0));

        g.TapKey();
        Assert.False(Hint(g).Showing);
        Assert.Equal(1, g.Progress.ReadInt(SavedProgressStore.TutorialDone, 0));

        // Back to the menu and into play again: the hint stays away.
        g.Show(g.Game.backKeyPanel!);
        g.Click("ExitYesButton");
        g.Step(30);
        g.TapKey();
        g.StepSeconds(2f);
        Assert.False(Hint(g).Showing);
    }

    [Fact]
    public void OnceAThrowIsRememberedTheHintNeverShows()
    {
        using var g = new GameFixture(seedStore: p => p.WriteInt(SavedProgressStore.TutorialDone, 1));
        g.Step(5);
        g.TapKey();
        // Checking after every one of the 120 frames also catches a hint that flashes up briefly.
        for (int i = 0; i < 120; i++)
        {
            g.Step();
            Assert.False(Hint(g).Showing);
        }
    }

    [Fact]
    public void HintWaitsWhileTheMenuIsUpAndDoesNotCountTheStartingTapAsAThrow()
    {
        using var g = new GameFixture();
        g.StepSeconds(3f);
        Assert.False(Hint(g).Showing);
        g.TapKey();
        g.StepSeconds(3f);
        Assert.True(Hint(g).Showing);
        // The tap that started play threw nothing, so TutorialDone is still 0.
        Assert.False(g.Knife.thrown);
        Assert.Equal(0, g.Progress.ReadInt(SavedProgressStore.TutorialDone, 0));
    }
}
