using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Mixer;

/// <summary>Every fruit's drink needs its own pieces: what is still rolling from an earlier fruit counts for nothing.</summary>
public class LeftoverPieceTests
{
    /// <summary>Play under way with the knife held at the centre: throws go straight up through the spinning fruit.</summary>
    private static GameFixture Playing(int seed)
    {
        var g = new GameFixture(seed: seed);
        ThrowRange.Prepare(g);
        g.Mixer.SpawnNextFruit();
        g.Step();
        return g;
    }

    /// <summary>Throws the waiting knife until a part is cut; returns false if a few throws cut nothing.</summary>
    private static bool CutOnePart(GameFixture g)
    {
        for (int attempt = 0; attempt < 12; attempt++)
        {
            var knife = g.WaitingKnife;
            if (knife == null) { g.Step(); continue; }
            ThrowRange.HoldStill(knife);
            int before = g.Game.score;
            g.PressKeyOnce();
            if (g.StepUntil(() => g.Game.score != before, 0.6f)) return true;
            g.StepSeconds(0.3f);
        }
        return false;
    }

    private static int KnivesInFlight(GameFixture g)
    {
        var all = new List<Pulp.Game.Play.KnifeScript>();
        g.Scene.FindObjectsOfType(all);
        return all.Count(k => k.thrown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Pieces_of_a_fruit_removed_when_the_level_ended_do_not_count_for_the_next_fruit(int seed)
    {
        using var g = Playing(seed);
        Assert.True(CutOnePart(g), "no throw cut a part");
        // The level ends (as NoThanks, ExitYes and NextLevel do) while the cut pieces are still falling; play restarts.
        g.Mixer.ResetMixer();
        Assert.True(g.StepUntil(() => g.WaitingKnife != null && KnivesInFlight(g) == 0, 1.2f));
        g.Mixer.SpawnNextFruit();
        g.StepSeconds(3f);

        Assert.Equal(0, g.Mixer.piecesIn);
        Assert.False(g.Mixer.Mixing);
    }

    [Fact]
    public void A_count_at_or_past_the_fruit_completes_the_drink()
    {
        using var g = Playing(1);
        g.Mixer.piecesIn = g.Mixer.piecesNeeded + 2;
        MixPieces.Feed(g, MixPieces.Juice(0));

        Assert.True(g.Mixer.Mixing);
        Assert.Equal(0, g.Mixer.piecesIn);
        Assert.True(g.WaitingKnife!.throwLocked);
    }

    [Fact]
    public void A_drink_still_mixing_when_the_level_ends_is_forgotten_and_leaves_the_next_level_alone()
    {
        using var g = Playing(1);
        g.Flow.StartPlay(g.WaitingKnife!);
        g.Step();
        g.Mixer.piecesIn = g.Mixer.piecesNeeded - 1;
        MixPieces.Feed(g, MixPieces.Juice(0));
        Assert.True(g.Mixer.Mixing);
        int served = g.Mixer.drinksServed;

        // Next level (or leaving) within the drink's 0.8 s, and a quick tap starts the next level.
        g.Flow.ReturnToMenu(clearScore: false);
        Assert.False(g.Mixer.Mixing);
        Assert.False(g.WaitingKnife!.throwLocked);
        g.StepSeconds(0.2f);
        g.TapKey();
        var first = g.Game.currentFruit;
        Assert.NotNull(first);
        g.StepSeconds(1.5f);

        Assert.Same(first, g.Game.currentFruit);
        Assert.Equal(served, g.Mixer.drinksServed);
    }
}
