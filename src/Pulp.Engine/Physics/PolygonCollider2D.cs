using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Settings = nkast.Aether.Physics2D.Settings;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Pulp.Engine.Physics;

/// <summary>
/// A convex polygon collider of 3 to 8 points in the object's local space (either winding), moved by
/// <see cref="Collider2D.Offset"/>. A concave outline collides as its convex hull.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SceneField] private Vector2[] _points = Array.Empty<Vector2>();

    /// <summary>The outline. Assign a new array to change it (editing the array in place is not noticed).</summary>
    public Vector2[] Points
    {
        get => _points;
        set
        {
            _points = value ?? Array.Empty<Vector2>();
            ShapeChanged();
        }
    }

    internal override Shape? CreateShape(Vector2 scale, float density)
    {
        // No points yet is normal for a collider added by code that sets them next.
        if (_points.Length == 0) return null;
        if (_points.Length < 3 || _points.Length > Settings.MaxPolygonVertices)
        {
            Log.Warn($"{GameObject.Path}: a polygon collider needs 3 to {Settings.MaxPolygonVertices} points, has {_points.Length}");
            return null;
        }
        var vertices = new Vertices(_points.Length);
        for (int i = 0; i < _points.Length; i++) vertices.Add(ToBodySpace(Offset + _points[i], scale).ToAether());
        if (!(MathF.Abs(vertices.GetSignedArea()) > 1e-8f))
        {
            Log.Warn($"{GameObject.Path}: a polygon collider has no area");
            return null;
        }
        return new PolygonShape(vertices, density);
    }
}
