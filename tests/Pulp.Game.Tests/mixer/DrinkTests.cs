/*
 * Exercises RandomDrinkSprite without the full scene: the choice of its glass and the timed burst
 * that copies a template. Bar builds a scene holding only the drink and its template, steps one
 * frame so an active drink can start, and owns the fixture, so a test disposes of both through it.
 * Tests then drive the drink with SetActive or PlayBurst, step time forward, and read the outcome
 * through Glass and Copies.
 */
using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Game.Mixer;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Mixer;

/// <summary>The drink on a small fixture: its glass and its burst of copies.</summary>
public class DrinkTests
{
    /// <summary>
    /// Four separate instances, so Assert.Same and the set of seen glasses can tell them apart by
    /// reference.
    /// </summary>
    private static readonly Sprite[] Glasses =
    {
        new("g0", "<svg/>", Vector2.One), new("g1", "<svg/>", Vector2.One),
        new("g2", "<svg/>", Vector2.One), new("g3", "<svg/>", Vector2.One),
    };

    private sealed class Bar : IDisposable
    {
        public readonly GameFixture G;
        public RandomDrinkSprite Drink = null!;
        public GameObject Template = null!;

        /// <summary>
        /// With active false the drink is switched off before the first step, so a test can look at
        /// it before it has started.
        /// </summary>
        public Bar(int seed, int burstSize = 3, bool active = true)
        {
            G = new GameFixture(seed: seed, loadScene: false);
            G.Load(scene =>
            {
                var holder = scene.CreateObject("Templates");
                Template = scene.CreateObject("Coin", holder);
                // The inactive holder keeps the template out of play, while its being a parent
                // lets Copies tell template from copy.
                holder.SetActive(false);
                var go = scene.CreateObject("Drink");
                go.Transform.Position = new Vector3(1.95f, -3.3f, 0f);
                go.AddComponent<SpriteRenderer>();
                Drink = go.AddComponent<RandomDrinkSprite>();
                Drink.DrinkGlass = Glasses;
                Drink.burstSize = burstSize;
                Drink.burstTemplate = Template;
                go.SetActive(active);
            });
            G.Step();
        }

        public Sprite? Glass => Drink.GetComponent<SpriteRenderer>()!.Sprite;

        /// <summary>
        /// Counts loose coins only: the template has the same name but sits under its holder, so
        /// the parent check leaves it out.
        /// </summary>
        public int Copies
        {
            get
            {
                int n = 0;
                foreach (var go in G.Scene.Objects) if (go.Name == "Coin" && go.Parent == null && !go.IsDestroyed) n++;
                return n;
            }
        }

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void GlassIsChosenOnceFromTheList()
    {
        using var bar = new Bar(seed: 2, active: false);
        Assert.Null(bar.Glass);
        bar.Drink.GameObject.SetActive(true);
        bar.G.Step();
        var glass = bar.Glass;
        Assert.Contains(glass, Glasses);
        // Switching the drink off and on five times must not draw a new glass; the choice belongs
        // to its first start.
        for (int i = 0; i < 5; i++)
        {
            bar.Drink.GameObject.SetActive(false);
            bar.G.Step();
            bar.Drink.GameObject.SetActive(true);
            bar.G.Step(3);
            Assert.Same(glass, bar.Glass);
        }
    }

    [Fact]
    public void EveryGlassCanComeUp()
    {
        var seen = new HashSet<Sprite>();
        // The glass depends on the seed, so seeds are tried until all four have come up; 40 is the
        // limit before the test gives up.
        for (int seed = 1; seed <= 40 && seen.Count < Glasses.Length; seed++)
        {
            using var bar = new Bar(seed);
            seen.Add(bar.Glass!);
        }
        Assert.Equal(Glasses.Length, seen.Count);
    }

    [Fact]
    public void BurstMakesOneCopyEveryTenthAndStopsAfterItsSize()
    {
        using var bar = new Bar(seed: 1, burstSize: 3);
        var g = bar.G;
        bar.Drink.PlayBurst();
        float playedAt = g.Time;
        var counts = new List<(float T, int N)>();
        while (g.Time - playedAt < 0.6f)
        {
            g.Step();
            counts.Add((g.Time - playedAt, bar.Copies));
        }

        // Gives the count of the last frame at or before t. Copies come about 0.1 s apart from the
        // start, so the checks at 0.05, 0.15 and 0.25 fall midway between them and a frame's
        // rounding cannot tip them.
        int At(float t) => counts.Last(c => c.T <= t).N;
        Assert.Equal(1, At(0.05f));
        Assert.Equal(2, At(0.15f));
        Assert.Equal(3, At(0.25f));
        Assert.Equal(3, At(0.6f));
        // The repeating step must be cancelled and the counter back at zero, or a later burst
        // would start part-way through.
        Assert.False(bar.Drink.IsInvoking(bar.Drink.BurstStep));
        Assert.Equal(0, bar.Drink.burstCount);
        foreach (var go in g.Scene.Objects)
            if (go.Name == "Coin" && go.Parent == null) Assert.Equal(bar.Drink.Transform.Position, go.Transform.Position);
    }

    [Fact]
    public void BurstCanPlayAgainAfterItFinished()
    {
        using var bar = new Bar(seed: 1, burstSize: 3);
        bar.Drink.PlayBurst();
        bar.G.StepSeconds(0.5f);
        bar.Drink.PlayBurst();
        bar.G.StepSeconds(0.5f);
        // Nothing removes the first burst's copies, so two bursts of 3 leave 6.
        Assert.Equal(6, bar.Copies);
    }

    [Fact]
    public void EmptyBurstMakesNothing()
    {
        using var bar = new Bar(seed: 1, burstSize: 0);
        bar.Drink.PlayBurst();
        bar.G.StepSeconds(0.5f);
        Assert.Equal(0, bar.Copies);
        Assert.False(bar.Drink.IsInvoking(bar.Drink.BurstStep));
    }
}
