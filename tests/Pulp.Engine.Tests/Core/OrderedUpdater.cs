using Pulp.Engine.Core;

namespace Pulp.Engine.Tests.Core;

/// <summary>Writes its label to the call log each update, at the update order it was given.</summary>
internal sealed class OrderedUpdater : Component
{
    public static int NextOrder;
    private readonly int _order = NextOrder;
    public string Label = "";
    /// <summary>Made on this component's first update: a newcomer mid-pass.</summary>
    public string? SpawnOnFirstUpdate;
    private bool _spawned;

    protected internal override int UpdateOrder => _order;

    protected internal override void Update()
    {
        Runtime.Services.Get<CallLog>().Add(Label);
        if (SpawnOnFirstUpdate != null && !_spawned)
        {
            _spawned = true;
            OrderedUpdater.NextOrder = -100;
            Scene.CreateObject(SpawnOnFirstUpdate).AddComponent<OrderedUpdater>().Label = SpawnOnFirstUpdate;
            OrderedUpdater.NextOrder = 0;
        }
    }
}
