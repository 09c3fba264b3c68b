/*
 * Pushes coin counts to the ends of the int range at three levels: the CoinMath.Add arithmetic, a
 * coin reaching the counter in the scene, and the double-coins grant. The scene tests write their
 * starting counts through seedStore, run a few frames, trigger the gain and read the store back.
 */
using Pulp.Engine.Core;
using Pulp.Game.Core;
using Pulp.Game.Mixer;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Core;

/// <summary>Coin counts near the top of the 32-bit range stop there instead of wrapping to a negative balance.</summary>
public class CoinSaturationTests
{
    /// <summary>
    /// The second operand is a long, so a sum such as twice int.MaxValue can be passed whole. The
    /// last row shows that ordinary sums are untouched.
    /// </summary>
    [Theory]
    [InlineData(2147483645, 1, 2147483646)]
    [InlineData(2147483645, 3, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, 2L * int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(-5, 3, -2)]
    public void AddStopsAtTheEndsOfTheRange(int a, long b, int expected) => Assert.Equal(expected, CoinMath.Add(a, b));

    /// <summary>
    /// The first row ends one below the top. The second starts with 2 level coins and must reach
    /// the top, which a gain of a single coin would miss by one.
    /// </summary>
    [Theory]
    [InlineData(0, 2147483645, 1, 2147483646)]
    [InlineData(2, 2147483645, 3, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue)]
    public void ACoinOnAFullBalanceKeepsItAtTheTop(int levelCoins, int balance, int expectedLevelCoins, int expectedBalance)
    {
        using var g = new GameFixture(seedStore: p =>
        {
            p.WriteInt(SavedProgressStore.LevelCoins, levelCoins);
            p.WriteInt(SavedProgressStore.CoinBalance, balance);
        });
        g.Step(5);
        var counter = g.Scene.FindObjectOfType<CoinScript>()!;
        // Spawned right on the counter, so it arrives at once; its destruction is the sign that it
        // has been counted.
        GameObject coin = g.Scene.Instantiate(g.Object("Coin"), counter.Transform.Position, 0f);
        Assert.True(g.StepUntil(() => coin.IsDestroyed, 0.5f));

        Assert.Equal(expectedLevelCoins, g.Progress.ReadInt(SavedProgressStore.LevelCoins, 0));
        Assert.Equal(expectedBalance, g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0));
    }

    /// <summary>
    /// In the first row 2147483640 + 10 would be 3 past the top.
    /// </summary>
    [Theory]
    [InlineData(10, 2147483640, int.MaxValue)]
    [InlineData(int.MaxValue, 0, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void DoubledCoinsOnALargeBalanceStopAtTheTop(int levelCoins, int balance, int expected)
    {
        using var g = new GameFixture(seedStore: p =>
        {
            p.WriteInt(SavedProgressStore.FirstRunDone, 1);
            p.WriteInt(SavedProgressStore.CurrentLevel, 2);
            p.WriteInt(SavedProgressStore.LevelCoins, levelCoins);
            p.WriteInt(SavedProgressStore.CoinBalance, balance);
        });
        g.Step(5);
        var button = g.Object("DoubleCoinsButton").GetComponent<Pulp.Game.Ui.ButtonManager>()!;
        // Called directly instead of pressing the button, so the test covers the grant alone.
        button.GrantDoubleCoins();

        Assert.Equal(expected, g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0));
    }
}
