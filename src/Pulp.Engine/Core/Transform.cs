using System.Numerics;

namespace Pulp.Engine.Core;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> relative to its parent, and the hierarchy.
/// The maths is 2D (rotation about the screen normal, the z Euler angle); z of positions is carried through
/// unchanged so depth values a scene sets survive. World values are computed on demand from the parent chain.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    /// <summary>The object this transform belongs to.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent transform, or null for a top-level object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Bumped on every change of this transform; physics uses it to notice code moving a body.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Version++; }
    }

    /// <summary>Local Euler angles in degrees; only z takes part in the 2D maths, x and y are kept as set.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; Version++; }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Version++; }
    }

    /// <summary>Local rotation about the screen normal in degrees (the z Euler angle).</summary>
    public float LocalRotation
    {
        get => _localEuler.Z;
        set { _localEuler.Z = value; Version++; }
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>World position: the parent chain applied to the local position; z adds up.</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent == null) return _localPosition;
            var p = Parent.TransformPoint(new Vector2(_localPosition.X, _localPosition.Y));
            return new Vector3(p.X, p.Y, Parent.Position.Z + _localPosition.Z);
        }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            var local = Parent.InverseTransformPoint(new Vector2(value.X, value.Y));
            LocalPosition = new Vector3(local.X, local.Y, value.Z - Parent.Position.Z);
        }
    }

    /// <summary>World rotation about the screen normal in degrees.</summary>
    public float Rotation
    {
        get => Parent == null ? _localEuler.Z : Parent.Rotation + _localEuler.Z;
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale (x, y), the product of the chain's local scales.</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = new Vector2(_localScale.X, _localScale.Y);
            return Parent == null ? s : s * Parent.LossyScale;
        }
    }

    /// <summary>Maps a point from this transform's local space to world space.</summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        var scaled = new Vector2(local.X * _localScale.X, local.Y * _localScale.Y);
        var rad = _localEuler.Z * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(rad);
        var rotated = new Vector2(scaled.X * cos - scaled.Y * sin, scaled.X * sin + scaled.Y * cos);
        var inParent = rotated + new Vector2(_localPosition.X, _localPosition.Y);
        return Parent == null ? inParent : Parent.TransformPoint(inParent);
    }

    /// <summary>Maps a world point into this transform's local space.</summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var inParent = Parent == null ? world : Parent.InverseTransformPoint(world);
        var d = inParent - new Vector2(_localPosition.X, _localPosition.Y);
        var rad = -_localEuler.Z * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(rad);
        var unrotated = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        return new Vector2(
            _localScale.X == 0 ? 0 : unrotated.X / _localScale.X,
            _localScale.Y == 0 ? 0 : unrotated.Y / _localScale.Y);
    }

    /// <summary>Re-parents this transform. With <paramref name="keepWorld"/> the world position and rotation stay.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        var worldPos = Position;
        var worldRot = Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        Version++;
        GameObject.OnParentChanged();
    }

    /// <summary>Moves this transform to the end of its parent's children: drawn after, and so above, its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        var siblings = Parent._children;
        if (siblings.Count > 0 && siblings[^1] == this) return;
        siblings.Remove(this);
        siblings.Add(this);
        Version++;
    }

    /// <summary>Detaches every child from this transform (each keeps its world position).</summary>
    public void DetachChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null);
    }

    internal void RemoveChildInternal(Transform child) => _children.Remove(child);
    internal void AddChildInternal(Transform child) { _children.Add(child); }
    internal void SetParentInternal(Transform? parent) => Parent = parent;

    internal void TouchVersion() => Version++;
}
