/*
 * Checks that scene objects and their physics bodies stay in step in both directions. Changes made
 * to a transform reach the body on the next step, the body's own setters act at once, and after a
 * step the simulated pose is written back to the transform. BodyCount is the measure for lifetime:
 * it shows whether disabling, destroying, copying or loading a scene adds, keeps or drops bodies.
 * Many expected values rest on a step of 0.02 s and a ball radius of 0.5, so changing either
 * default breaks them.
 */
using System.Numerics;
using Pulp.Engine.Physics;

namespace Pulp.Engine.Tests.Physics;

public sealed class BodySyncTests
{
    [Theory]
    [InlineData(BodyType.Dynamic)]
    [InlineData(BodyType.Kinematic)]
    public void MovingTheTransformTeleportsTheBodyAndKeepsItsVelocity(BodyType type)
    {
        using var s = new PhysicsScene(gravity: false);
        var rb = s.Ball("ball", 0, 0, type: type);
        rb.Velocity = new Vector2(1, 0);
        s.Step(5);

        rb.Transform.Position = new Vector3(10, 5, 2);
        rb.Transform.Rotation = 30;
        s.Step();

        // The teleport is applied before the simulation, which then moves the body for one step:
        // 10 + 1 * 0.02 = 10.02. The five earlier steps leave no trace in the position.
        Assert.Equal(10.02f, rb.Position.X, 3);
        Assert.Equal(5f, rb.Position.Y, 3);
        Assert.Equal(30f, rb.Rotation, 2);
        Assert.Equal(new Vector2(1, 0), rb.Velocity);
        Assert.Equal(2f, rb.Transform.Position.Z);
    }

    [Fact]
    public void PositionSetterMovesObjectAndBodyAtOnce()
    {
        using var s = new PhysicsScene(gravity: false);
        var rb = s.Ball("ball", 0, 0);
        // Physics is flat, so the setter has to carry this depth over and not reset it to 0.
        rb.Transform.Position = new Vector3(0, 0, -4);

        // No step follows before the checks, so both the body and the transform must have changed
        // inside the setters.
        rb.Position = new Vector2(3, 4);
        rb.Rotation = 45;

        Assert.Equal(new Vector2(3, 4), rb.Position);
        Assert.Equal(45f, rb.Rotation, 4);
        Assert.Equal(new Vector3(3, 4, -4), rb.Transform.Position);
        Assert.Equal(45f, rb.Transform.Rotation);
    }

    [Fact]
    public void ImplicitStaticBodyFollowsItsObject()
    {
        using var s = new PhysicsScene(gravity: false);
        var zone = s.Box("zone", 10, 0, 1, 1, trigger: true);
        var log = zone.GameObject.AddComponent<TriggerLog>();
        s.Ball("ball", 0, 0);
        s.Step(3);
        Assert.Empty(log.Entered);

        // Moving the transform is all that happens here; the overlap is found only if the step
        // brings the zone's body along first.
        zone.Transform.Position = new Vector3(0.2f, 0, 0);
        s.Step();

        Assert.Single(log.Entered);
    }

    [Fact]
    public void ColliderOnAChildFollowsAMovingParent()
    {
        using var s = new PhysicsScene(gravity: false);
        var knife = s.Ball("knife", 0, 0, type: BodyType.Kinematic);
        knife.Velocity = new Vector2(0, 5);
        var blade = s.Object("blade", 0, 1, knife.GameObject).AddComponent<BoxCollider2D>();
        blade.IsTrigger = true;
        blade.Size = new Vector2(0.2f, 0.5f);
        var target = s.Ball("target", 0, 4);
        var log = target.GameObject.AddComponent<TriggerLog>();

        // The blade's tip starts at 1 + 0.25 = 1.25 and rises 5 per second. After 15 steps (0.3 s)
        // it is at 2.75, and after 25 (0.5 s) at 3.75, past the target's lower edge at 3.5. The
        // knife's own circle only gets to 3, so the blade is the one collider logged.
        s.Step(15); // blade tip reaches 3.5 at 0.45 s
        Assert.Empty(log.Entered);
        s.Step(10);

        Assert.Equal(new Collider2D[] { blade }, log.Entered);
    }

    [Fact]
    public void WriteBackKeepsDepth()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball("ball", 0, 0);
        rb.Transform.Position = new Vector3(0, 0, 7);

        s.Step(10);

