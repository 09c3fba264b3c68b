using System.Numerics;
using Pulp.Engine.Core;

namespace Pulp.Game.Motion;

/// <summary>
/// Moves the local position on tangents: it runs off towards large offsets near odd multiples of π/2 and passes
/// through its origin every π / frequency seconds. The y switch is kept for scenes that set it; y uses the tangent either way.
/// </summary>
public sealed class TrigonometricTanMovement : Oscillator
{
    [SceneField] public bool cosineY;

    protected override float FX(float radians) => MathF.Tan(radians);

    protected override Vector3 Read() => Transform.LocalPosition;

    protected override void Write(Vector3 value) => Transform.LocalPosition = value;
}
