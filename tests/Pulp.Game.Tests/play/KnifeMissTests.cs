/*
 * Follows a thrown knife into a miss zone and checks the effects: locking, the fail panel, camera
 * shake, vibration and the fail effect. Most tests go through ThrowIntoZone, which places the
 * zone, throws and records when the knife locked; they then step to moments measured from the
 * throw. What happens depends on the miss time against two others: the copying of the next knife
 * 0.2 s after the throw and the removal of the thrown one after 1 s.
 */
using System.Numerics;
using Pulp.Engine.Audio;
using Pulp.Engine.Devices;
using Pulp.Engine.Rendering;
using Pulp.Game.Play;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Play;

/// <summary>Misses at chosen moments of a flight: before the next knife is copied, after it, and too late for the panel.</summary>
public class KnifeMissTests
{
    /// <summary>
    /// One throw and its times; MissedAt counts seconds from the throw, while ThrownAt is game
    /// time.
    /// </summary>
    private sealed class Miss
    {
        public required GameFixture G;
        public required KnifeScript Thrown;
        public float ThrownAt;
        /// <summary>
        /// NaN lies outside every range, so a flight that never locks fails the range check in
        /// ThrowIntoZone.
        /// </summary>
        public float MissedAt = float.NaN;
    }

    /// <summary>Throws from rest towards a miss zone placed for <paramref name="wantedMiss"/> and steps until the knife hits it.</summary>
    private static Miss ThrowIntoZone(GameFixture g, float wantedMiss)
    {
        ThrowRange.Prepare(g);
        ThrowRange.AddMissZoneAt(g, wantedMiss);
        g.Step();
        // The knife is taken before the press, because a later lookup could find the copy that
        // waits for the next tap.
        var m = new Miss { G = g, Thrown = g.Knife };
        m.ThrownAt = g.PressKeyOnce();
        while (g.Time - m.ThrownAt < wantedMiss + 0.1f)
        {
            g.Step();
            // The lock is the sign of a miss. It is read after each step, so the recorded time can
            // be late by up to a frame, which the 0.04 s tolerance absorbs.
            if (m.Thrown.throwLocked) { m.MissedAt = g.Time - m.ThrownAt; break; }
        }
        Assert.InRange(m.MissedAt, wantedMiss - 0.04f, wantedMiss + 0.04f);
        return m;
    }

    private static void StepTo(Miss m, float secondsAfterThrow)
    {
        while (m.G.Time - m.ThrownAt < secondsAfterThrow) m.G.Step();
    }

    [Fact]
    public void MissBeforeTheNextKnifeIsCopiedLocksTheCopyToo()
    {
        using var g = new GameFixture();
        // A miss at 0.1 s comes before the copy at 0.2 s, so the copy is made from a knife already
        // locked. By 0.3 s it exists and can be checked.
        var m = ThrowIntoZone(g, 0.1f);
        StepTo(m, 0.3f);

        var next = g.WaitingKnife;
        Assert.NotNull(next);
        Assert.True(next!.throwLocked);
        // A tap on the locked copy must not throw it.
        g.TapKey();
        Assert.False(next.thrown);

        StepTo(m, m.MissedAt + KnifeScript.FailPanelDelay - 0.05f);
        Assert.False(g.Game.failPanel!.ActiveSelf);
        StepTo(m, m.MissedAt + KnifeScript.FailPanelDelay + 0.05f);
        Assert.True(g.Game.failPanel!.ActiveSelf);
    }

    [Fact]
    public void MissAfterTheCopyLeavesTheNextKnifeFreeAndOpensThePanelHalfASecondLater()
    {
        using var g = new GameFixture();
        // At 0.3 s the copy already exists, so locking the thrown knife does not reach it. The
        // panel is due at 0.3 + 0.5 = 0.8 s, checked 0.05 s to either side.
        var m = ThrowIntoZone(g, 0.3f);

        var next = g.WaitingKnife;
        Assert.NotNull(next);
        Assert.False(next!.throwLocked);

        StepTo(m, 0.8f - 0.05f);
        Assert.False(g.Game.failPanel!.ActiveSelf);
        StepTo(m, 0.8f + 0.05f);
        Assert.True(g.Game.failPanel!.ActiveSelf);
        Assert.False(m.Thrown.GameObject.IsDestroyed);
    }

