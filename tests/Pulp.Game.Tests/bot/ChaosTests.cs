using Pulp.Game.Bot;
using Pulp.Game.Core;
using Pulp.Game.Tests.Support;
using Xunit.Abstractions;

namespace Pulp.Game.Tests.Bot;

/// <summary>Seeded careless play on the real scene with the game's own adverts: no invariant breaks, and the fixed
/// recovery brings play back at the end.</summary>
public class ChaosTests
{
    private readonly ITestOutputHelper _out;

    public ChaosTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(1, 0, PlayWith.Pointer)]
    [InlineData(6, 0, PlayWith.Pointer)]
    [InlineData(13, 40000, PlayWith.Pointer)]
    [InlineData(21, 0, PlayWith.Keyboard)]
    [InlineData(22, 40000, PlayWith.Keyboard)]
    [InlineData(23, 0, PlayWith.Pad)]
    [InlineData(24, 40000, PlayWith.Pad)]
    public void Twenty_thousand_frames_of_chaos_break_nothing(int seed, int coins, PlayWith device)
    {
        // A rich player also buys knives and skips levels.
        using var g = new GameFixture(seed: seed, houseAdverts: true,
            seedStore: p => { if (coins > 0) p.WriteInt(SavedProgressStore.CoinBalance, coins); });
        var run = GameBootstrap.EnableChaos(g.Runtime, seed, 20000, device);
        int frames = 0;
        do
        {
            g.Step();
            frames++;
        } while (run.AfterFrame() && frames < 21000);
        _out.WriteLine($"seed {seed} ({device}): {run.EventsTried} events, {run.LevelsCompleted} levels, {frames} frames");

        Assert.Null(run.Breach);
        Assert.True(run.Finished);
        Assert.True(PlayView.IsPlaying(g.Scene));
        Assert.True(run.EventsTried > 1000);
    }
}
