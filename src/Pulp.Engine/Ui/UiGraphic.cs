using Pulp.Engine.Core;
using Pulp.Engine.Rendering;

namespace Pulp.Engine.Ui;

/// <summary>Base of drawn UI elements (image, text): a colour and whether presses land on it.</summary>
[RequiresComponent(typeof(UiRect))]
public abstract class UiGraphic : Component
{
    [SceneField] public Color Color = Color.White;
    /// <summary>Presses on this element are taken by the UI (and stop at it) rather than passing through.</summary>
    [SceneField] public bool RaycastTarget = true;
}
