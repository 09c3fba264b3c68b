using System.Numerics;
using Pulp.Engine.Core;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Joint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using RevoluteJoint = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;

namespace Pulp.Engine.Physics;

/// <summary>
/// Pins this body to the connected body (or the world) at <see cref="Anchor"/>, leaving it free to turn about that
/// point, optionally driven by a motor. The connected side is pinned at the same world point as it was when the joint
/// was built.
/// </summary>
public sealed class HingeJoint2D : Joint2D
{
    [SceneField] private Vector2 _anchor;
    [SceneField] private bool _useMotor;
    [SceneField] private JointMotor2D _motor;

    /// <summary>The pivot in this object's local space; (0, 0) is the object's origin.</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set
        {
            if (_anchor == value) return;
            _anchor = value;
            Rebuild();
        }
    }

    /// <summary>Whether <see cref="Motor"/> drives the hinge. Takes effect at once.</summary>
    public bool UseMotor
    {
        get => _useMotor;
        set
        {
            _useMotor = value;
            if (AetherJoint is RevoluteJoint j) ApplyMotor(j);
        }
    }

    /// <summary>The motor settings (a copy; assign a changed copy back). Positive speed turns this body
    /// counter-clockwise relative to the connected body. Takes effect at once.</summary>
    public JointMotor2D Motor
    {
        get => _motor;
        set
        {
            _motor = value;
            if (AetherJoint is RevoluteJoint j) ApplyMotor(j);
        }
    }

    /// <summary>This body's turn relative to the connected body since the joint was built, in degrees.</summary>
    public float JointAngle => AetherJoint is RevoluteJoint j ? j.JointAngle * AetherConvert.RadToDeg : 0f;

    /// <summary>This body's turning speed relative to the connected body, in degrees per second.</summary>
    public float JointSpeed => AetherJoint is RevoluteJoint j ? j.JointSpeed * AetherConvert.RadToDeg : 0f;

    internal override Joint CreateJoint(Body other, Body own)
    {
        var pivot = Transform.TransformPoint(_anchor).ToAether();
        var joint = new RevoluteJoint(other, own, other.GetLocalPoint(pivot), own.GetLocalPoint(pivot), false)
        {
            CollideConnected = EnableCollision,
        };
        ApplyMotor(joint);
        return joint;
    }

    private void ApplyMotor(RevoluteJoint joint)
    {
        joint.MotorSpeed = _motor.MotorSpeed * AetherConvert.DegToRad;
        joint.MaxMotorTorque = _motor.MaxMotorTorque;
        joint.MotorEnabled = _useMotor;
        joint.BodyA.Awake = true;
        joint.BodyB.Awake = true;
    }
}
