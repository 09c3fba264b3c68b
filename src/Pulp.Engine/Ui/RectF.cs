using System.Numerics;

namespace Pulp.Engine.Ui;

/// <summary>An axis-aligned rectangle: x, y of the top-left corner, width and height (pixels, y down).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public override string ToString() => $"[{X:0.#}, {Y:0.#}, {Width:0.#}, {Height:0.#}]";
}
