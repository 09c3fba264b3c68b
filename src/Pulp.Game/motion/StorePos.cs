using System.Numerics;
using Pulp.Engine.Core;

namespace Pulp.Game.Motion;

/// <summary>Records, when it starts, the local position of every child into the <see cref="FruitGenerator"/> beside it.</summary>
[RunInEditor]
[RequiresComponent(typeof(FruitGenerator))]
public sealed class StorePos : Component
{
    public FruitGenerator? generator;

    protected override void Start()
    {
        generator = GetComponent<FruitGenerator>();
        if (generator == null) return;
        var positions = new Vector3[GameObject.ChildCount];
        for (int i = 0; i < positions.Length; i++) positions[i] = GameObject.GetChild(i).Transform.LocalPosition;
        generator.storedPositions = positions;
    }
}
