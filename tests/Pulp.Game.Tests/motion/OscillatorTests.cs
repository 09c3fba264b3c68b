/*
 * Checks movement and rotation components that sway an object around its starting transform, using
 * the scene clock as the phase. Each test calls Make, which loads a scene with one object at
 * Origin, sets the wave before the object goes live, and hands back the fixture for the test to
 * dispose. The test then advances frames and compares the transform with the wave worked out
 * afresh from g.Time. Taking the time from the fixture, not from a frame count, keeps rounding in
 * the summed clock out of the comparison.
 */
using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Game.Motion;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Motion;

public class OscillatorTests
{
    /// <summary>
    /// The coordinates differ and none is zero, so a mixed-up axis or a wave written without its
    /// offset shows in the result.
    /// </summary>
    private static readonly Vector3 Origin = new(1f, 2f, 0.5f);

    /// <summary>
    /// The null placeholders are filled inside the Load callback. Amplitude, frequency and setup
    /// are applied before SetActive, so a component that starts inactive is fully configured when a
    /// test switches it on. The caller owns G and must dispose it.
    /// </summary>
    private static (GameFixture G, GameObject Go, T Osc) Make<T>(Vector3 amplitude, Vector3 frequency, Action<T>? setup = null, bool active = true)
        where T : Oscillator, new()
    {
        var g = new GameFixture(loadScene: false);
        GameObject go = null!;
        T osc = null!;
        g.Load(scene =>
        {
            go = scene.CreateObject("Swinger");
            go.Transform.LocalPosition = Origin;
            osc = go.AddComponent<T>();
            osc.amplitude = amplitude;
            osc.frequency = frequency;
            setup?.Invoke(osc);
            go.SetActive(active);
        });
        return (g, go, osc);
    }

    /// <summary>
    /// At time zero sin(0) = 0 leaves X and Z on the origin, while cos(0) = 1 lifts Y by its whole
    /// amplitude: 2 + 0.7 = 2.7.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 2f)]
    [InlineData(true, 1f, 2f + 0.7f)]
    public void MovementStartsAtItsOrigin(bool cosineY, float x, float y)
    {
        var (g, go, _) = Make<TrigonometricMovement>(new Vector3(0.4f, 0.7f, 0.2f), new Vector3(2f, 3f, 1f), m => m.cosineY = cosineY);
        using var _ = g;
        // A frame of zero length lets the component write its position while the clock stays at 0.
        g.Runtime.Frame(0f);
        Assert.Equal(0f, g.Time);
        var p = go.Transform.LocalPosition;
        Assert.Equal(x, p.X, 5);
        Assert.Equal(y, p.Y, 5);
        Assert.Equal(Origin.Z, p.Z, 5);
    }

    [Theory]
    [InlineData(false, 30)]
    [InlineData(false, 97)]
    [InlineData(true, 30)]
    [InlineData(true, 97)]
    public void MovementFollowsItsWavesOnTheSceneClock(bool cosineY, int frames)
    {
        var amp = new Vector3(0.4f, 0.7f, 0.2f);
        var freq = new Vector3(2f, 3f, 1f);
        var (g, go, _) = Make<TrigonometricMovement>(amp, freq, m => m.cosineY = cosineY);
        using var _ = g;
        g.Step(frames);
        float t = g.Time;
        var p = go.Transform.LocalPosition;
        Assert.Equal(Origin.X + MathF.Sin(t * freq.X) * amp.X, p.X, 4);
        Assert.Equal(Origin.Y + (cosineY ? MathF.Cos(t * freq.Y) : MathF.Sin(t * freq.Y)) * amp.Y, p.Y, 4);
        Assert.Equal(Origin.Z + MathF.Sin(t * freq.Z) * amp.Z, p.Z, 4);
    }

