/*
 * Tests the callout for several cuts by one knife, first the choice of word as a plain function
 * and then its display in the scene. Two scene tests take a thrown knife from Flying and set its
 * cutCount by hand, which makes the callout react without real cuts. The last one arranges a fruit
 * so that a real throw cuts several parts, and compares the text with WordFor.
 */
using Pulp.Engine.Audio;
using Pulp.Engine.Physics;
using Pulp.Game.Fx;
using Pulp.Game.Play;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Fx;

/// <summary>The multi-cut callout: which word a throw earns, when it shows, and that it goes again.</summary>
public class CutCalloutTests
{
    /// <summary>
    /// Cutting every part outranks the count, so 4 of 4 is PERFECT! while 4 of 6 is QUAD!. Fewer
    /// than three cuts earn nothing, even when 2 of 2 is the whole fruit.
    /// </summary>
    [Theory]
    [InlineData(1, 6, null)]
    [InlineData(2, 6, null)]
    [InlineData(3, 6, "TRIPLE!")]
    [InlineData(4, 6, "QUAD!")]
    [InlineData(5, 6, "PENTA!")]
    [InlineData(6, 6, "PERFECT!")]
    [InlineData(4, 4, "PERFECT!")]
    [InlineData(5, 5, "PERFECT!")]
    [InlineData(2, 2, null)]
    public void WordForTheCutsOfOneKnife(int cuts, int parts, string? word) =>
        Assert.Equal(word, CutCallout.WordFor(cuts, parts));

    /// <summary>
    /// The knife is read before the throw, so tests hold the one in flight whatever waits next. The
    /// fixture is handed over undisposed; callers take it with a using.
    /// </summary>
    private static (GameFixture G, CutCallout Callout, KnifeScript Thrown) Flying()
    {
        var g = new GameFixture();
        ThrowRange.Prepare(g);
        var knife = g.Knife;
        g.PressKeyOnce();
        g.Step();
        Assert.True(knife.thrown);
        return (g, g.Object("CutCallout").GetComponent<CutCallout>()!, knife);
    }

    [Fact]
    public void TwoCutsShowNothingAndTheThirdCallsTripleWithItsSound()
    {
        var (g, callout, knife) = Flying();
        using var _ = g;
        var sound = callout.GetComponent<AudioSource>()!;
        int plays = sound.PlayCount;
        knife.cutCount = 2;
        g.Step(3);
        Assert.False(callout.Showing);

        knife.cutCount = 3;
        g.Step();
        Assert.True(callout.Showing);
        Assert.Equal("TRIPLE!", callout.text!.Text);
        Assert.Equal(plays + 1, sound.PlayCount);

        // The small margin steps past the end of the display time.
        g.StepSeconds(CutCallout.ShowSeconds + 0.05f);
        Assert.False(callout.Showing);
    }

    [Fact]
    public void TheSameKnifeCuttingOnUpgradesTheWordAndCutsEveryPartForPerfect()
    {
        var (g, callout, knife) = Flying();
        using var _ = g;
        // A fruit on screen to count the parts of, kept out of the knife's way.
        g.Mixer.SpawnNextFruit();
        g.Game.currentFruit!.SetActive(false);
        // The fruit needs more than three parts, or the first word would already be PERFECT!.
        int parts = g.Game.currentFruit!.ChildCount;
        knife.cutCount = 3;
        g.Step();
        Assert.Equal("TRIPLE!", callout.text!.Text);
        knife.cutCount = parts;
        g.Step();
        Assert.True(callout.Showing);
        Assert.Equal("PERFECT!", callout.text!.Text);
    }

    [Fact]
    public void ARealThrowThroughSeveralPartsCallsTheWordForItsCuts()
    {
        using var g = new GameFixture();
        g.Step(2);
        g.TapKey();
        g.Step(2);
        // Line three parts up on the knife's path: stop the fruit and stack its parts straight above the knife.
        var fruit = g.Game.currentFruit!;
        // A kinematic body ignores gravity and forces, so the fruit stays where it is put.
        fruit.GetComponent<Rigidbody2D>()!.BodyType = BodyType.Kinematic;
        ThrowRange.HoldStill(g.Knife);
        for (int i = 0; i < fruit.ChildCount; i++)
        {
            var part = fruit.GetChild(i);
            // With the hinge on, the joint would tie the part to its old place.
            part.GetComponent<HingeJoint2D>()!.Enabled = false;
            part.GetComponent<Rigidbody2D>()!.BodyType = BodyType.Kinematic;
            // The first three parts stand at heights 0.6, 1.5 and 2.4 on the knife's line; the
            // others are parked at x 5, y 9, out of its path.
            float y = i < 3 ? 0.6f + 0.9f * i : 9f;
            part.Transform.Position = new System.Numerics.Vector3(i < 3 ? 0f : 5f, y, 0f);
        }
        g.Step();
        var knife = g.Knife;
        g.TapKey();
        var callout = g.Object("CutCallout").GetComponent<CutCallout>()!;
        Assert.True(g.StepUntil(() => callout.Showing, 1f));
        // The callout shows from the third cut, but the knife may go on cutting and change the
        // word, so the count is read once it has had time to finish.
        g.StepSeconds(0.5f);
        Assert.InRange(knife.cutCount, 3, fruit.ChildCount);
        Assert.Equal(CutCallout.WordFor(knife.cutCount, fruit.ChildCount), callout.text!.Text);
    }
}
