/*
 * Checks what happens when a knife meets a fruit part: scoring, progress, the label, the flying
 * pieces and the marks left on the part. Bench loads the game scene, prepares the throw, places
 * parts at the given heights and lets them run for ten frames. A test then presses the key and
 * steps until the score changes, so its asserts look at the frame of the cut. References to a
 * part's children must be taken before that, because the cut detaches them. The motor speed test
 * builds its own bare scene instead.
 */
using System.Numerics;
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Physics;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Core;
using Pulp.Game.Play;
using Pulp.Game.Scenes;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Play;

public class CutTests
{
    private sealed class Bench : IDisposable
    {
        public readonly GameFixture G = new();
        public readonly List<GameObject> Parts = new();

        public Bench(params float[] heights)
        {
            ThrowRange.Prepare(G);
            // Parts keeps the order of the heights given, so tests can address them by index.
            foreach (var y in heights) Parts.Add(CutBench.PlacePart(G, 0f, y));
            G.Step(10);
        }

        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// Child 3 carries the label, with the text on its first child. Child 0 is the effect, and 1
    /// and 2 are the pieces thrown right and left. Calling this after the cut would fail, as the
    /// part then has no children.
    /// </summary>
    private static UiText LabelText(GameObject part) => part.GetChild(3).GetChild(0).GetComponent<UiText>()!;

    [Fact]
    public void OneKnifeThroughTwoPartsScoresOneThenTwo()
    {
        // The knife flies upwards, so the part at -0.8 is cut before the one at 0.8.
        using var b = new Bench(-0.8f, 0.8f);
        var g = b.G;
        var lower = LabelText(b.Parts[0]);
        var upper = LabelText(b.Parts[1]);
        var knife = g.Knife;
        g.PressKeyOnce();

        Assert.Equal(1, CutBench.StepUntilScoreChanges(g));
        Assert.Equal("+1", lower.Text);
        Assert.Equal(GameManager.StepFor(1), g.Game.progressTarget);
        Assert.Equal("1", g.Game.scoreText!.Text);

        // The same knife's second cut is worth 2, giving 1 + 2 = 3. Progress ignores that bonus
        // and grows by the same step for each part, so it ends at two steps.
        Assert.Equal(3, CutBench.StepUntilScoreChanges(g));
        Assert.Equal("+2", upper.Text);
        Assert.Equal("+1", lower.Text);
        Assert.Equal(2 * GameManager.StepFor(1), g.Game.progressTarget, 6);
        Assert.Equal("3", g.Game.scoreText!.Text);
        Assert.Equal(2, knife.cutCount);
    }

    [Fact]
    public void CutPartLetsGoOfItsChildrenUprightAndThrowsThePiecesApart()
    {
        using var b = new Bench(0f);
        var g = b.G;
        var part = b.Parts[0];
        // The part needs time to turn. At rotation 0 the later check that the children come out
        // upright would prove nothing.
        g.Step(20);
        Assert.NotEqual(0f, part.Transform.Rotation, 1);
        var children = Enumerable.Range(0, 4).Select(part.GetChild).ToArray();
        Assert.All(children, c => Assert.False(c.ActiveSelf));

        g.PressKeyOnce();
        CutBench.StepUntilScoreChanges(g);

        Assert.Equal(0, part.ChildCount);
        foreach (var c in children)
        {
            Assert.Null(c.Parent);
            Assert.True(c.ActiveSelf);
            Assert.Equal(0f, c.Transform.Rotation, 3);
        }
        var right = children[1];
        var left = children[2];
        Assert.Equal(Tags.MixPiece, right.Tag);
        Assert.Equal(Tags.SplashPiece, left.Tag);
        // Positions at the moment of the cut, to compare with those ten frames later.
        float rightX = right.Transform.Position.X, leftX = left.Transform.Position.X;

        g.Step(10);
        Assert.True(right.GetComponent<Rigidbody2D>()!.Velocity.X > 0f);
        Assert.True(left.GetComponent<Rigidbody2D>()!.Velocity.X < 0f);
        Assert.True(right.Transform.Position.X > rightX);
        Assert.True(left.Transform.Position.X < leftX);
    }

