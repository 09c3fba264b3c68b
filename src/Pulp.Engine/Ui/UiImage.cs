using Pulp.Engine.Core;
using Pulp.Engine.Rendering;

namespace Pulp.Engine.Ui;

/// <summary>Draws a sprite stretched over its rectangle (or fitted, keeping its aspect).</summary>
public sealed class UiImage : UiGraphic
{
    [SceneField] public Sprite? Sprite;
    [SceneField] public bool PreserveAspect;
}
