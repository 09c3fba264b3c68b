using Pulp.Engine.Core;

namespace Pulp.Engine.Tests.Core;

/// <summary>Looks for its required <see cref="Partner"/> when it wakes, as components wiring themselves in Awake do.</summary>
[RequiresComponent(typeof(Partner))]
internal sealed class NeedsPartner : Component
{
    public bool PartnerAtAwake;

    protected internal override void Awake() => PartnerAtAwake = GetComponent<Partner>() != null;
}
