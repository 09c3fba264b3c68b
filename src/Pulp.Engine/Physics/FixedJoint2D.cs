using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Joint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using WeldJoint = nkast.Aether.Physics2D.Dynamics.Joints.WeldJoint;

namespace Pulp.Engine.Physics;

/// <summary>Holds this body to the connected body (or the world) at the relative position and angle they had
/// when the joint was built, as if glued.</summary>
public sealed class FixedJoint2D : Joint2D
{
    internal override Joint CreateJoint(Body other, Body own)
    {
        var pivot = own.Position;
        return new WeldJoint(other, own, other.GetLocalPoint(pivot), own.GetLocalPoint(pivot), false)
        {
            CollideConnected = EnableCollision,
        };
    }
}
