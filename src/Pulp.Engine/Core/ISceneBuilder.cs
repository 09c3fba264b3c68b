namespace Pulp.Engine.Core;

/// <summary>Builds the objects of a scene. Loading a scene runs its builder on an empty scene;
/// lifecycle calls start only after the builder returns, so every scene field is set before Awake.</summary>
public interface ISceneBuilder
{
    string Name { get; }

    void Build(Scene scene);
}