    [Fact]
    public void EffectAndLabelGoTwoSecondsAfterTheCut()
    {
        using var b = new Bench(0f);
        var g = b.G;
        var part = b.Parts[0];
        var effect = part.GetChild(0);
        var label = part.GetChild(3);
        g.PressKeyOnce();
        CutBench.StepUntilScoreChanges(g);
        // The 0.05 s margins on both sides of EffectLife absorb the frame in which the cut was
        // noticed and the length of a step.
        float cutAt = g.Time;

        while (g.Time - cutAt < FruitBlastScript.EffectLife - 0.05f) g.Step();
        Assert.False(effect.IsDestroyed);
        Assert.False(label.IsDestroyed);
        while (g.Time - cutAt < FruitBlastScript.EffectLife + 0.05f) g.Step();
        Assert.True(effect.IsDestroyed);
        Assert.True(label.IsDestroyed);
        // Only the effect and the label are timed to go; the cut part itself stays in the scene.
        Assert.False(part.IsDestroyed);
    }

    [Fact]
    public void TouchedPartIsMarkedAndStopsTakingHits()
    {
        using var b = new Bench(0f);
        var g = b.G;
        var part = b.Parts[0];
        var knife = g.Knife;
        g.PressKeyOnce();
        CutBench.StepUntilScoreChanges(g);

        Assert.False(part.GetComponent<Collider2D>()!.Enabled);
        var sr = part.GetComponent<SpriteRenderer>()!;
        // The part takes its new sprite from the knife that hit it, shown at half opacity.
        Assert.Same(knife.Circle, sr.Sprite);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), sr.Color);
        Assert.Equal(1, part.GetComponent<AudioSource>()!.PlayCount);

        // The next knife flies through the spot without scoring again.
        g.StepSeconds(0.3f);
        // A fresh knife is waiting by now. Its own cutCount, checked at the end, tells whether it
        // hit anything, apart from the score already earned.
        var next = g.WaitingKnife!;
        ThrowRange.HoldStill(next);
        g.Step();
        g.PressKeyOnce();
        g.StepSeconds(0.6f);
        Assert.Equal(1, g.Game.score);
        Assert.Equal(0, next.cutCount);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData(Tags.KnifeTag)]
    public void SomethingOtherThanAKnifeFliesThroughWithoutEffect(string tag)
    {
        using var b = new Bench(0f);
        var g = b.G;
        var part = b.Parts[0];
        var sprite = part.GetComponent<SpriteRenderer>()!.Sprite;
        var probe = g.Scene.CreateObject("Probe");
        probe.Tag = tag;
        // The probe shares the knife's layer and has a trigger box, so the tag is what sets it
        // apart. The row with KnifeTag shows that this tag does not make a part react either.
        probe.Layer = Layers.Knife;
        probe.Transform.Position = new Vector3(0f, -2f, 0f);
        var body = probe.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        var box = probe.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.2f, 1.25f);
        g.Step();
        // From -2 at 10 units a second, half a second carries the probe to about 3, through the
        // part at 0.
        body.Velocity = new Vector2(0f, 10f);

        g.StepSeconds(0.5f);

        // Proves that the probe got past the part; had it stopped short, the checks below would
        // pass without testing anything.
        Assert.True(probe.Transform.Position.Y > 1f);
        Assert.Equal(0, g.Game.score);
        Assert.Equal(4, part.ChildCount);
        Assert.True(part.GetComponent<Collider2D>()!.Enabled);
        Assert.Same(sprite, part.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(0f, g.Game.progressTarget);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void PartMotorSpeedsStayWithinMinus99And100(int seed)
    {
        const int count = 400;
        using var g = new GameFixture(seed: seed, loadScene: false);
        var parts = new List<FruitBlastScript>();
        g.Load(scene =>
        {
            for (int i = 0; i < count; i++)
            {
                var go = scene.CreateObject("Part" + i);
                go.Transform.Position = new Vector3(i * 3f, 0f, 0f);
                go.AddComponent<Rigidbody2D>().GravityScale = 0f;
                go.AddComponent<HingeJoint2D>().UseMotor = true;
                parts.Add(go.AddComponent<FruitBlastScript>());
            }
        });
        g.Step();

        var speeds = parts.Select(p => p.hinge!.Motor.MotorSpeed).ToList();
        Assert.All(speeds, s =>
        {
            Assert.InRange(s, -99f, 100f);
            Assert.Equal(MathF.Round(s), s);
        });
        // If the 200 whole speeds are equally likely, the ten from -99 to -90 take 5% of draws, so
        // 400 parts all missing them is about a one in a billion event. The upper end has eleven
        // such values.
        Assert.True(speeds.Min() <= -90f);
        Assert.True(speeds.Max() >= 90f);
        // The speed has to be on the joint itself, not just on the copy reached through the
        // script's hinge field.
        Assert.Equal(speeds, parts.Select(p => p.GetComponent<HingeJoint2D>()!.Motor.MotorSpeed));
    }
}
