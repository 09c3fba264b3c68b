using Pulp.Engine.Core;

namespace Pulp.Game.Fx;

/// <summary>Freezes game time for a moment when its object is shown: the short hit-stop that makes a cut land.</summary>
public sealed class HitStopOnEnable : Component
{
    [SceneField] public float Seconds = 0.045f;

    protected override void OnEnable() => Scene.Clock.Freeze(Seconds);
}
