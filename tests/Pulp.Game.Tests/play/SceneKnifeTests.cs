using Pulp.Engine.Rendering;
using Pulp.Game.Play;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Play;

/// <summary>
/// "The knife" that the mixer, the miss and the buttons act on is the one the next tap throws: locks, unlocks and the
/// start and end of play always reach the waiting knife, however the throws and the drinks interleave.
/// </summary>
public class SceneKnifeTests
{
    private static List<KnifeScript> Knives(GameFixture g)
    {
        var all = new List<KnifeScript>();
        g.Scene.FindObjectsOfType(all);
        return all;
    }

    [Fact]
    public void The_flow_keeps_the_newest_knife_through_throws()
    {
        using var g = new GameFixture();
        g.Step(5);
        var first = g.Flow.knife;
        Assert.Same(g.WaitingKnife, first);
        g.TapKey(); // starts play
        for (int throwNo = 0; throwNo < 3; throwNo++)
        {
            var before = g.Flow.knife!;
            g.PressKeyOnce();
            Assert.True(before.thrown);
            Assert.Same(before, g.Flow.knife); // the thrown knife until its copy exists
            g.StepSeconds(0.3f);
            Assert.NotSame(before, g.Flow.knife);
            Assert.Same(g.WaitingKnife, g.Flow.knife);
            Assert.Equal(1, g.Flow.knife!.gameStarted);
            g.StepSeconds(1.2f);
        }
    }

    [Fact]
    public void A_drink_finished_just_after_a_throw_leaves_the_next_knife_free()
    {
        // The drink's last piece lands between the throw at 116 and that knife's copy; then a miss, a watched advert to
        // continue, and two taps that must throw.
        using var g = new GameFixture(seed: 1, houseAdverts: true);
        g.Play("""
            74 key Space
            87 key Space
            116 key Space
            228 key Space
            330 click WatchVideoButton
            700 click AdCloseButton
            760 key Space
            820 key Space
            """, 900);

        var waiting = g.WaitingKnife;
        Assert.NotNull(waiting);
        Assert.False(waiting!.throwLocked);
        g.PressKeyOnce();
        Assert.True(waiting.thrown);
    }

    [Fact]
    public void A_drink_finished_while_a_knife_flies_locks_and_then_frees_the_waiting_knife()
    {
        using var g = new GameFixture();
        ThrowRange.Prepare(g);
        g.Step();
        g.PressKeyOnce();
        g.StepSeconds(0.3f);
        var waiting = g.WaitingKnife!;
        Assert.Equal(2, Knives(g).Count);

        g.Mixer.piecesNeeded = 1;
        MixPieces.Feed(g, MixPieces.Juice(0));
        Assert.True(waiting.throwLocked);
        g.StepSeconds(0.9f);
        Assert.False(waiting.throwLocked);
    }

    [Fact]
    public void A_miss_before_the_next_knife_exists_no_longer_locks_it_once_play_continues()
    {
        using var g = new GameFixture();
        ThrowRange.Prepare(g);
        ThrowRange.AddMissZoneAt(g, 0.1f);
        g.Step();
        g.PressKeyOnce();
        Assert.True(g.StepUntil(() => g.Game.failPanel!.ActiveSelf, 1.5f));
        g.StepSeconds(1f);
        var waiting = g.WaitingKnife!;
        Assert.True(waiting.throwLocked);
        Assert.False(waiting.GetComponent<SpriteRenderer>()!.Enabled);

        g.Click("WatchVideoButton");
        g.Adverts.CompleteRewarded();
        g.Step();

        Assert.True(waiting.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(waiting.throwLocked);
        g.PressKeyOnce();
        Assert.True(waiting.thrown);
    }

    [Fact]
    public void Leaving_the_level_while_the_next_knife_is_being_made_returns_to_a_menu_that_a_tap_starts()
    {
        // The throw at 87 misses; the player leaves through the exit dialog before the fail panel would open.
        using var g = new GameFixture(seed: 1, houseAdverts: true);
        g.Play("""
            74 key Space
            87 key Space
            90 key Escape
            115 click ExitYesButton
            200 key Space
            """, 260);

        Assert.False(g.Game.failPanel!.ActiveSelf);
        Assert.Equal(1, g.PlayState);
        Assert.NotNull(g.Game.currentFruit);
        var waiting = g.WaitingKnife!;
        Assert.Equal(1, waiting.gameStarted);
        Assert.True(waiting.GetComponent<SpriteRenderer>()!.Enabled);
    }

    [Theory]
    [InlineData("NextLevelButton")]
    [InlineData("ExitYesButton")]
    public void The_buttons_that_end_play_stop_the_knife_the_next_tap_acts_on(string button)
    {
        using var g = new GameFixture();
        g.Step(5);
        g.TapKey();
        g.StepSeconds(0.5f);
        var panel = button == "NextLevelButton" ? g.Game.levelCompletePanel! : g.Game.backKeyPanel!;
        g.PressKeyOnce();
        panel.SetActive(true);
        g.StepSeconds(0.45f);
        Assert.Equal(2, Knives(g).Count);

        g.Click(button);
        g.StepSeconds(0.5f);
        Assert.Equal(0, g.WaitingKnife!.gameStarted);
        g.TapKey();
        Assert.Equal(1, g.PlayState);
    }
}
