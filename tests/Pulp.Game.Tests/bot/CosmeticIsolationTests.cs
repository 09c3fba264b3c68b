using Pulp.Game.Core;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Bot;

/// <summary>
/// Sparks, shakes and particles draw from the cosmetic random source, whose draws a renderer may change (more or
/// fewer particles). The rules must not feel it, or a replay would drift from the run it replays.
/// </summary>
public class CosmeticIsolationTests
{
    private static List<(long Frame, int Coins, int Level)> Play(bool extraCosmeticDraws)
    {
        using var g = new GameFixture(seed: 2);
        GameBootstrap.EnableAutoPlay(g.Runtime);
        var seen = new List<(long, int, int)>();
        int coins = -1, level = -1;
        for (int f = 0; f < 3600; f++)
        {
            if (extraCosmeticDraws) g.Runtime.CosmeticRandom.Range(0f, 1f);
            g.Runtime.Frame(GameFixture.Dt);
            int c = g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0), l = g.Progress.ReadInt(SavedProgressStore.CurrentLevel, 0);
            if (c != coins || l != level) seen.Add((g.Runtime.FrameNumber, c, l));
            coins = c;
            level = l;
        }
        return seen;
    }

    [Fact]
    public void Extra_cosmetic_draws_change_nothing_the_rules_keep()
    {
        var plain = Play(false);
        Assert.True(plain.Count > 3, "coins were paid during the run");
        Assert.Equal(plain, Play(true));
    }
}
