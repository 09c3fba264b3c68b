/*
 * Keeps the colliders reported to it in order of arrival; an entry is stored before React runs, so
 * whatever the reaction destroys, the entry stays.
 */
using Pulp.Engine.Core;
using Pulp.Engine.Physics;

namespace Pulp.Engine.Tests.Physics;

/// <summary>Records trigger enters and optionally reacts to them.</summary>
internal sealed class TriggerLog : Component
{
    public readonly List<Collider2D> Entered = new();

    public Action<TriggerLog, Collider2D>? React;

    protected internal override void OnTriggerEnter(Collider2D other)
    {
        Entered.Add(other);
        React?.Invoke(this, other);
    }
}
