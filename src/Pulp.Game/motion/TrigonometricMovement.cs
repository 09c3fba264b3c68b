using System.Numerics;
using Pulp.Engine.Core;

namespace Pulp.Game.Motion;

/// <summary>Sways the local position on sines (the y axis on a cosine when <see cref="cosineY"/> is set).</summary>
public sealed class TrigonometricMovement : Oscillator
{
    [SceneField] public bool cosineY;

    protected override float FX(float radians) => MathF.Sin(radians);

    protected override float FY(float radians) => cosineY ? MathF.Cos(radians) : MathF.Sin(radians);

    protected override Vector3 Read() => Transform.LocalPosition;

    protected override void Write(Vector3 value) => Transform.LocalPosition = value;
}
