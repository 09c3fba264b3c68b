/*
 * Exercises hinge and fixed joints by stepping bodies and comparing their poses with the motion
 * the joint should allow. A joint sits on one body's object and ties it to ConnectedBody, or to a
 * fixed point in the world when that is null. Angles and motor speeds are in degrees, and 50 steps
 * make 1 second, so a speed can be read directly as the angle turned. Several tests change or
 * remove a joint's partner midway to check that the joint adapts while running.
 */
using System.Numerics;
using Pulp.Engine.Physics;

namespace Pulp.Engine.Tests.Physics;

public sealed class JointTests
{
    /// <summary>
    /// Adds a motor hinge with no ConnectedBody, so the wheel turns against the world unless the
    /// caller sets one. The high default torque lets the motor reach its speed almost at once,
    /// which the angle checks rely on.
    /// </summary>
    private static HingeJoint2D Hinge(Rigidbody2D rb, float speed, float torque = 1000f)
    {
        var hinge = rb.GameObject.AddComponent<HingeJoint2D>();
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D(speed, torque);
        return hinge;
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(45f)]
    public void MotorTurnsAtItsSpeedInDegrees(float speed)
    {
        using var s = new PhysicsScene();
        var wheel = s.Ball("wheel", 2, 1);
        var hinge = Hinge(wheel, speed);

        s.Step(50);

        Assert.Equal(speed, wheel.Transform.Rotation, 0);
        // The world does not turn, so the joint angle equals the wheel's own rotation.
        Assert.Equal(speed, hinge.JointAngle, 0);
        Assert.Equal(speed, wheel.AngularVelocity, 1);
        // No Anchor is set, so the wheel turns about its own centre and the hinge holds it there
        // against gravity.
        Assert.Equal(new Vector2(2, 1), wheel.Position);
    }

    [Fact]
    public void MotorChangesApplyLive()
    {
        using var s = new PhysicsScene(gravity: false);
        var wheel = s.Ball("wheel", 0, 0);
        var hinge = Hinge(wheel, 90);
        s.Step(25);

        var motor = hinge.Motor;
        motor.MotorSpeed = -180;
        hinge.Motor = motor;
        s.Step(25);
        // 25 steps at 90 turn the wheel +45 degrees, then 25 at -180 turn it -90, leaving -45.
        Assert.Equal(45f - 90f, wheel.Transform.Rotation, 0);

        hinge.UseMotor = false;
        // Without a motor the wheel would coast on, so its spin is cleared first. A motor still
        // running would turn it another 36 degrees in the ten steps.
        wheel.AngularVelocity = 0;
        s.Step(10);
        Assert.Equal(-45f, wheel.Transform.Rotation, 0);
    }

    [Fact]
    public void MotorSpeedIsRelativeToTheConnectedBody()
    {
        using var s = new PhysicsScene(gravity: false);
        var platter = s.Ball("platter", 0, 0, radius: 2f, type: BodyType.Kinematic);
        platter.AngularVelocity = 30;
        var wheel = s.Ball("wheel", 0, 0, radius: 0.5f);
        wheel.GameObject.Layer = 1;
        // The wheel lies inside the larger platter, so contacts between them would push it against
        // the hinge. Separate layers leave the joint as their sole link.
        s.Physics.IgnoreLayerCollision(0, 1);
        var hinge = Hinge(wheel, 60);
        hinge.ConnectedBody = platter;

        s.Step(50);

        Assert.Equal(30f, platter.Transform.Rotation, 0);
        // The platter's 30 degrees plus the motor's 60 relative to it make 90, while JointAngle
        // reports just the relative 60.
        Assert.Equal(90f, wheel.Transform.Rotation, 0);
        Assert.Equal(60f, hinge.JointAngle, 0);
    }

    [Fact]
    public void HingeToADynamicBodyKeepsThePivotTogether()
    {
        using var s = new PhysicsScene();
        var arm = s.Object("arm", 0, 0);
        arm.AddComponent<BoxCollider2D>().Size = new Vector2(2, 0.2f);
        var armBody = arm.AddComponent<Rigidbody2D>();
        arm.AddComponent<HingeJoint2D>().Anchor = new Vector2(-1, 0);
        var bob = s.Ball("bob", 1.5f, 0, radius: 0.5f);
        var link = bob.GameObject.AddComponent<HingeJoint2D>();
        // The bob's left edge, 1.5 - 0.5 = 1, coincides with the arm's right end, so the joint
        // starts with no gap to close.
        link.Anchor = new Vector2(-0.5f, 0);
        link.ConnectedBody = armBody;

        // Checked after every step, so a pivot that parts briefly and closes again also fails.
        for (int i = 0; i < 60; i++)
        {
            s.Step();
            var armEnd = arm.Transform.TransformPoint(new Vector2(1, 0));
            var bobPivot = bob.Transform.TransformPoint(new Vector2(-0.5f, 0));
            Assert.True(Vector2.Distance(armEnd, bobPivot) < 0.02f, $"step {i}: {armEnd} vs {bobPivot}");
            var armRoot = arm.Transform.TransformPoint(new Vector2(-1, 0));
            Assert.True(Vector2.Distance(armRoot, new Vector2(-1, 0)) < 0.02f, $"step {i}: arm root at {armRoot}");
        }
        Assert.True(bob.Position.Y < -0.5f, "the pendulum should swing down");
    }

