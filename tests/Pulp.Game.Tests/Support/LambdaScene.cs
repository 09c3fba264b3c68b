using Pulp.Engine.Core;

namespace Pulp.Game.Tests.Support;

/// <summary>A scene built by a lambda: small fixtures that hold only the objects a test needs.</summary>
public sealed class LambdaScene : ISceneBuilder
{
    private readonly Action<Scene> _build;

    public LambdaScene(Action<Scene> build, string name = "fixture")
    {
        _build = build;
        Name = name;
    }

    public string Name { get; }

    public void Build(Scene scene) => _build(scene);
}
