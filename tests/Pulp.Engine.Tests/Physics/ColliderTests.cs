/*
 * Drops bodies onto a ground slab in a real stepped world and checks where they come to rest,
 * whether contacts exist and how colliders react to edits. A test builds its objects through
 * PhysicsScene, advances time with Step and then reads the body's pose or the world's contact and
 * body counts. The ground box is centred at y = -0.5 with height 1, so its top is at y = 0 and a
 * rest height equals the distance from a body's centre to its lowest point.
 */
using System.Numerics;
using Pulp.Engine.Physics;

namespace Pulp.Engine.Tests.Physics;

public sealed class ColliderTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DisabledColliderMakesNoContact(bool groundEnabled)
    {
        using var s = new PhysicsScene();
        var ground = s.Box("ground", 0, -0.5f, 10, 1);
        ground.Enabled = groundEnabled;
        var ball = s.Ball("ball", 0, 2);

        s.Step(100);

        if (groundEnabled)
        {
            Assert.Equal(0.5f, ball.Position.Y, 1);
            Assert.Equal(1, s.Physics.ContactCount);
        }
        else
        {
            // 100 steps are 2 seconds, in which a free fall from y = 2 covers about 20 units, so
            // -5 leaves a wide margin.
            Assert.True(ball.Position.Y < -5, $"ball at {ball.Position.Y}");
            Assert.Equal(0, s.Physics.ContactCount);
        }
    }

    [Fact]
    public void DisablingAColliderLiveEndsItsContact()
    {
        using var s = new PhysicsScene();
        var ground = s.Box("ground", 0, -0.5f, 10, 1);
        var ball = s.Ball("ball", 0, 1);
        s.Step(50);
        Assert.Equal(1, s.Physics.ContactCount);

        // The ball already rests on the ground here, so disabling must remove a live contact as
        // well as prevent new ones.
        ground.Enabled = false;
        s.Step(50);

        Assert.Equal(0, s.Physics.ContactCount);
        Assert.True(ball.Position.Y < -1);
        Assert.Equal(0, s.Physics.BodyCount - 1); // the ground's implicit body went with its only collider
    }

    /// <summary>
    /// Rest height is the unscaled distance from centre to lowest point times scale: a box of scale
    /// 3 gives 0.5 * 3 = 1.5, and the offset circle gives 0.5 - 0.25 = 0.25.
    /// </summary>
    [Theory]
    [InlineData("circle", 1f, 0.5f)]
    [InlineData("circle", 2f, 1f)]
    [InlineData("box", 1f, 0.5f)]
    [InlineData("box", 3f, 1.5f)]
    [InlineData("turned-box", 1f, 0.7071f)]
    [InlineData("triangle", 1f, 0.5f)]
    [InlineData("triangle", 2f, 1f)]
    [InlineData("offset-circle", 1f, 0.25f)]
    public void ShapesRestOnTheGroundAtTheirScaledSize(string kind, float scale, float restHeight)
    {
        using var s = new PhysicsScene();
        s.Box("ground", 0, -0.5f, 20, 1);
        var go = s.Object(kind, 0, 3);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        // Body first here (the helpers add the collider first), so both orders are covered.
        var rb = go.AddComponent<Rigidbody2D>();
        // Without this the turned box could tip off its corner and settle on a side, at 0.5
        // instead of half its diagonal, 0.7071.
        rb.FixedRotation = true;
        switch (kind)
        {
            case "circle":
                go.AddComponent<CircleCollider2D>();
                break;
            case "offset-circle":
                var c = go.AddComponent<CircleCollider2D>();
                c.Offset = new Vector2(0, 0.25f);
                break;
            case "box":
                go.AddComponent<BoxCollider2D>();
                break;
            case "turned-box":
                go.AddComponent<BoxCollider2D>().Angle = 45;
                break;
            case "triangle":
                go.AddComponent<PolygonCollider2D>().Points = new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0, 0.5f) };
                break;
        }

        s.Step(150);

        // Aether keeps polygons a skin (about 1 cm) apart.
        Assert.InRange(rb.Position.Y, restHeight - 0.005f, restHeight + 0.03f);
    }

    [Fact]
    public void UnusablePolygonMakesNoFixtureUntilFixed()
    {
        using var s = new PhysicsScene();
        s.Box("ground", 0, -0.5f, 20, 1);
        var go = s.Object("piece", 0, 2);
        var polygon = go.AddComponent<PolygonCollider2D>();
        polygon.Points = new[] { new Vector2(0, 0), new Vector2(1, 0) };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.FixedRotation = true;

        // 45 steps are 0.9 seconds, enough to fall about 4 units from y = 2 and so pass the
        // ground's top if nothing stops the body.
        s.Step(45);
        Assert.True(rb.Position.Y < 0, "a two-point polygon collides with nothing");

        // The body is now below the ground's top, so it is lifted back and its fall speed cleared
        // before the usable square is tried on the same collider.
        rb.Position = new Vector2(0, 2);
        rb.Velocity = Vector2.Zero;
        polygon.Points = new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) };
        s.Step(100);

        Assert.Equal(0.5f, rb.Position.Y, 1);
    }

    [Fact]
    public void ResizingAColliderLiveRebuildsIt()
    {
        using var s = new PhysicsScene();
        s.Box("ground", 0, -0.5f, 20, 1);
        var ball = s.Ball("ball", 0, 1);
        s.Step(60);
        Assert.Equal(0.5f, ball.Position.Y, 1);

        // The grown circle reaches 1 unit into the ground, so the solver has to push the resting
        // ball up from 0.5 to 1.5.
        ball.GetComponent<CircleCollider2D>()!.Radius = 1.5f;
        s.Step(60);

        Assert.Equal(1.5f, ball.Position.Y, 1);
    }

    [Fact]
    public void AttachedBodyIsTheSameObjectsRigidbody()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", 0, 0);
        var ground = s.Box("ground", 0, -3, 5, 1);

        Assert.Same(ball, ball.GetComponent<CircleCollider2D>()!.AttachedBody);
        // The ground has a collider but no Rigidbody2D, and its implicit body is not reported as
        // an attached one.
        Assert.Null(ground.AttachedBody);
    }

    [Fact]
    public void BouncyColliderBounces()
    {
        using var s = new PhysicsScene();
        s.Box("ground", 0, -0.5f, 20, 1).Restitution = 1f;
        var ball = s.Ball("ball", 0, 3);
        ball.GetComponent<CircleCollider2D>()!.Restitution = 1f;

        float lowest = float.MaxValue;
        bool wentUpAgain = false;
        for (int i = 0; i < 80; i++)
        {
            s.Step();
            lowest = MathF.Min(lowest, ball.Position.Y);
            // The low point must come first, so upward speed counts only after the ball has
            // reached the ground. A fall of 2.5 units lands at about 7 units per second, so 3
            // allows for losses.
            if (lowest < 0.6f && ball.Velocity.Y > 3f) wentUpAgain = true;
        }

        Assert.True(wentUpAgain);
    }
}
