using System.Numerics;
using Pulp.Engine.Core;

namespace Pulp.Game.Motion;

/// <summary>
/// Shared shape of the sway components: each drives one property to its starting value plus a periodic offset per axis,
/// on the scene clock (time since the scene loaded), so every oscillator's phase counts from the scene's start.
/// </summary>
public abstract class Oscillator : Component
{
    [SceneField] public Vector3 amplitude;
    [SceneField] public Vector3 frequency;
    [SceneField] public Vector3 current;
    [SceneField] public Vector3 origin;

    /// <summary>A vector this short counts as zero.</summary>
    public const float ZeroSqrMagnitude = 9.9999994e-11f;

    protected static bool IsZero(Vector3 v) => v.LengthSquared() < ZeroSqrMagnitude;

    protected override void Start() => origin = Read();

    protected override void Update()
    {
        if (!ShouldRun()) return;
        double t = Scene.Clock.Time;
        current.X = origin.X + FX(Phase(t, frequency.X)) * amplitude.X;
        current.Y = origin.Y + FY(Phase(t, frequency.Y)) * amplitude.Y;
        current.Z = origin.Z + FX(Phase(t, frequency.Z)) * amplitude.Z;
        Write(current);
    }

    protected virtual bool ShouldRun() => true;

    /// <summary>The angle at time <paramref name="t"/>, reduced to one turn in double precision so that the 32-bit
    /// functions stay smooth however long the scene has run (each is periodic in a whole turn).</summary>
    private static float Phase(double t, float frequency) => (float)Math.IEEERemainder(t * frequency, Math.Tau);

    /// <summary>The function of the x and z axes.</summary>
    protected abstract float FX(float radians);

    /// <summary>The function of the y axis.</summary>
    protected virtual float FY(float radians) => FX(radians);

    protected abstract Vector3 Read();

    protected abstract void Write(Vector3 value);
}
