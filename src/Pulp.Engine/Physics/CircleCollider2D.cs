using System.Numerics;
using Pulp.Engine.Core;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Pulp.Engine.Physics;

/// <summary>A circle collider. An unequal scale uses the larger axis for the radius.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SceneField] private float _radius = 0.5f;

    /// <summary>Radius in the object's local units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override Shape? CreateShape(Vector2 scale, float density)
    {
        float r = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (!(r > 1e-4f)) return null;
        return new CircleShape(r, density) { Position = ToBodySpace(Offset, scale).ToAether() };
    }
}
