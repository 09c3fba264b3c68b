/*
 * Checks which child of the fruit set MixerScript.SpawnNextFruit copies, and what it does to the
 * fruit before it. WithTemplates builds a set in which a template's number is both in its name and
 * in its child count, so a copy reveals its source in two ways. Spawn calls the mixer repeatedly
 * on one such set, checks the state after each call and returns the picked numbers, which the
 * tests compare with the range they expect.
 */
using System.Globalization;
using Pulp.Game.Mixer;
using Pulp.Game.Play;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Mixer;

/// <summary>Which template the mixer copies for the next fruit, on a fruit set of plain templates.</summary>
public class FruitChoiceTests
{
    /// <summary>Template i is named "T{i}" and has i children.</summary>
    private static (GameFixture G, MixerScript Mixer, GameManager Game) WithTemplates(int count, int seed)
    {
        var g = new GameFixture(seed: seed, loadScene: false);
        MixerScript mixer = null!;
        GameManager gm = null!;
        g.Load(scene =>
        {
            var set = scene.CreateObject("FruitSet");
            for (int i = 0; i < count; i++)
            {
                var t = scene.CreateObject("T" + i, set);
                for (int c = 0; c < i; c++) scene.CreateObject("Part" + c, t);
                // Templates are inactive, so an active fruit shows that the mixer switched its
                // copy on.
                t.SetActive(false);
            }
            gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
            gm.fruitSet = set;
            mixer = scene.CreateObject("Mixer").AddComponent<MixerScript>();
            mixer.gameManager = gm;
        });
        g.Step();
        return (g, mixer, gm);
    }

    private static List<int> Spawn(int templates, int seed, int times)
    {
        var (g, mixer, gm) = WithTemplates(templates, seed);
        // The fixture arrives inside a tuple, so this variable exists only to dispose of it when
        // the method ends.
        using var _ = g;
        var picked = new List<int>();
        for (int i = 0; i < times; i++)
        {
            var previous = gm.currentFruit;
            mixer.SpawnNextFruit();
            var fruit = gm.currentFruit!;
            Assert.True(fruit.ActiveSelf);
            Assert.Null(fruit.Parent);
            Assert.Equal(MixerScript.FruitPosition, fruit.Transform.Position);
            // The mixer must remove the old fruit itself; otherwise fruits would pile up at the
            // same position.
            if (previous != null) Assert.True(previous.IsDestroyed);
            // Skips the leading T: a copy named T4 gives 4, which must also be its number of
            // children and of pieces needed.
            int index = int.Parse(fruit.Name.AsSpan(1), CultureInfo.InvariantCulture);
            Assert.Equal(index, fruit.ChildCount);
            Assert.Equal(fruit.ChildCount, mixer.piecesNeeded);
            picked.Add(index);
        }
        return picked;
    }

    [Theory]
    [InlineData(7)]
    [InlineData(3)]
    public void FirstTemplateIsNeverCopiedAndEveryOtherOneIs(int templates)
    {
        var picked = new HashSet<int>();
        // Four seeds of 60 spawns give 240 picks, enough for each allowed template to turn up.
        for (int seed = 1; seed <= 4; seed++) picked.UnionWith(Spawn(templates, seed, 60));
        Assert.DoesNotContain(0, picked);
        // With 7 templates the picks must be exactly 1 to 6.
        Assert.Equal(Enumerable.Range(1, templates - 1), picked.Order());
    }

    [Fact]
    public void TwoTemplatesAlwaysGiveTheSecond()
    {
        Assert.All(Spawn(2, 3, 30), i => Assert.Equal(1, i));
    }

    [Fact]
    public void OneTemplateIsAlwaysTheOneCopied()
    {
        // A lone template is the exception to skipping the first: index 0 is then the only choice.
        Assert.All(Spawn(1, 3, 30), i => Assert.Equal(0, i));
    }

    [Fact]
    public void EmptyFruitSetSpawnsNothing()
    {
        var (g, mixer, gm) = WithTemplates(0, 1);
        using var _ = g;
        mixer.SpawnNextFruit();
        Assert.Null(gm.currentFruit);
    }
}
