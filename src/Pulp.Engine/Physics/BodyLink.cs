using Pulp.Engine.Core;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Vector2 = System.Numerics.Vector2;

namespace Pulp.Engine.Physics;

/// <summary>
/// The Aether body of one scene object with the colliders on it. Owned by a <see cref="Rigidbody2D"/>, or implicit
/// (static, no Rigidbody2D) when the object only has colliders.
/// </summary>
internal sealed class BodyLink
{
    public readonly GameObject Object;
    public readonly Body Body;
    public readonly List<Collider2D> Colliders = new();

    /// <summary>The owning component; null for an implicit static body.</summary>
    public Rigidbody2D? Rigidbody;

    /// <summary>The world pose last written to or read from the transform; a different pose means code moved the object.</summary>
    public Vector2 SyncedPosition;
    public float SyncedRotation;

    /// <summary>The pose before the last physics step, for drawing between steps; equal to the synced pose after a teleport.</summary>
    public Vector2 PreviousPosition;
    public float PreviousRotation;

    /// <summary>Hierarchy depth, refreshed every step to order the write-back parents first.</summary>
    public int Depth;

    public BodyLink(GameObject obj, Body body)
    {
        Object = obj;
        Body = body;
    }
}
