using Pulp.Engine.Input;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Play;

/// <summary>
/// A sequence once seen to leave a menu that no tap starts: a miss, two presses beside the fail panel, SKIP without
/// enough coins, NO THANKS, SOUND twice and Esc. Afterwards the menu starts play like any other.
/// </summary>
public class MenuAfterMissTests
{
    private static void MissOnce(GameFixture g)
    {
        g.Step(5);
        g.TapKey();
        g.StepSeconds(0.5f);
        for (int throws = 0; throws < 40 && !g.Game.failPanel!.ActiveSelf; throws++)
        {
            g.TapKey();
            g.StepUntil(() => g.Game.failPanel!.ActiveSelf, 1.2f);
        }
        Assert.True(g.Game.failPanel!.ActiveSelf, "forty throws and not one miss");
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(5, true)]
    public void After_the_sequence_a_tap_starts_play(int seed, bool withPointer)
    {
        using var g = new GameFixture(seed: seed);
        MissOnce(g);
        // Quick hands: the presses beside the panel come while it pops in, the buttons right after.
        g.StepSeconds(0.4f);
        g.Tap(60, 860);
        g.StepSeconds(0.25f);
        g.Tap(480, 120);
        g.Click("SkipLevelButton");
        g.Step(3);
        g.Click("NoThanksButton");
        g.Step(10);
        g.Click("SoundButton");
        g.Step(3);
        g.Click("SoundButton");
        g.Step(3);
        g.Key(Key.Escape);
        g.StepSeconds(1.5f);

        Assert.False(g.Game.failPanel!.ActiveSelf);
        Assert.False(g.Game.backKeyPanel!.ActiveSelf);
        Assert.Equal(0, g.PlayState);
        if (withPointer) g.Tap(270, 300);
        else g.TapKey();
        g.Step(5);
        Assert.Equal(1, g.PlayState);
        Assert.NotNull(g.Game.currentFruit);
        Assert.Equal(1, g.WaitingKnife!.gameStarted);
    }
}
