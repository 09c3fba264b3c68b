using System.Numerics;
using Pulp.Engine.Core;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Pulp.Engine.Physics;

/// <summary>
/// Base of 2D colliders. A collider joins the body of its own object: the object's <see cref="Rigidbody2D"/>, or an
/// implicit static body that follows the transform when the object has none (colliders on child objects get bodies of
/// their own; they do not join a parent's body). A trigger reports overlaps through
/// <see cref="Component.OnTriggerEnter"/> and never pushes anything. While disabled, or on an inactive object,
/// a collider takes no part at all.
/// <para>The shape is built from the object's lossy scale at the time the collider is enabled; changing a shape
/// property rebuilds it.</para>
/// </summary>
public abstract class Collider2D : Component
{
    private static int _nextId;

    [SceneField] private bool _isTrigger;
    [SceneField] private Vector2 _offset;
    [SceneField] private float _density = 1f;
    [SceneField] private float _friction = 0.4f;
    [SceneField] private float _restitution;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal Fixture? Fixture;
    internal BodyLink? Link;
    internal PhysicsWorld2D? World;

    /// <summary>Reports overlaps instead of colliding. Can change live (a trigger that becomes solid, and back).</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (Fixture != null) Fixture.IsSensor = value;
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            ShapeChanged();
        }
    }

    /// <summary>Mass per square metre. A dynamic body's total mass is its <see cref="Rigidbody2D.Mass"/>;
    /// densities decide how it is spread over several colliders.</summary>
    public float Density
    {
        get => _density;
        set
        {
            if (_density == value) return;
            _density = value;
            ShapeChanged();
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            if (Fixture != null) Fixture.Friction = value;
        }
    }

    /// <summary>Bounciness, 0 (none) to 1 (keeps all speed).</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = value;
            if (Fixture != null) Fixture.Restitution = value;
        }
    }

    /// <summary>The body this collider moves with: the same object's <see cref="Rigidbody2D"/>, or null for a static collider.</summary>
    public Rigidbody2D? AttachedBody => Link?.Rigidbody ?? GameObject.GetComponent<Rigidbody2D>();

    /// <summary>Builds the Aether shape in body space (the object's origin and rotation, scaled by
    /// <paramref name="scale"/>). Null when the settings describe no usable shape.</summary>
    internal abstract Shape? CreateShape(Vector2 scale, float density);

    /// <summary>Call after a change that needs the shape rebuilt.</summary>
    protected void ShapeChanged()
    {
        if (Link != null) World?.Refresh(this, rebuild: true);
    }

    protected internal override void OnEnable() => Scene.Physics.Refresh(this, rebuild: false);

    protected internal override void OnDisable() => (World ?? GameObject.Scene?.Physics)?.Refresh(this, rebuild: false);

    protected internal override void OnDestroy() => (World ?? GameObject.Scene?.Physics)?.Refresh(this, rebuild: false);

    internal bool WantsFixture => EnabledCalled && !Destroyed && !GameObject.IsDestroyed;

    /// <summary>A point of the object's local space in body space: scaled, not rotated (the body turns with the object).</summary>
    internal static Vector2 ToBodySpace(Vector2 local, Vector2 scale) => local * scale;
}
