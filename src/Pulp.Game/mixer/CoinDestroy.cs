using Pulp.Engine.Core;

namespace Pulp.Game.Mixer;

/// <summary>Removes its own object; bound to an animation event in the scene.</summary>
public sealed class CoinDestroy : Component
{
    public void DestroySelf() => Scene.Destroy(GameObject);
}
