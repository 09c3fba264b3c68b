/*
 * Runs particle effects inside a TestScene and checks emission, motion, ageing, storage reuse and
 * the use of random numbers. An effect is set up while the scene is being built, so its settings
 * are in place before it first plays, and time then moves only through the scene's steps. The
 * tests read the live particles back from the component. Expected values follow from burst, rate,
 * lifetime and cap, and lifetimes are often set far beyond the test's length so that no particle
 * dies and upsets a count.
 */
using System.Numerics;
using Pulp.Engine.Particles;

namespace Pulp.Engine.Tests.Particles;

public class ParticleEffectTests
{
    /// <summary>
    /// Builds a scene with one effect on the object "Splash" at (2, 3). The setup callback runs
    /// straight after AddComponent, still inside the scene builder, which is early enough for the
    /// burst and even PlayOnEnable to take effect.
    /// </summary>
    private static TestScene Effect(Action<ParticleEffect> setup, bool hidden = false) => new(s =>
    {
        var go = s.CreateObject("Splash");
        go.Transform.LocalPosition = new Vector3(2, 3, 0);
        setup(go.AddComponent<ParticleEffect>());
        if (hidden) go.SetActive(false);
    });

    [Theory]
    [InlineData(12, 96, 12)]
    [InlineData(50, 20, 20)]   // the pool caps the burst
    [InlineData(0, 10, 0)]
    public void Showing_the_effect_emits_its_burst_at_the_object(int burst, int max, int expected)
    {
        // A zero ShapeRadius makes the particles start exactly on the object, so positions can be
        // compared without a tolerance. The expected count is the smaller of burst and cap.
        using var t = Effect(e => { e.Burst = burst; e.MaxParticles = max; e.ShapeRadius = 0; });
        var effect = t.Get<ParticleEffect>("Splash");
        Assert.True(effect.IsPlaying);
        Assert.Equal(expected, effect.Count);
        foreach (var p in effect.Particles)
        {
            Assert.Equal(new Vector2(2, 3), p.Position);
            Assert.InRange(p.Lifetime, effect.Lifetime.X, effect.Lifetime.Y);
            Assert.InRange(p.Size, effect.StartSize.X, effect.StartSize.Y);
        }
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_a_one_shot_effect_stops()
    {
        using var t = Effect(e => { e.Lifetime = new Vector2(0.2f, 0.4f); e.Duration = 0.1f; });
        var effect = t.Get<ParticleEffect>("Splash");
        // At 0.15 s emission is over (0.1 s) but even the shortest life, 0.2 s, is not, so the 12
        // of the default burst are all there. At 0.45 s the longest life, 0.4 s, has passed.
        t.StepSeconds(0.15f);
        Assert.Equal(12, effect.Count);
        t.StepSeconds(0.3f);
        Assert.Equal(0, effect.Count);
        t.Step(1);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void Steady_emission_runs_at_its_rate_for_the_duration()
    {
        using var t = Effect(e =>
        {
            e.Burst = 0;
            e.EmissionRate = 60;
            e.Duration = 0.5f;
            e.Lifetime = new Vector2(5, 5);
            e.MaxParticles = 500;
        });
        var effect = t.Get<ParticleEffect>("Splash");
        t.StepSeconds(1f);
        // 60 per second for 0.5 s gives 30, with one either way for where the steps fall. Emission
        // must have stopped by then, as a full second would give 60.
        Assert.InRange(effect.Count, 29, 31);
    }

    [Fact]
    public void Particles_fall_under_gravity()
    {
        using var t = Effect(e =>
        {
            e.Burst = 1;
            e.StartSpeed = Vector2.Zero;
            e.Lifetime = new Vector2(5, 5);
            e.Drag = 0;
        });
        t.StepSeconds(0.5f);
        var p = t.Get<ParticleEffect>("Splash").Particles[0];
        Assert.Equal(2f, p.Position.X, 1e-4f);
        // Free fall for 0.5 s covers 9.81 * 0.125 = 1.23, so y should be near 1.77. The extra 0.1
        // below allows for motion computed in discrete steps.
        Assert.InRange(p.Position.Y, 3f - 9.81f * 0.5f * 0.5f * 0.5f - 0.1f, 3f - 1f);
        Assert.Equal(-9.81f * 0.5f, p.Velocity.Y, 0.01f);
    }

    [Fact]
    public void Hiding_clears_the_particles_and_showing_replays_the_burst()
    {
        using var t = Effect(e => e.Burst = 5);
        var effect = t.Get<ParticleEffect>("Splash");
        t.Step(2);
        t.Get("Splash").SetActive(false);
        Assert.Equal(0, effect.Count);
        Assert.False(effect.IsPlaying);

        t.Get("Splash").SetActive(true);
        // Read without a step in between: hiding empties the effect and showing bursts again at
        // once. RestartCount is 2 because the first showing counts as well.
        Assert.Equal(5, effect.Count);
        Assert.Equal(2, effect.RestartCount);
    }

    [Fact]
    public void An_effect_that_does_not_play_on_enable_waits_for_play()
    {
        using var t = Effect(e => e.PlayOnEnable = false);
        var effect = t.Get<ParticleEffect>("Splash");
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.RestartCount);
        effect.Play();
        Assert.Equal(12, effect.Count);
    }

    [Fact]
    public void Copies_made_after_others_were_destroyed_start_clean_and_keep_their_own_cap()
    {
        // Effects hand their particle storage on when destroyed; what the next copies get must hold nothing of it.
        using var t = Effect(e => { e.Burst = 40; e.MaxParticles = 40; e.Lifetime = new Vector2(5, 5); });
        var original = t.Get("Splash");
        var first = t.Scene.Instantiate(original, new Vector3(-4, 0, 0));
        t.Step(1);
        Assert.Equal(40, first.GetComponent<ParticleEffect>()!.Count);
        t.Scene.Destroy(first);
        t.Step(1);

        // Same size: it gets the storage the first one had, full of that one's particles.
        original.GetComponent<ParticleEffect>()!.Burst = 3;
        var second = t.Scene.Instantiate(original, new Vector3(9, 9, 0));
        t.Step(1);
        var effect = second.GetComponent<ParticleEffect>()!;
        Assert.Equal(3, effect.Count);
        // A particle left over from the first copy would lie near (-4, 0), far outside this
        // radius.
        foreach (var p in effect.Particles) Assert.True(Vector2.Distance(new Vector2(9, 9), p.Position) < 0.5f, $"{p.Position}");

        // Another size keeps to its own cap.
        original.GetComponent<ParticleEffect>()!.MaxParticles = 7;
        var third = t.Scene.Instantiate(original, new Vector3(-9, 9, 0)).GetComponent<ParticleEffect>()!;
        t.Step(1);
        // The burst of 3 is already there and 50 more are asked for, but the copy stops at 7. The
        // original keeps its 40, since lowering its settings does not remove particles that are
        // already out.
        third.Emit(50);
        Assert.Equal(7, third.Count);
        Assert.Equal(40, original.GetComponent<ParticleEffect>()!.Count);
    }

    /// <summary>
    /// The sizes fit 1 - 0.7 * progress: at 0.8 that is 0.44. The alphas fit (1 - progress) / 0.4,
    /// held at 1 at most: 0.5 gives 1.25, cut to 1, and 0.8 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 0.65f, 1f)]
    [InlineData(0.8f, 0.44f, 0.5f)]
    [InlineData(1f, 0.3f, 0f)]
    public void Particles_shrink_and_fade_with_age(float progress, float sizeFactor, float alpha)
    {
        using var t = Effect(_ => { });
        var effect = t.Get<ParticleEffect>("Splash");
        var p = new Particle { Size = 1f, Lifetime = 1f, Age = progress, Color = new Pulp.Engine.Rendering.Color(1, 1, 1, 1) };
        Assert.Equal(sizeFactor, effect.SizeOf(p), 1e-5f);
        Assert.Equal(alpha, ParticleEffect.ColorOf(p).A, 1e-5f);
    }

    [Fact]
    public void Effects_draw_from_the_cosmetic_random_source_only()
    {
        // Plays 30 steps from a fixed seed, then takes ten numbers from the runtime's random
        // source. If the effect drew even one number from it, the sequence would shift and the two
        // lists would differ, so adding an effect cannot change the game's rules.
        static List<int> RuleDraws(bool withEffect)
        {
            using var t = new TestScene(s =>
            {
                if (withEffect) s.CreateObject("Splash").AddComponent<ParticleEffect>().EmissionRate = 100;
            }, seed: 42);
            t.Step(30);
            return Enumerable.Range(0, 10).Select(_ => t.Runtime.Random.Range(0, 1000)).ToList();
        }
        Assert.Equal(RuleDraws(false), RuleDraws(true));
    }
}
