using System.Numerics;
using Pulp.Engine.Core;

namespace Pulp.Game.Motion;

/// <summary>Puts every child back at its recorded local position every frame (edit mode included).</summary>
[RunInEditor]
public sealed class FruitGenerator : Component
{
    [SceneField] public Vector3[] storedPositions = Array.Empty<Vector3>();

    protected override void Update()
    {
        for (int i = 0; i < storedPositions.Length; i++)
            GameObject.GetChild(i).Transform.LocalPosition = storedPositions[i];
    }
}
