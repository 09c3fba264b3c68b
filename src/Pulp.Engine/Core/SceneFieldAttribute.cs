namespace Pulp.Engine.Core;

/// <summary>
/// Marks a component field as scene data: the scene builder sets it, copies of the object take it over,
/// and references it holds to objects inside a copied hierarchy are remapped to the copies.
/// Fields without it are runtime working state and start at their defaults on a copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SceneFieldAttribute : Attribute
{
}
