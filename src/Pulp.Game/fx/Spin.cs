using Pulp.Engine.Core;

namespace Pulp.Game.Fx;

/// <summary>Turns its object at a steady rate (decoration).</summary>
public sealed class Spin : Component
{
    [SceneField] public float DegreesPerSecond = 90f;

    protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Scene.Clock.DeltaTime;
}
