using Pulp.Engine.Core;
using Pulp.Engine.Physics;

namespace Pulp.Game.Motion;

/// <summary>
/// Spins its object through the hinge motor at a speed that changes at random moments (every 2.2 to 7.2 s),
/// and fastens every direct child's joint to this object's body so the children turn with it.
/// </summary>
public sealed class RandomRotation : Component
{
    public const float MinPause = 2.2f;
    public const float MaxPause = 7.2f;

    public HingeJoint2D? hinge;
    public JointMotor2D motor;
    [SceneField] public float[] RotSpeed = { 60f };

    protected override void Start()
    {
        var body = GetComponent<Rigidbody2D>();
        for (int i = 0; i < GameObject.ChildCount; i++)
        {
            var joint = GameObject.GetChild(i).GetComponent<Joint2D>();
            if (joint != null) joint.ConnectedBody = body;
        }
        ChangeRotation();
    }

    public void ChangeRotation()
    {
        hinge = GetComponent<HingeJoint2D>();
        if (hinge != null)
        {
            motor = hinge.Motor;
            float speed = Runtime.Random.Range(300, -300);
            if (!(speed > 100f) && !(speed < -100f) && RotSpeed.Length > 0)
                speed = RotSpeed[Runtime.Random.Range(0, RotSpeed.Length)];
            motor.MotorSpeed = speed;
            hinge.Motor = motor;
        }
        ScheduleRotationChange();
    }

    public void ScheduleRotationChange()
    {
        Invoke(ChangeRotation, Runtime.Random.Range(MinPause, MaxPause));
    }
}
