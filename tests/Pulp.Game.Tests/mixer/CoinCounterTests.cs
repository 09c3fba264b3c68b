/*
 * Drops coins on the scene's counter and checks the two stored numbers behind it: the coins
 * collected in the level and the overall balance. WithCoins seeds both numbers and steps the scene
 * until it has settled; CoinOnCounter then places a copy of the scene's coin at the counter's
 * position, and the tests step until physics has the counter consume it. Results are read from the
 * progress store through Read and from the label, which needs one more frame to show a new
 * balance.
 */
using System.Globalization;
using Pulp.Engine.Core;
using Pulp.Engine.Physics;
using Pulp.Engine.Ui;
using Pulp.Game.Core;
using Pulp.Game.Mixer;
using Pulp.Game.Scenes;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Mixer;

public class CoinCounterTests
{
    private static CoinScript Counter(GameFixture g) => g.Scene.FindObjectOfType<CoinScript>()!;

    /// <summary>
    /// The label is found by position: it must stay the counter's first child, or the tests that
    /// read it fail.
    /// </summary>
    private static UiText Label(GameFixture g) => Counter(g).GameObject.GetChild(0).GetComponent<UiText>()!;

    private static int Read(GameFixture g, string key) => g.Progress.ReadInt(key, 0);

    /// <summary>A copy of the scene's coin right on the counter.</summary>
    private static GameObject CoinOnCounter(GameFixture g) =>
        g.Scene.Instantiate(g.Object("Coin"), Counter(g).Transform.Position, 0f);

    private static GameFixture WithCoins(int levelCoins, int balance)
    {
        var g = new GameFixture(seedStore: p =>
        {
            p.WriteInt(SavedProgressStore.LevelCoins, levelCoins);
            p.WriteInt(SavedProgressStore.CoinBalance, balance);
        });
        g.Step(5);
        return g;
    }

    [Fact]
    public void EachCoinOfTheLevelAddsItsNumberToTheBalance()
    {
        using var g = WithCoins(0, 10);
        // A coin is worth its number within the level, so from 10 the balance goes 10 + 1 = 11, 11
        // + 2 = 13, 13 + 3 = 16.
        var expected = new[] { (1, 11), (2, 13), (3, 16) };
        foreach (var (levelCoins, balance) in expected)
        {
            var coin = CoinOnCounter(g);
            Assert.True(g.StepUntil(() => coin.IsDestroyed, 0.5f));
            Assert.Equal(levelCoins, Read(g, SavedProgressStore.LevelCoins));
            Assert.Equal(balance, Read(g, SavedProgressStore.CoinBalance));
            // The label copies the store once a frame, so it is read only after another step.
            g.Step();
            Assert.Equal(balance.ToString(CultureInfo.InvariantCulture), Label(g).Text);
        }
    }

    [Fact]
    public void CollectedCoinLeavesASparkleForOneSecond()
    {
        using var g = WithCoins(0, 0);
        // Only active sparkles without a parent count, which leaves out one that still hangs under
        // another object.
        int Sparkles() => g.Scene.Objects.Count(o => o.Name == "CoinSparkle" && o.Parent == null && o.ActiveSelf);
        var coin = CoinOnCounter(g);
        Assert.True(g.StepUntil(() => coin.IsDestroyed, 0.5f));
        Assert.Equal(1, Sparkles());
        g.StepSeconds(CoinScript.EffectLife + 0.05f);
        Assert.Equal(0, Sparkles());
    }

    [Fact]
    public void SomethingElseOnTheCounterChangesNothing()
    {
        using var g = WithCoins(2, 50);
        var thing = g.Scene.CreateObject("NotACoin");
        // The object shares the coins' layer and has a trigger and a body, but no coin tag is set,
        // so touching the counter must not be enough to be paid.
        thing.Layer = Layers.Coins;
        thing.Transform.Position = Counter(g).Transform.Position;
        thing.AddComponent<Rigidbody2D>().GravityScale = 0f;
        var col = thing.AddComponent<CircleCollider2D>();
        col.IsTrigger = true;
        col.Radius = 0.2f;
        g.Step(20);

        Assert.False(thing.IsDestroyed);
        Assert.Equal(2, Read(g, SavedProgressStore.LevelCoins));
        Assert.Equal(50, Read(g, SavedProgressStore.CoinBalance));
    }

    [Fact]
    public void LabelFollowsTheStoreEveryFrame()
    {
        using var g = WithCoins(0, 10);
        Assert.Equal("10", Label(g).Text);
        g.Progress.WriteInt(SavedProgressStore.CoinBalance, 55);
        g.Step();
        Assert.Equal("55", Label(g).Text);
        // With the key gone the balance reads as its default, and the label must show 0 rather
        // than keep 55.
        g.Progress.EraseAll();
        g.Step();
        Assert.Equal("0", Label(g).Text);
    }

    [Fact]
    public void ServedDrinkPaysItsCoinsIntoTheCounter()
    {
        using var g = WithCoins(0, 0);
        g.TapKey();
        g.Step(5);
        int needed = g.Mixer.piecesNeeded;
        for (int k = 1; k <= needed; k++) MixPieces.Feed(g, MixPieces.Juice(k));

        Assert.True(g.StepUntil(() => Read(g, SavedProgressStore.LevelCoins) == 3, 6f), "the drink's coins never arrived");
        // The extra wait would let a fourth coin arrive, so the count of 3 is shown to be final.
        g.StepSeconds(3f);
        Assert.Equal(3, Read(g, SavedProgressStore.LevelCoins));
        Assert.Equal(1 + 2 + 3, Read(g, SavedProgressStore.CoinBalance));
        Assert.DoesNotContain(g.Scene.Objects, o => o.Tag == Tags.CoinPickup && o.Parent == null);
    }
}
