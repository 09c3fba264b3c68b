using Pulp.Engine.Core;
using Pulp.Engine.Particles;
using Pulp.Engine.Physics;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Demo;

/// <summary>Says "Entered" and bursts its particles when a body with a rigidbody comes into the trigger.</summary>
public sealed class TriggerZone : Component
{
    [SceneField] public UiText? Label;
    [SceneField] public ParticleEffect? Burst;

    private int _entries;

    public int Entries => _entries;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.AttachedBody == null) return;
        _entries++;
        if (Label != null) Label.Text = "Entered";
        Burst?.Play();
    }
}
