using Pulp.Engine.Core;

namespace Pulp.Engine.Tests.Core;

/// <summary>Counts calls of <see cref="Tick"/> and logs them with the scene time, for timed calls, clicks and events.</summary>
internal sealed class Counter : Component
{
    public int Count;
    public readonly List<float> Times = new();

    public void Tick()
    {
        Count++;
        Times.Add((float)Scene.Clock.Time);
        Runtime.Services.TryGet<CallLog>()?.Add(GameObject.Name + ".Tick");
    }
}
