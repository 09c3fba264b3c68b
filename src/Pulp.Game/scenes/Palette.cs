using Pulp.Engine.Rendering;

namespace Pulp.Game.Scenes;

/// <summary>The game's colours.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.Hex("#3b2a4a");
    public static readonly Color Cream = Color.Hex("#fff8ec");
    public static readonly Color Gold = Color.Hex("#ffd23f");
    public static readonly Color Coral = Color.Hex("#ff6b5b");
    public static readonly Color Mint = Color.Hex("#5fd3b3");
    public static readonly Color Shadow = new(0.12f, 0.08f, 0.18f, 0.45f);
    public static readonly Color Dim = new(0.08f, 0.05f, 0.14f, 0.62f);
    public static readonly Color TextDark = Color.Hex("#4a3357");
    public static readonly Color Fail = Color.Hex("#ff3b3b");
    /// <summary>Refusals on a cream card (coral is too pale there to read).</summary>
    public static readonly Color Warning = Color.Hex("#b91c1c");
    /// <summary>Outline of bright words (callouts) and of texts on coloured buttons.</summary>
    public static readonly Color DeepOutline = Color.Hex("#7c2d12");
}