    [Fact]
    public void MissTooLateForThePanelStillShakesAndVibrates()
    {
        using var g = new GameFixture();
        var device = (LogOnlyDeviceFeedback)g.Runtime.Device;
        var shake = g.Scene.MainCamera!.GetComponent<CameraShake>()!;
        // A miss at 0.6 s would bring the panel at 1.1 s, but the knife is removed at 1 s, so the
        // panel stays shut. Stepping to 1.5 s passes both moments.
        var m = ThrowIntoZone(g, 0.6f);

        Assert.Equal(new Vector4(2f, 30f, 0f, 0.5f), shake.LastRequest);
        Assert.Equal(1, device.Count);

        StepTo(m, 1.5f);
        Assert.True(m.Thrown.GameObject.IsDestroyed);
        Assert.False(g.Game.failPanel!.ActiveSelf);
        // No panel will ever bring the knife back, so it is shown again at once.
        Assert.True(g.WaitingKnife!.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(g.WaitingKnife.throwLocked);
    }

    [Fact]
    public void MissHidesTheSceneKnifeAndRestartsTheFailEffect()
    {
        using var g = new GameFixture();
        var effect = g.Knife.failEffect!;
        g.Step();
        Assert.False(effect.ActiveSelf);
        var m = ThrowIntoZone(g, 0.3f);

        // The scene's knife is the one waiting for the next tap; the knife that missed flies on in view.
        Assert.False(g.WaitingKnife!.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(m.Thrown.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(effect.ActiveSelf);
        var sound = effect.GetComponent<AudioSource>()!;
        Assert.Equal(1, sound.PlayCount);

        // A second miss while the effect still shows plays it again from the start.
        var next = g.WaitingKnife!;
        // The second knife is thrown at the same zone, which is still in the scene, so it must
        // lock within 0.6 s.
        ThrowRange.HoldStill(next);
        g.Step();
        g.PressKeyOnce();
        Assert.True(g.StepUntil(() => next.throwLocked, 0.6f));
        Assert.True(effect.ActiveSelf);
        Assert.Equal(2, sound.PlayCount);
    }

    [Fact]
    public void FailEffectStaysSilentUntilAMiss()
    {
        using var g = new GameFixture();
        g.Step(5);
        g.TapKey();
        g.Step(5);
        var effect = g.Knife.failEffect!;
        Assert.False(effect.ActiveSelf);
        Assert.Equal(0, effect.GetComponent<AudioSource>()!.PlayCount);
    }

    [Fact]
    public void KnifeThatCutSomethingPassesTheMissZone()
    {
        using var g = new GameFixture();
        var device = (LogOnlyDeviceFeedback)g.Runtime.Device;
        var shake = g.Scene.MainCamera!.GetComponent<CameraShake>()!;
        ThrowRange.Prepare(g);
        ThrowRange.AddMissZoneAt(g, 0.3f);
        g.Step();
        var knife = g.Knife;
        g.PressKeyOnce();
        // The count is set right after the throw, before the knife reaches the zone at 0.3 s, so
        // it arrives as one that has already cut.
        knife.cutCount = 1;

        // Past the zone but short of the 1 s lifetime, so the knife's own components can still be
        // read.
        g.StepSeconds(0.9f);

        Assert.False(knife.throwLocked);
        Assert.Equal(Vector4.Zero, shake.LastRequest);
        Assert.Equal(0, device.Count);
        Assert.True(knife.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(knife.failEffect!.ActiveSelf);
        // Now 1.4 s after the throw, well beyond the 0.8 s at which a miss would have opened the
        // panel.
        g.StepSeconds(0.5f);
        Assert.False(g.Game.failPanel!.ActiveSelf);
    }
}
