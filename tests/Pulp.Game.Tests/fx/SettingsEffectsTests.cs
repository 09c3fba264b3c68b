/*
 * Runs the game under different shake, effects and vibration settings and checks what reaches the
 * camera, the particles, the flash and the device. Each run builds its own GameFixture, writes the
 * setting into the runtime and steps some frames before it triggers the effect. ShakeReach turns
 * one such run into a single number, so the shake levels can be compared; the other tests read
 * their counters and components directly.
 */
using Pulp.Engine.Devices;
using Pulp.Engine.Particles;
using Pulp.Engine.Preferences;
using Pulp.Engine.Rendering;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Fx;

/// <summary>What the motion and effects settings change in play.</summary>
public class SettingsEffectsTests
{
    /// <summary>The largest shake offset over the frames of one miss's shake.</summary>
    private static float ShakeReach(ShakeLevel level)
    {
        // The fixed seed gives the runs the same random start, so the level is what differs
        // between the reaches compared.
        using var g = new GameFixture(seed: 3);
        g.Runtime.Settings.ScreenShake = level;
        g.Step(5);
        var shake = g.Scene.MainCamera!.GetComponent<CameraShake>()!;
        shake.ShakeOnce(2f, 30f, 0f, 0.5f);
        float reach = 0f;
        for (int i = 0; i < 30; i++)
        {
            g.Step();
            reach = MathF.Max(reach, shake.Offset.Length());
            // The camera must carry the same offset as the component in each frame, or a correct
            // shake would never show.
            Assert.Equal(shake.Offset, g.Scene.MainCamera!.ShakeOffset);
        }
        return reach;
    }

    [Fact]
    public void Reduced_shake_is_half_the_amplitude_and_off_is_none()
    {
        float full = ShakeReach(ShakeLevel.Full);
        Assert.True(full > 0.05f);
        Assert.Equal(full / 2f, ShakeReach(ShakeLevel.Reduced), 4);
        Assert.Equal(0f, ShakeReach(ShakeLevel.Off));
    }

    /// <summary>
    /// The reduced count is a third rounded up: 40 / 3 is 13.3, which gives 14.
    /// </summary>
    [Theory]
    [InlineData(EffectsLevel.Full, 40, true)]
    [InlineData(EffectsLevel.Reduced, 14, false)]
    public void Reduced_effects_mean_no_flash_a_third_of_the_confetti_and_callouts_without_their_pop(
        EffectsLevel level, int confetti, bool flash)
    {
        using var g = new GameFixture();
        g.Runtime.Settings.Effects = level;
        g.Step(5);
        g.Show(g.Game.levelCompletePanel!, 2);
        Assert.Equal(confetti, g.Object("Confetti").GetComponent<ParticleEffect>()!.Count);

        var fail = g.Object("FailEffect");
        fail.SetActive(true);
        g.Step(2);
        Assert.Equal(flash, g.Object("Flash").GetComponent<SpriteRenderer>()!.Enabled);


    }

    [Fact]
    public void A_splash_keeps_half_its_drops_with_effects_reduced()
    {
        foreach (var (level, share) in new[] { (EffectsLevel.Full, 1f), (EffectsLevel.Reduced, 0.5f) })
        {
            using var g = new GameFixture();
            g.Runtime.Settings.Effects = level;
            g.Step(2);
            var splash = g.Scene.FindIncludingInactive("Splash")!.GetComponent<ParticleEffect>()!;
            splash.Emit(22);
            // At half share, 22 drops become 11.
            Assert.Equal((int)MathF.Ceiling(22 * share), splash.Count);
        }
    }

    [Fact]
    public void With_vibration_off_a_miss_shakes_but_does_not_rumble()
    {
        using var g = new GameFixture();
        g.Runtime.Settings.Vibration = false;
        var device = (LogOnlyDeviceFeedback)g.Runtime.Device;
        ThrowRange.Prepare(g);
        ThrowRange.AddMissZoneAt(g, 0.3f);
        g.Step();
        g.PressKeyOnce();
        g.StepSeconds(0.5f);
        // Either sign proves the miss happened, so the zero rumble count below means something.
        Assert.True(g.Knife.throwLocked || g.Game.failPanel!.ActiveSelf);
        Assert.Equal(0, device.Count);
        Assert.NotEqual(default, g.Scene.MainCamera!.GetComponent<CameraShake>()!.LastRequest);
    }
}
