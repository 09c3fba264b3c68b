using Pulp.Engine.Core;
using Pulp.Engine.Rendering;

namespace Pulp.Engine.Ui;

/// <summary>A line (or lines, split at '\n') of text in its rectangle.</summary>
public sealed class UiText : UiGraphic
{
    [SceneField] public string Text = "";
    [SceneField] public float FontSize = 32f;
    [SceneField] public bool Bold;
    [SceneField] public TextAlign Align = TextAlign.Center;
    /// <summary>Outline drawn around the glyphs when its alpha is above 0.</summary>
    [SceneField] public Color OutlineColor = Color.Clear;
    [SceneField] public float OutlineWidth = 2f;
    [SceneField] public Color ShadowColor = Color.Clear;

    public UiText() => RaycastTarget = false;
}
