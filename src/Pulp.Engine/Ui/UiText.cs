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
    /// <summary>Words code will put in <see cref="Text"/> later (an advert's caption): a renderer may prepare their glyphs
    /// ahead, so the frame they first show in isn't the one that draws them.</summary>
    [SceneField] public string LaterText = "";

    public UiText() => RaycastTarget = false;
}