    [Fact]
    public void HingeFallsBackToTheWorldWhenTheConnectedBodyIsDestroyed()
    {
        using var s = new PhysicsScene();
        var holder = s.Ball("holder", 0, 0, type: BodyType.Kinematic);
        var hanging = s.Ball("hanging", 2, 0);
        var hinge = hanging.GameObject.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(-2, 0);
        hinge.ConnectedBody = holder;
        s.Step(10);

        s.Scene.Destroy(holder.GameObject);
        s.Step(40);

        Assert.Null(hinge.ConnectedBody);
        var pivot = hanging.Transform.TransformPoint(new Vector2(-2, 0));
        // The holder stood at the origin, so the pivot's length is its drift. With no joint left,
        // the body would have fallen about 3 units in these 40 steps.
        Assert.True(pivot.Length() < 0.02f, $"pivot drifted to {pivot}");
        Assert.Equal(2f, hanging.Position.Length(), 1);
    }

    [Fact]
    public void JointFollowsAConnectedBodyThatIsMadeAgain()
    {
        using var s = new PhysicsScene();
        var holder = s.Ball("holder", 0, 0, type: BodyType.Kinematic);
        var hanging = s.Ball("hanging", 0, -2);
        var hinge = hanging.GameObject.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(0, 2);
        hinge.ConnectedBody = holder;
        s.Step(5);

        // Switching the object off and on replaces its body. No step runs in between, so the
        // hanging body does not fall free, and the velocity is set afterwards so that the new body
        // has it.
        holder.GameObject.SetActive(false);
        holder.Transform.Position = new Vector3(5, 0, 0);
        holder.GameObject.SetActive(true);
        holder.Velocity = new Vector2(0, 1);
        s.Step(50);

        // Rebuilt against the new body with the pivot where the hanging body's anchor was then.
        var pivot = hanging.Transform.TransformPoint(new Vector2(0, 2));
        // The holder climbs 1 unit in 1 second. A pivot left fixed in the world would stay near 0,
        // and a lost joint would let it drop.
        Assert.True(pivot.Y > 0.5f, $"pivot at {pivot} should rise with the holder");
    }

    [Fact]
    public void FixedJointHoldsTheRelativePose()
    {
        using var s = new PhysicsScene(gravity: false);
        var carrier = s.Ball("carrier", 0, 0, type: BodyType.Kinematic);
        carrier.AngularVelocity = 90;
        var stuck = s.Ball("stuck", 1.5f, 0, radius: 0.25f);
        // Set before the joint is added, so the 10 degrees become part of the pose it holds. After
        // a quarter turn the body is at 90 + 10 = 100 degrees and has moved from (1.5, 0) to (0,
        // 1.5).
        stuck.Transform.Rotation = 10;
        stuck.GameObject.AddComponent<FixedJoint2D>().ConnectedBody = carrier;

        s.Step(50);

        Assert.Equal(90f, carrier.Transform.Rotation, 0);
        Assert.Equal(100f, stuck.Transform.Rotation, 0);
        Assert.Equal(0f, stuck.Position.X, 1);
        Assert.Equal(1.5f, stuck.Position.Y, 1);
    }

    [Fact]
    public void JointNeedsBothBodiesAndAddsItsRigidbody()
    {
        using var s = new PhysicsScene();
        var go = s.Object("lonely", 3, 3);
        var hinge = go.AddComponent<HingeJoint2D>();
        var rb = go.GetComponent<Rigidbody2D>();
        Assert.NotNull(rb);

        s.Step(20);
        Assert.Equal(new Vector2(3, 3), rb!.Position);

        // Disabling the joint must release the body: 30 steps of free fall take it from y = 3 to
        // about 1.2.
        hinge.Enabled = false;
        s.Step(30);
        Assert.True(rb.Position.Y < 2);
    }
}
