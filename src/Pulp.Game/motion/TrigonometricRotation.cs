using System.Numerics;

namespace Pulp.Game.Motion;

/// <summary>Sways the local Euler angles (degrees) on sines; with a zero amplitude or frequency it leaves them alone.</summary>
public sealed class TrigonometricRotation : Oscillator
{
    protected override bool ShouldRun() => !IsZero(amplitude) && !IsZero(frequency);

    protected override float FX(float radians) => MathF.Sin(radians);

    protected override Vector3 Read() => Transform.LocalEulerAngles;

    protected override void Write(Vector3 value) => Transform.LocalEulerAngles = value;
}
