using Pulp.Engine.Core;

namespace Pulp.Engine.Ui;

/// <summary>
/// Root of screen UI: its descendants are laid out on the 540×960 reference canvas (scaled to the window by the host)
/// and drawn over the world in hierarchy order. UI objects that have no canvas above them are drawn in the world.
/// </summary>
[RunInEditor]
public sealed class Canvas : Component
{
    public const float Width = 540f;
    public const float Height = 960f;

    /// <summary>Canvases draw in this order (higher on top).</summary>
    [SceneField] public int SortingOrder;

    protected internal override void Awake()
    {
        // Pin the canvas to the centre of the reference canvas: element world positions are then screen pixels.
        if (GameObject.Parent == null) Transform.LocalPosition = new System.Numerics.Vector3(Width / 2f, Height / 2f, 0f);
    }
}
