/*
 * Adds a sine offset per axis to the scale read at start, through the inherited update.
 */
using System.Numerics;

namespace Pulp.Game.Motion;

/// <summary>Pulses the local scale on sines.</summary>
public sealed class TrigonometricScale : Oscillator
{
    /// <summary>
    /// Also drives y, since the inherited FY calls it.
    /// </summary>
    protected override float FX(float radians) => MathF.Sin(radians);

    protected override Vector3 Read() => Transform.LocalScale;

    protected override void Write(Vector3 value) => Transform.LocalScale = value;
}
