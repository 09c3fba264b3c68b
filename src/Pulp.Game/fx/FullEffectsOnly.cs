using Pulp.Engine.Core;
using Pulp.Engine.Preferences;
using Pulp.Engine.Rendering;

namespace Pulp.Game.Fx;

/// <summary>Draws <see cref="target"/> (a full-screen flash) only while the player's effects are full.</summary>
public sealed class FullEffectsOnly : Component
{
    [SceneField] public SpriteRenderer? target;

    protected override void Update()
    {
        bool on = Runtime.Settings.Effects == EffectsLevel.Full;
        if (target != null && target.Enabled != on) target.Enabled = on;
    }
}
