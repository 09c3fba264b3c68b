namespace Pulp.Engine.Physics;

/// <summary>The motor of a <see cref="HingeJoint2D"/>.</summary>
public struct JointMotor2D
{
    /// <summary>Target speed in degrees per second; positive turns the joint's own body counter-clockwise
    /// relative to the connected body (or the world).</summary>
    public float MotorSpeed;

    /// <summary>Most torque (newton metres) the motor may use to reach <see cref="MotorSpeed"/>.</summary>
    public float MaxMotorTorque;

    public JointMotor2D(float motorSpeed, float maxMotorTorque)
    {
        MotorSpeed = motorSpeed;
        MaxMotorTorque = maxMotorTorque;
    }
}