        // The fall shows that a write-back really took place; without it the unchanged depth would
        // prove nothing.
        Assert.True(rb.Transform.Position.Y < 0);
        Assert.Equal(7f, rb.Transform.Position.Z);
    }

    /// <summary>
    /// The child starts at world (3, 1) and moves up 1 in 50 steps (1 s), to (3, 2), while the
    /// parent turns 90 degrees. Each body's pose is in world space, so the parent's turn must not
    /// carry the child along: that would swing its starting offset round to (1, 3). AngularDrag is
    /// 0 so that the turn is a full 90.
    /// </summary>
    [Fact]
    public void ChildBodyUnderARotatingParentEndsWherePhysicsPutsIt()
    {
        using var s = new PhysicsScene(gravity: false);
        var parent = s.Ball("parent", 1, 1);
        parent.AngularDrag = 0;
        parent.AngularVelocity = 90;
        var child = s.Ball("child", 2, 0, parent: parent.GameObject);
        child.Velocity = new Vector2(0, 1);

        s.Step(50);

        Assert.Equal(90f, parent.Transform.Rotation, 1);
        var world = child.Transform.Position;
        Assert.Equal(3f, world.X, 3);
        Assert.Equal(2f, world.Y, 3);
        Assert.Equal(0f, child.Transform.Rotation, 2);
        Assert.True(Vector2.Distance(new Vector2(3, 2), child.Position) < 1e-3f);
        // The child's local pose absorbs the parent's turn.
        Assert.Equal(-90f, child.Transform.LocalRotation, 1);
    }

    [Fact]
    public void BodyTypeChangesLiveOnTheSameBody()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball("ball", 0, 0);
        s.Step(10);
        Assert.True(rb.Velocity.Y < 0);

        // Turning static has to clear the falling velocity at once. The count of 1 shows that no
        // second body is left behind by the change.
        rb.BodyType = BodyType.Static;
        Assert.Equal(Vector2.Zero, rb.Velocity);
        float y = rb.Position.Y;
        s.Step(10);
        Assert.Equal(y, rb.Position.Y);
        Assert.Equal(1, s.Physics.BodyCount);

        rb.BodyType = BodyType.Dynamic;
        s.Step(10);
        Assert.True(rb.Position.Y < y);
        Assert.Equal(1, s.Physics.BodyCount);
    }

    /// <summary>
    /// A Rigidbody2D counts as a body even without a collider. The counts are read right after each
    /// change, so creation and removal do not wait for a step.
    /// </summary>
    [Fact]
    public void BodyExistsOnlyWhileEnabledAndActive()
    {
        using var s = new PhysicsScene();
        var go = s.Object("bare", 0, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        Assert.Equal(1, s.Physics.BodyCount);

        rb.Enabled = false;
        Assert.Equal(0, s.Physics.BodyCount);
        s.Step(10);
        Assert.Equal(0f, go.Transform.Position.Y);

        rb.Enabled = true;
        go.SetActive(false);
        Assert.Equal(0, s.Physics.BodyCount);

        go.SetActive(true);
        Assert.Equal(1, s.Physics.BodyCount);
        s.Step(10);
        Assert.True(go.Transform.Position.Y < 0);

        s.Scene.Destroy(go);
        Assert.Equal(0, s.Physics.BodyCount);
        // Stepping once more after the removal shows that the simulation no longer reaches for the
        // destroyed object.
        s.Step();
    }

    /// <summary>
    /// Without its Rigidbody2D the ball's collider still needs a body, a static one, so the count
    /// is 2. The dropped ball comes to rest on it with its centre one unit up, which is two radii
    /// of 0.5. Enabling the ball again replaces the static body, so the count stays at 2.
    /// </summary>
    [Fact]
    public void DisabledRigidbodyLeavesItsCollidersStatic()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", 0, 0);
        ball.Enabled = false;
        var dropped = s.Ball("dropped", 0, 2);

        s.Step(60);

        Assert.Equal(2, s.Physics.BodyCount);
        Assert.Equal(Vector3.Zero, ball.Transform.Position);
        Assert.Equal(1f, dropped.Position.Y, 1);

        ball.Enabled = true;
        s.Step(20);
        Assert.True(ball.Position.Y < 0);
        Assert.Equal(2, s.Physics.BodyCount);
    }

    [Fact]
    public void CopyOfADynamicBodyIsDynamicWithItsOwnBody()
    {
        using var s = new PhysicsScene();
        var template = s.Ball("piece", 0, 0, radius: 0.3f);
        template.Mass = 3;
        template.GravityScale = 0.5f;
        template.LinearDrag = 0.25f;
        template.GameObject.SetActive(false);
        Assert.Equal(0, s.Physics.BodyCount);

        var copyObject = s.Scene.Instantiate(template.GameObject, new Vector3(5, 5, 0));
        // The copy takes over the template's inactive state and has to be switched on before it
        // gets a body.
        copyObject.SetActive(true);
        var copy = copyObject.GetComponent<Rigidbody2D>()!;

        Assert.NotSame(template, copy);
        Assert.Equal(BodyType.Dynamic, copy.BodyType);
        Assert.Equal(3f, copy.Mass);
        Assert.Equal(0.5f, copy.GravityScale);
        Assert.Equal(0.25f, copy.LinearDrag);
        Assert.Equal(0.3f, copyObject.GetComponent<CircleCollider2D>()!.Radius);
        Assert.Equal(1, s.Physics.BodyCount);

        var second = s.Scene.Instantiate(copyObject, new Vector3(-5, 5, 0)).GetComponent<Rigidbody2D>()!;
        // Set after the second copy was made, so only the first may drift sideways. The second
        // falls straight down at x = -5, and the inactive template does not move at all.
        copy.Velocity = new Vector2(4, 0);
        s.Step(10);

        Assert.Equal(2, s.Physics.BodyCount);
        Assert.True(copy.Position.X > 5);
        Assert.Equal(-5f, second.Position.X, 4);
        Assert.True(second.Position.Y < 5);
        Assert.Equal(Vector3.Zero, template.Transform.Position);
    }

    [Fact]
    public void ObjectKeptAcrossALoadKeepsFalling()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("kept", 0, 0);
        ball.GameObject.KeepAcrossLoads = true;
        s.Step(5);
        float y = ball.Position.Y;

        s.Runtime.LoadScene(new EmptySceneBuilder());
        s.Step(5);

        // s.Scene is the newly loaded scene by now, so the ball must have moved over to it. One
        // body means that it was neither lost nor doubled on the way, and the lower y that it is
        // still simulated.
        Assert.Same(ball.Scene, s.Scene);
        Assert.Equal(1, s.Physics.BodyCount);
        Assert.True(ball.Position.Y < y);
    }
}
