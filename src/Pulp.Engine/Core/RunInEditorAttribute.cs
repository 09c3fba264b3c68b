namespace Pulp.Engine.Core;

/// <summary>
/// Marks a component type that is also stepped while the scene is open in edit mode
/// (created, started and stepped every frame; physics and timed calls stay frozen there).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RunInEditorAttribute : Attribute
{
}
