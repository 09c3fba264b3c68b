/*
 * Checks when a trigger collider reports an overlap, to whom and how often, and that handlers may
 * change the scene while it is being reported. A test builds a PhysicsScene, hangs TriggerLog
 * components on the objects of interest, steps some frames and then reads the recorded entries and
 * the state of the bodies. One frame is one physics step of 0.02 s, so 50 steps make a second.
 * Creation order matters here, because of two overlapping colliders the older is told first.
 */
using System.Numerics;
using Pulp.Engine.Physics;

namespace Pulp.Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void FallingBodyEntersZoneOnceEachWay()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", 0, 0, 4, 1, trigger: true);
        var zoneLog = zone.GameObject.AddComponent<TriggerLog>();
        var ball = s.Ball("ball", 0, 3);
        var ballLog = ball.GameObject.AddComponent<TriggerLog>();
        var ballCollider = ball.GetComponent<CircleCollider2D>()!;

        // In two seconds the ball, 0.5 in radius, drops from y = 3 past the zone, which spans −0.5
        // to 0.5. One entry in each log shows that both sides of the pair are told.
        s.Step(100);

        Assert.True(ball.Position.Y < -5, "the ball should have fallen through");
        Assert.Equal(new Collider2D[] { ballCollider }, zoneLog.Entered);
        Assert.Equal(new Collider2D[] { zone }, ballLog.Entered);
    }

    [Fact]
    public void OlderColliderHearsFirst()
    {
        using var s = new PhysicsScene();
        var heard = new List<string>();
        // The ball is made before the zone here, so its handler must run first; creating them the
        // other way round would reverse the expected list.
        var ball = s.Ball("ball", 0, 3);
        ball.GameObject.AddComponent<TriggerLog>().React = (self, _) => heard.Add(self.GameObject.Name);
        var zone = s.Box("zone", 0, 0, 4, 1, trigger: true);
        zone.GameObject.AddComponent<TriggerLog>().React = (self, _) => heard.Add(self.GameObject.Name);

        s.Step(60);

        Assert.Equal(new[] { "ball", "zone" }, heard);
    }

    [Fact]
    public void LeavingAndComingBackEntersAgain()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", 0, 0, 4, 1, trigger: true);
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var ball = s.Ball("ball", 0, 3);

        s.Step(60);
        Assert.Single(log.Entered);

        // Lifting the ball out ends the overlap, and clearing its velocity makes the second fall
        // start from rest like the first, so 60 steps are enough again.
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.Velocity = Vector2.Zero;
        s.Step(60);

        Assert.Equal(2, log.Entered.Count);
    }

    [Fact]
    public void LastingOverlapIsReportedOnce()
    {
        using var s = new PhysicsScene(gravity: false);
        var zone = s.Box("zone", 0, 0, 4, 4, trigger: true);
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var ball = s.Ball("ball", 0, 0);
        // At 0.5 m/s the ball moves 0.5 m in 50 steps and stays well within the zone's half width
        // of 2, which makes one unbroken overlap.
        ball.Velocity = new Vector2(0.5f, 0);

        s.Step(50);

        Assert.Single(log.Entered);
    }

    [Fact]
    public void FastBodyCrossingAThinZoneInOneStepIsNotMissed()
    {
        using var s = new PhysicsScene(gravity: false);
        var zone = s.Box("zone", 0, 0, 1, 1, trigger: true);
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var ball = s.Ball("ball", 3, 0, radius: 0.1f);
        ball.Velocity = new Vector2(-50, 0); // one metre per step: only the pose at x = 0 overlaps

        // Two steps bring the ball from x = 3 to 1, its left edge at 0.9 still clear of the zone's
        // edge at 0.5. The third puts it at 0 and the eighth at −5.
        s.Step(2);
        Assert.Empty(log.Entered);
        s.Step(6);

        Assert.Single(log.Entered);
        Assert.True(ball.Position.X < -4);
    }

    [Fact]
    public void TriggerDoesNotPushABody()
    {
        using var s = new PhysicsScene();
        s.Box("zone", 0, 0, 4, 1, trigger: true);
        var through = s.Ball("through", 0, 2);
        // A control: same height and same fall, but at x = 20, far outside the zone, so a push or
        // drag from the trigger would show up as a difference.
        var free = s.Ball("free", 20, 2);

        s.Step(60);

        Assert.Equal(free.Velocity.Y, through.Velocity.Y, 4);
        Assert.Equal(free.Position.Y, through.Position.Y, 4);
        Assert.Equal(0f, through.Velocity.X, 5);
    }

    [Fact]
    public void DynamicTriggerOnABodyReportsToo()
    {
        using var s = new PhysicsScene();
        var ground = s.Box("ground", 0, -1, 10, 1);
        var groundLog = ground.GameObject.AddComponent<TriggerLog>();
        var ball = s.Ball("sensor", 0, 2);
        ball.GetComponent<CircleCollider2D>()!.IsTrigger = true;

        s.Step(60);

        Assert.Single(groundLog.Entered);
        // At y = −2 the ball's top is at −1.5, level with the ground's underside, so anything
        // lower has passed right through.
        Assert.True(ball.Position.Y < -2, "a trigger passes through solid ground");
    }

    [Fact]
    public void TriggerThatBecomesSolidHoldsTheBody()
    {
        using var s = new PhysicsScene();
        var floor = s.Box("floor", 0, 0, 10, 1, trigger: true);
        var ball = s.Ball("ball", 0, 2);

        s.Step(5);
        floor.IsTrigger = false;
        s.Step(100);

        // The resting height is the floor's top at 0.5 plus the ball's radius of 0.5.
        Assert.Equal(1f, ball.Position.Y, 1);
        Assert.Equal(0f, ball.Velocity.Y, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyingAnObjectInsideTheHandlerIsSafe(bool destroySelf)
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", 0, 0, 4, 1, trigger: true);
        var log = zone.GameObject.AddComponent<TriggerLog>();
        log.React = (self, other) => self.Scene.Destroy(destroySelf ? self.GameObject : other.GameObject);
        var ball = s.Ball("ball", 0, 2);
        var ballLog = ball.GameObject.AddComponent<TriggerLog>();
        // Two bodies: the implicit static one of the zone and the ball's own.
        Assert.Equal(2, s.Physics.BodyCount);

        s.Step(60);

        Assert.Single(log.Entered);
        Assert.True(destroySelf ? zone.GameObject.IsDestroyed : ball.GameObject.IsDestroyed);
        Assert.Equal(1, s.Physics.BodyCount);
        // The zone is the older collider so it hears first; nobody is told about a collider already gone.
        Assert.Empty(ballLog.Entered);
        // The ball outlives the handler in this case alone, and with the zone gone it goes on
        // falling.
        if (destroySelf) Assert.True(ball.Position.Y < -5);
    }

    [Fact]
    public void HandlerMayDisableColliderAndChangeBodies()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", 0, 0, 4, 1, trigger: true);
        var log = zone.GameObject.AddComponent<TriggerLog>();
        log.React = (self, other) =>
        {
            self.GetComponent<BoxCollider2D>()!.Enabled = false;
            var rb = other.AttachedBody!;
            // Gravity does not accelerate a kinematic body, so the velocity set below must still
            // be (1, 0) when the steps end.
            rb.BodyType = BodyType.Kinematic;
            rb.Velocity = new Vector2(1, 0);
        };
        var ball = s.Ball("ball", 0, 2);

        s.Step(60);

        Assert.Single(log.Entered);
        Assert.Equal(1f, ball.Velocity.X, 4);
        Assert.Equal(0f, ball.Velocity.Y, 4);
        // Disabling the zone's collider takes its implicit body out of the world, which leaves the
        // ball's.
        Assert.Equal(1, s.Physics.BodyCount);
    }

    [Fact]
    public void ReenabledColliderStillInsideEntersAgain()
    {
        using var s = new PhysicsScene(gravity: false);
        var zone = s.Box("zone", 0, 0, 4, 4, trigger: true);
        var log = zone.GameObject.AddComponent<TriggerLog>();
        s.Ball("ball", 0, 0);

        s.Step(3);
        // The ball stays at rest throughout; the steps taken without the collider end the overlap,
        // so enabling it again counts as a new enter.
        zone.Enabled = false;
        s.Step(3);
        zone.Enabled = true;
        s.Step(3);

        Assert.Equal(2, log.Entered.Count);
    }

    [Fact]
    public void InactiveObjectTakesNoPart()
    {
        using var s = new PhysicsScene(gravity: false);
        var zone = s.Box("zone", 0, 0, 4, 4, trigger: true);
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var ball = s.Ball("ball", 0, 0);
        ball.GameObject.SetActive(false);

        s.Step(3);
        Assert.Empty(log.Entered);
        Assert.Equal(1, s.Physics.BodyCount);

        ball.GameObject.SetActive(true);
        s.Step(1);
        Assert.Single(log.Entered);
    }
}