    /// <summary>
    /// With frequency 0 the phase t * 0 stays 0. The sine then adds nothing and Y holds at 2, but
    /// the cosine is 1 and holds Y at 2 + 0.7 = 2.7, not at the origin.
    /// </summary>
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 2.7f)]
    public void ZeroFrequencyHoldsAnAxis(bool cosineY, float heldY)
    {
        var (g, go, _) = Make<TrigonometricMovement>(new Vector3(0.4f, 0.7f, 0f), new Vector3(0f, 0f, 0f), m => m.cosineY = cosineY);
        using var _ = g;
        for (int i = 0; i < 60; i++)
        {
            g.Step();
            Assert.Equal(Origin.X, go.Transform.LocalPosition.X, 5);
            Assert.Equal(heldY, go.Transform.LocalPosition.Y, 5);
        }
    }

    [Fact]
    public void ZeroFrequencyOnOneAxisLeavesTheOthersMoving()
    {
        var (g, go, _) = Make<TrigonometricMovement>(new Vector3(0.4f, 0.7f, 0f), new Vector3(0f, 2f, 0f));
        using var _ = g;
        var ys = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            g.Step();
            Assert.Equal(Origin.X, go.Transform.LocalPosition.X, 5);
            ys.Add(go.Transform.LocalPosition.Y);
        }
        // Thirty frames could give thirty heights; asking for more than 20 leaves room for values
        // that repeat around a turning point of the sine.
        Assert.True(ys.Count > 20);
    }

    /// <summary>
    /// The first row has frequency but no amplitude, the second an amplitude of 6 but no frequency.
    /// Either way the angles belong to whoever else sets them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(0f, 0f, 6f, 0f, 0f, 0f)]
    public void RotationWithNothingToSwayNeverWritesTheAngles(float ax, float ay, float az, float fx, float fy, float fz)
    {
        var (g, go, _) = Make<TrigonometricRotation>(new Vector3(ax, ay, az), new Vector3(fx, fy, fz));
        using var _ = g;
        g.Step();
        for (int i = 0; i < 30; i++)
        {
            // The angle changes on each pass, from 33 to 62, so a component that wrote back a
            // remembered angle would fail the exact comparison.
            var set = new Vector3(0f, 0f, 33f + i);
            go.Transform.LocalEulerAngles = set;
            g.Step();
            Assert.Equal(set, go.Transform.LocalEulerAngles);
        }
    }

    [Fact]
    public void RotationSwaysTheAnglesWhenItHasSomethingToDo()
    {
        var (g, go, _) = Make<TrigonometricRotation>(new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 2f));
        using var _ = g;
        g.Step(20);
        Assert.Equal(MathF.Sin(g.Time * 2f) * 6f, go.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void ObjectShownLaterPicksUpThePhaseOfTheSceneClock()
    {
        var amp = new Vector3(0.5f, 0f, 0f);
        var freq = new Vector3(1.9f, 0f, 0f);
        var (g, go, _) = Make<TrigonometricMovement>(amp, freq, active: false);
        using var _ = g;
        g.StepSeconds(10f);
        // Moved while still hidden: the wave must centre on -1, the place where the object is when
        // shown, not on Origin where it was created.
        go.Transform.LocalPosition = new Vector3(-1f, -2.5f, 0f);
        go.SetActive(true);
        g.Step();
        float t = g.Time;
        Assert.InRange(t, 10f, 10.05f);
        // At about 10 s the phase is near 19 rad and sin(19) is about 0.15, which puts X near
        // -0.925. The check after this one rules out a phase counted from the moment of showing,
        // which would be one frame old.
        Assert.Equal(-1f + MathF.Sin(t * freq.X) * amp.X, go.Transform.LocalPosition.X, 4);
        Assert.NotEqual(-1f + MathF.Sin(GameFixture.Dt * freq.X) * amp.X, go.Transform.LocalPosition.X, 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void TangentMovementPassesItsOriginEveryPiOverFrequency(float f)
    {
        const int framesPerPass = 40;
        float period = MathF.PI / f;
        // The frame length is cut to fit the frequency, so 40 frames make one tangent period. For
        // f = 2.5 the period is about 1.257 s and a frame about 0.031 s.
        float dt = period / framesPerPass;
        var (g, go, _) = Make<TrigonometricTanMovement>(new Vector3(0.3f, 0.2f, 0f), new Vector3(f, f, 0f));
        using var _ = g;
        for (int pass = 1; pass <= 3; pass++)
        {
            // Just short of the quarter turn the tangent is far out...
            for (int i = 0; i < framesPerPass / 2 - 1; i++) g.Runtime.Frame(dt);
            // After 19 of 40 frames the angle is 85.5 degrees, whose tangent is about 12.7. Times
            // the amplitude 0.3 that is about 3.8, clear of the limit of 3. The 21 frames that
            // follow complete the period.
            Assert.True(MathF.Abs(go.Transform.LocalPosition.X - Origin.X) > 3f);
            // ...and at every multiple of π / f it is back at its origin.
            for (int i = 0; i < framesPerPass / 2 + 1; i++) g.Runtime.Frame(dt);
            Assert.Equal(pass * period, g.Time, 3);
            Assert.Equal(Origin.X, go.Transform.LocalPosition.X, 3);
            Assert.Equal(Origin.Y, go.Transform.LocalPosition.Y, 3);
        }
    }
}
