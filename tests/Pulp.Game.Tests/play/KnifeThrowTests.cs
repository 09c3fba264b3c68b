/*
 * Checks the life of a knife from tap to removal. The first tap starts play, the next throws, a
 * fresh knife is copied to the rest point shortly after, and the thrown one is destroyed at the
 * end of its lifetime. The tests step the fixture frame by frame and compare times with the moment
 * PressKeyOnce returns. They also check that taps on buttons and on a locked knife are ignored.
 */
using Pulp.Engine.Physics;
using Pulp.Game.Motion;
using Pulp.Game.Play;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Play;

public class KnifeThrowTests
{
    /// <summary>
    /// Collects thrown and waiting knives alike, so tests can count both.
    /// </summary>
    private static List<KnifeScript> Knives(GameFixture g)
    {
        var all = new List<KnifeScript>();
        g.Scene.FindObjectsOfType(all);
        return all;
    }

    [Fact]
    public void FirstTapStartsPlayAndThrowsNothing()
    {
        using var g = new GameFixture();
        g.Step(5);
        var knife = g.Knife;
        Assert.Null(g.Game.currentFruit);

        g.TapKey();

        Assert.Equal(1, knife.gameStarted);
        Assert.Equal(1, g.PlayState);
        Assert.NotNull(g.Game.currentFruit);
        Assert.True(g.Game.currentFruit!.ActiveSelf);
        Assert.False(knife.thrown);
        // The body stays kinematic until the throw, which turns it dynamic so that physics moves
        // it.
        Assert.Equal(BodyType.Kinematic, knife.GetComponent<Rigidbody2D>()!.BodyType);
        Assert.Single(Knives(g));
    }

    [Fact]
    public void SecondTapThrowsTheKnifeSpinningUpwards()
    {
        using var g = new GameFixture();
        g.Step(5);
        g.TapKey();
        var knife = g.Knife;
        float y0 = knife.Transform.Position.Y;

        g.PressKeyOnce();
        Assert.True(knife.thrown);
        Assert.Equal(BodyType.Dynamic, knife.GetComponent<Rigidbody2D>()!.BodyType);
        // The waiting movement is switched off by the throw; left on, it would compete with the
        // flight for the position.
        Assert.False(knife.GetComponent<TrigonometricMovement>()!.Enabled);
        float r0 = knife.Transform.LocalRotation;

        g.Step(3);
        // The spin is a fixed amount per frame, so three frames add exactly three steps to the
        // angle read after the press.
        Assert.Equal(r0 + 3 * KnifeScript.SpinPerFrame, knife.Transform.LocalRotation, 3);
        Assert.True(knife.Transform.Position.Y > y0 + 0.5f);
    }

    [Fact]
    public void TwoQuickTapsThrowOnce()
    {
        using var g = new GameFixture();
        g.Step(5);
        // The first tap starts play, the second throws, and the third finds no knife to throw
        // because the copy has not yet been made.
        g.TapKey();
        g.TapKey();
        g.TapKey();

        var knives = Knives(g);
        Assert.Single(knives);
        Assert.True(knives[0].thrown);
        // Long enough for the copy at 0.2 s, leaving one thrown and one waiting knife.
        g.StepSeconds(0.25f);
        Assert.Equal(1, Knives(g).Count(k => k.thrown));
        Assert.Equal(1, Knives(g).Count(k => !k.thrown));
    }

    [Fact]
    public void NextKnifeWaitsAtRestPointTwoTenthsAfterTheThrow()
    {
        using var g = new GameFixture();
        ThrowRange.Prepare(g);
        var thrownKnife = g.Knife;
        float thrownAt = g.PressKeyOnce();

        KnifeScript? next = null;
        float seenAt = 0;
        while (next == null && g.Time - thrownAt < 0.5f)
        {
            g.Step();
            next = g.WaitingKnife;
            seenAt = g.Time - thrownAt;
            if (next != null)
            {
                // Checked in the very frame the knife appears, before its movement has carried it
                // away from the rest point.
                Assert.Equal(KnifeScript.RestPosition, next.Transform.Position);
                Assert.True(next.GetComponent<TrigonometricMovement>()!.Enabled);
            }
        }

        Assert.NotNull(next);
        Assert.NotSame(thrownKnife, next);
        // The knife can only be seen at the end of a frame, so it may appear up to a frame and a
        // half late; the small allowance below covers rounding in the subtraction of times.
        Assert.InRange(seenAt, KnifeScript.NextKnifeDelay - 1e-4f, KnifeScript.NextKnifeDelay + 1.5f * GameFixture.Dt);
        Assert.False(next!.thrown);
        g.Step();
        Assert.Equal(0, next.cutCount);
        Assert.Equal(1, next.gameStarted);
    }

    [Fact]
    public void NextKnifeStartsWithNoCutsEvenWhenTheThrownOneCutBeforeItWasCopied()
    {
        using var g = new GameFixture();
        ThrowRange.Prepare(g);
        var thrownKnife = g.Knife;
        g.PressKeyOnce();
        // The cuts are set before the copy is made, so a count carried over would show as 2 on the
        // waiting knife. The thrown knife must keep its own 2.
        thrownKnife.cutCount = 2;
        Assert.True(g.StepUntil(() => g.WaitingKnife != null, 0.5f));
        g.Step();
        Assert.Equal(0, g.WaitingKnife!.cutCount);
        Assert.Equal(2, thrownKnife.cutCount);
    }

    [Fact]
    public void ThrownKnifeIsRemovedOneSecondAfterItsThrow()
    {
        using var g = new GameFixture();
        ThrowRange.Prepare(g);
        var knife = g.Knife;
        float thrownAt = g.PressKeyOnce();

        while (g.Time - thrownAt < KnifeScript.Lifetime - GameFixture.Dt) g.Step();
        // The loop stops within one frame of the lifetime, so the knife must still exist here and
        // be gone two frames later.
        Assert.False(knife.GameObject.IsDestroyed);
        g.Step(2);
        Assert.True(knife.GameObject.IsDestroyed);
        Assert.NotNull(g.WaitingKnife);
    }

    [Fact]
    public void TapOnAButtonNeitherStartsNorThrows()
    {
        using var g = new GameFixture();
        g.Step(30);
        g.Click("SoundButton");
        Assert.Equal(0, g.Knife.gameStarted);
        Assert.Null(g.Game.currentFruit);

        // Play has started now, so a tap that leaked through the button would throw the knife.
        g.TapKey();
        g.Show(g.Game.backKeyPanel!);
        g.Click("ExitNoButton");
        Assert.False(g.Knife.thrown);
        Assert.False(g.Game.backKeyPanel!.ActiveSelf);
    }

    [Fact]
    public void TapOutsideTheInterfaceStartsPlay()
    {
        using var g = new GameFixture();
        g.Step(30);
        g.Tap(270, 600);
        Assert.Equal(1, g.Knife.gameStarted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LockedKnifeIgnoresTaps(bool playing)
    {
        using var g = new GameFixture();
        g.Step(5);
        if (playing) g.TapKey();
        var knife = g.Knife;
        // The lock is set by hand in both states: before play it must block the start, and during
        // play the throw.
        knife.throwLocked = true;

        g.TapKey();
        g.TapKey();

        Assert.Equal(playing ? 1 : 0, knife.gameStarted);
        Assert.False(knife.thrown);
        Assert.Equal(playing, g.Game.currentFruit != null);
    }
}
