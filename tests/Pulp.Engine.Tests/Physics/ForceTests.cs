/*
 * Checks how forces, impulses, torque, gravity and drag change a body's velocity over a known
 * number of fixed steps. Expected values come from simple formulas, such as force / mass * Dt for
 * a force, and are compared after Step has run. Most tests switch gravity off so that the effect
 * under test stands alone. Angular velocity is in degrees per second.
 */
using System.Numerics;
using Pulp.Engine.Physics;

namespace Pulp.Engine.Tests.Physics;

public sealed class ForceTests
{
    /// <summary>
    /// Seconds per fixed step, used in the expected values and to build frames shorter than a step.
    /// It has to match the step the runtime uses, or those values go wrong.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Speed is the summed force / mass * 0.02. In the last row (3 - 1) / 0.5 * 0.02 = 0.08.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 0f, 0.2f)]
    [InlineData(2f, 10f, 0f, 0.1f)]
    [InlineData(2f, 4f, 6f, 0.1f)]
    [InlineData(0.5f, 3f, -1f, 0.08f)]
    public void ForceActsForExactlyOneStep(float mass, float first, float second, float expectedSpeed)
    {
        using var s = new PhysicsScene(gravity: false);
        // A big collider: the body must still weigh exactly Mass, not what the shape's density makes.
        var rb = s.Ball("ball", 0, 0, radius: 1.5f);
        rb.Mass = mass;
        rb.AngularDrag = 0;

        rb.AddForce(new Vector2(first, 0));
        if (second != 0) rb.AddForce(new Vector2(second, 0));
        s.Step();
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);

