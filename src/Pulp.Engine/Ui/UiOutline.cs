using Pulp.Engine.Core;
using Pulp.Engine.Rendering;

namespace Pulp.Engine.Ui;

/// <summary>A highlight frame around the element's rectangle, drawn while this component is enabled.</summary>
[RequiresComponent(typeof(UiRect))]
public sealed class UiOutline : Component
{
    [SceneField] public Color Color = new(1f, 0.85f, 0.2f, 1f);
    /// <summary>Pixels the frame extends beyond the rectangle on every side.</summary>
    [SceneField] public float Distance = 6f;
    /// <summary>A frame picture stretched over the grown rectangle; without one a plain border is drawn.</summary>
    [SceneField] public Sprite? Frame;
}
