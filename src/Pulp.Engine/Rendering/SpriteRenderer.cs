using System.Numerics;
using Pulp.Engine.Core;

namespace Pulp.Engine.Rendering;

/// <summary>Draws a sprite at its object's world pose, tinted by <see cref="Color"/>, in <see cref="SortingOrder"/> order.</summary>
public sealed class SpriteRenderer : Component
{
    [SceneField] public Sprite? Sprite;
    [SceneField] public Color Color = Color.White;
    [SceneField] public int SortingOrder;
    /// <summary>Drawn size in metres; zero means the sprite's natural size.</summary>
    [SceneField] public Vector2 Size;
    [SceneField] public bool FlipX;

    public Vector2 DrawSize => Size != Vector2.Zero ? Size : Sprite?.WorldSize ?? Vector2.Zero;
}
