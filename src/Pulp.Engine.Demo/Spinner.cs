using Pulp.Engine.Core;

namespace Pulp.Engine.Demo;

/// <summary>Turns its object at a steady rate (degrees per second of game time, counter-clockwise).</summary>
public sealed class Spinner : Component
{
    [SceneField] public float DegreesPerSecond = 90f;

    protected override void Update()
    {
        Transform.LocalRotation += DegreesPerSecond * Scene.Clock.DeltaTime;
    }
}