        // Five more steps must leave the speed alone, which shows that the force was cleared after
        // its one step.
        s.Step(5);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
        Assert.Equal(0f, rb.Velocity.Y, 5);
    }

    [Fact]
    public void ForceWaitsForAFrameThatSteps()
    {
        using var s = new PhysicsScene(gravity: false);
        var rb = s.Ball("ball", 0, 0);
        rb.Mass = 2;

        rb.AddForce(new Vector2(0, 10));
        s.Runtime.Frame(Dt / 2); // too short for a step
        Assert.Equal(0f, rb.Velocity.Y);

        // The two half frames add up to 0.02 seconds, so the step runs now and the waiting force
        // gives 10 / 2 * 0.02 = 0.1.
        s.Runtime.Frame(Dt / 2);
        Assert.Equal(0.1f, rb.Velocity.Y, 4);
        s.Step(3);
        Assert.Equal(0.1f, rb.Velocity.Y, 4);
    }

    [Fact]
    public void ForceGivenBeforeTheBodyExistsActsInItsFirstStep()
    {
        using var s = new PhysicsScene(gravity: false);
        var rb = s.Ball("ball", 0, 0);
        rb.Mass = 2;
        rb.Enabled = false;

        rb.AddForce(new Vector2(10, 0));
        // This step passes while the body is disabled, and must neither use up the force nor drop
        // it.
        s.Step();
        rb.Enabled = true;
        Assert.Equal(0f, rb.Velocity.X);
        // Two steps tell a single push from a repeated one: 10 / 2 * 0.02 = 0.1 for one, 0.2 if
        // the force acted in both.
        s.Step(2);
        Assert.Equal(0.1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void ImpulseChangesVelocityAtOnce()
    {
        using var s = new PhysicsScene(gravity: false);
        var rb = s.Ball("ball", 0, 0);
        rb.Mass = 2;

        // An impulse changes velocity by impulse / mass with no step needed: 3 / 2 = 1.5 and -1 /
        // 2 = -0.5.
        rb.AddForce(new Vector2(3, -1), ForceMode2D.Impulse);
        Assert.Equal(1.5f, rb.Velocity.X, 5);
        Assert.Equal(-0.5f, rb.Velocity.Y, 5);
        s.Step(4);
        Assert.Equal(1.5f, rb.Velocity.X, 4);
    }

    [Fact]
    public void TorqueActsForOneStepThenSpinStays()
    {
        using var s = new PhysicsScene(gravity: false);
        var rb = s.Ball("ball", 0, 0);
        // With angular drag the spin would fade during the later steps, and the equal and opposite
        // torque would not bring it back to zero.
        rb.AngularDrag = 0;

        rb.AddTorque(5f);
        s.Step();
        float spin = rb.AngularVelocity;
        Assert.True(spin > 0, $"counter-clockwise torque gave {spin}");
        s.Step(5);
        Assert.Equal(spin, rb.AngularVelocity, 3);

        rb.AddTorque(-5f);
        s.Step();
        Assert.Equal(0f, rb.AngularVelocity, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void GravityScalesPerBodyAndIgnoresMass(float scale)
    {
        using var s = new PhysicsScene();
        var light = s.Ball("light", -5, 0);
        var heavy = s.Ball("heavy", 5, 0);
        light.GravityScale = heavy.GravityScale = scale;
        heavy.Mass = 40;

        s.Step(10);

        // Speed after ten steps is gravity * scale * 0.2 seconds, so -1.962 at scale 1. Mass does
        // not appear, which is why the body of mass 40 must match the light one.
        float expected = -9.81f * scale * 10 * Dt;
        Assert.Equal(expected, light.Velocity.Y, 3);
        Assert.Equal(expected, heavy.Velocity.Y, 3);
        Assert.Equal(scale == 0 ? 0f : light.Position.Y, heavy.Position.Y, 4);
        if (scale == 0) Assert.Equal(0f, light.Position.Y);
        else Assert.True(light.Position.Y < 0);
    }

    [Fact]
    public void WorldGravityCanChange()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball("ball", 0, 0);
        // The new vector replaces the downward default as a whole, so no vertical speed may
        // appear.
        s.Physics.Gravity = new Vector2(3, 0);

        s.Step(10);

        Assert.Equal(3f * 10 * Dt, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(5f)]
    public void LinearDragSlowsByItsRatePerSecond(float drag)
    {
        using var s = new PhysicsScene(gravity: false);
        var rb = s.Ball("ball", 0, 0);
        rb.LinearDrag = drag;
        rb.Velocity = new Vector2(5, 0);

        s.Step(50);

        // Aether damps by (1 - dt * drag) per step.
        float expected = 5f * MathF.Pow(1f - Dt * drag, 50);
        Assert.Equal(expected, rb.Velocity.X, 3);
        // A looser check that does not depend on the damping formula: after 1 second the speed
        // must be below what half the drag rate would leave. For drag 1 that is about 1.82 against
        // a limit of 3.03.
        if (drag > 0) Assert.True(rb.Velocity.X < 5f * MathF.Exp(-drag * 0.5f));
    }

    [Fact]
    public void AngularDragSlowsSpin()
    {
        using var s = new PhysicsScene(gravity: false);
        var free = s.Ball("free", -3, 0);
        var dragged = s.Ball("dragged", 3, 0);
        free.AngularDrag = 0;
        dragged.AngularDrag = 3;
        free.AngularVelocity = dragged.AngularVelocity = 180;

        s.Step(25);

        Assert.Equal(180f, free.AngularVelocity, 2);
        // Decay at rate 3 for half a second leaves roughly 180 * e^-1.5, about 40, so the range
        // accepts small differences in how damping is applied.
        Assert.InRange(dragged.AngularVelocity, 1f, 90f);
    }

    [Theory]
    [InlineData(BodyType.Static)]
    [InlineData(BodyType.Kinematic)]
    public void OnlyDynamicBodiesRespondToForcesAndGravity(BodyType type)
    {
        using var s = new PhysicsScene();
        var rb = s.Ball("ball", 0, 0, type: type);

        // The plain force and the impulse take different routes, one waiting for a step and one
        // acting at once, so both are tried on a body that must ignore them.
        rb.AddForce(new Vector2(100, 0));
        rb.AddForce(new Vector2(100, 0), ForceMode2D.Impulse);
        s.Step(5);

        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(Vector2.Zero, rb.Position);
    }

    [Fact]
    public void KinematicBodyMovesByItsVelocity()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball("knife", 0, 0, type: BodyType.Kinematic);
        rb.Velocity = new Vector2(0, 10);
        rb.AngularVelocity = 90;

        s.Step(50);

        // 50 steps are 1 second, so the body covers 10 units and turns 90 degrees. Gravity is on
        // and must not bend the path.
        Assert.Equal(10f, rb.Position.Y, 2);
        Assert.Equal(10f, rb.Transform.Position.Y, 2);
        Assert.Equal(90f, rb.Transform.Rotation, 1);
    }
}
