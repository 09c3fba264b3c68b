using Pulp.Engine.Core;

namespace Pulp.Engine.Tests.Core;

/// <summary>A scene builder from a name and a lambda, for components that load scenes themselves.</summary>
internal sealed class LambdaScene(string name, Action<Scene> build) : ISceneBuilder
{
    public string Name => name;

    public void Build(Scene scene) => build(scene);
}
