using System.Numerics;
using Pulp.Engine.Core;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Pulp.Engine.Physics;

/// <summary>A rectangle collider centred on <see cref="Collider2D.Offset"/>, optionally turned by <see cref="Angle"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SceneField] private Vector2 _size = new(1f, 1f);
    [SceneField] private float _angle;

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    /// <summary>Turn of the rectangle about its centre, in degrees, within the object's local space.</summary>
    public float Angle
    {
        get => _angle;
        set
        {
            if (_angle == value) return;
            _angle = value;
            ShapeChanged();
        }
    }

    internal override Shape? CreateShape(Vector2 scale, float density)
    {
        var half = _size * 0.5f;
        var (sin, cos) = MathF.SinCos(_angle * AetherConvert.DegToRad);
        var vertices = new Vertices(4);
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector2(i == 0 || i == 3 ? -half.X : half.X, i < 2 ? -half.Y : half.Y);
            var turned = new Vector2(corner.X * cos - corner.Y * sin, corner.X * sin + corner.Y * cos);
            vertices.Add(ToBodySpace(Offset + turned, scale).ToAether());
        }
        if (!(MathF.Abs(vertices.GetSignedArea()) > 1e-8f)) return null;
        return new PolygonShape(vertices, density);
    }
}
