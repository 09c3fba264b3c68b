/*
 * Checks the table of layer pairs that ignore each other, first through its getter and then by
 * whether a falling ball is stopped. Pairs work in either order and layers run from 0 to 31. The
 * last two tests change the table or an object's layer while the ball already rests on the ground,
 * so the change has to reach existing contacts too.
 */
namespace Pulp.Engine.Tests.Physics;

public sealed class LayerTests
{
    [Fact]
    public void EveryLayerCollidesByDefaultAndTheMatrixIsSymmetric()
    {
        using var s = new PhysicsScene();
        var physics = s.Physics;
        Assert.False(physics.GetIgnoreLayerCollision(0, 31));
        Assert.False(physics.GetIgnoreLayerCollision(7, 7));

        physics.IgnoreLayerCollision(4, 9);
        Assert.True(physics.GetIgnoreLayerCollision(4, 9));
        Assert.True(physics.GetIgnoreLayerCollision(9, 4));
        Assert.False(physics.GetIgnoreLayerCollision(4, 4));
        Assert.False(physics.GetIgnoreLayerCollision(9, 8));

        // Cleared with the arguments swapped, so the pair must be undone in both directions.
        physics.IgnoreLayerCollision(9, 4, ignore: false);
        Assert.False(physics.GetIgnoreLayerCollision(4, 9));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.IgnoreLayerCollision(32, 0));
    }

    /// <summary>
    /// The false rows ignore a pair sharing just one layer with the objects, which must leave their
    /// collision intact.
    /// </summary>
    [Theory]
    [InlineData(8, 9, 8, 9, true)]
    [InlineData(8, 9, 9, 8, true)]
    [InlineData(8, 9, 8, 10, false)]
    [InlineData(31, 0, 0, 31, true)]
    [InlineData(5, 5, 5, 5, true)]
    [InlineData(5, 5, 5, 6, false)]
    public void IgnoredLayersPassThroughSolidsAndTriggers(int ballLayer, int otherLayer, int ignoreA, int ignoreB, bool ignored)
    {
        using var s = new PhysicsScene();
        s.Physics.IgnoreLayerCollision(ignoreA, ignoreB);
        var zone = s.Box("zone", 0, 0, 4, 1, trigger: true);
        var ground = s.Box("ground", 0, -3.5f, 4, 1);
        zone.GameObject.Layer = otherLayer;
        ground.GameObject.Layer = otherLayer;
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var ball = s.Ball("ball", 0, 2);
        ball.GameObject.Layer = ballLayer;

        s.Step(120);

        // The ball falls through the trigger zone at y = 0 before it reaches the ground, whose top
        // is at -3, so one run covers both kinds of collider.
        Assert.Equal(ignored ? 0 : 1, log.Entered.Count);
        if (ignored) Assert.True(ball.Position.Y < -5, "fell through the ground");
        else Assert.Equal(-2.5f, ball.Position.Y, 1);
    }

    [Fact]
    public void MatrixChangeAppliesToExistingColliders()
    {
        using var s = new PhysicsScene();
        var ground = s.Box("ground", 0, -0.5f, 10, 1);
        ground.GameObject.Layer = 2;
        var ball = s.Ball("ball", 0, 1);
        ball.GameObject.Layer = 3;
        s.Step(50);
        Assert.Equal(0.5f, ball.Position.Y, 1);

        s.Physics.IgnoreLayerCollision(2, 3);
        s.Step(50);

        Assert.True(ball.Position.Y < -1);
    }

    [Fact]
    public void LayerChangeAppliesToTheObjectsColliders()
    {
        using var s = new PhysicsScene();
        s.Physics.IgnoreLayerCollision(0, 6);
        s.Box("ground", 0, -0.5f, 10, 1);
        var ball = s.Ball("ball", 0, 1);
        s.Step(50);
        // Both objects start on layer 0, so resting here shows that ignoring 0 with 6 leaves 0
        // with 0 colliding.
        Assert.Equal(0.5f, ball.Position.Y, 1);

        ball.GameObject.Layer = 6;
        s.Step(50);

        Assert.True(ball.Position.Y < -1);
    }
}
