using Pulp.Engine.Core;

namespace Pulp.Engine.Tests.Physics;

/// <summary>A scene with nothing in it; tests add their objects after loading.</summary>
internal sealed class EmptySceneBuilder : ISceneBuilder
{
    public string Name => "physics-test";

    public void Build(Scene scene)
    {
    }
}
