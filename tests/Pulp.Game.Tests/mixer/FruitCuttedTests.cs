/*
 * Follows a freshly cut piece through the change FruitCutted makes after SolidDelay. Small scenes
 * are built by hand, one with a body and a trigger collider and one with neither, and then stepped
 * past the delay. Until then the piece keeps its layer, trigger and drag; afterwards all three
 * have changed.
 */
using Pulp.Engine.Core;
using Pulp.Engine.Physics;
using Pulp.Game.Mixer;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Mixer;

public class FruitCuttedTests
{
    [Fact]
    public void PieceBecomesSolidOnThePiecesLayerWithoutDragAfterTwoTenths()
    {
        using var g = new GameFixture(loadScene: false);
        GameObject piece = null!;
        g.Load(scene =>
        {
            piece = scene.CreateObject("Piece");
            var body = piece.AddComponent<Rigidbody2D>();
            body.GravityScale = 0f;
            // Any drag other than zero will do; it makes the later drop to 0 visible.
            body.LinearDrag = 1.2f;
            piece.AddComponent<CircleCollider2D>().IsTrigger = true;
            piece.AddComponent<FruitCutted>();
        });
        g.Step();
        float startedAt = g.Time;
        var rb = piece.GetComponent<Rigidbody2D>()!;
        var col = piece.GetComponent<Collider2D>()!;

        // Stops 0.03 s short of the delay, and the next loop runs 0.03 s past it, so frame
        // rounding cannot decide the result.
        while (g.Time - startedAt < FruitCutted.SolidDelay - 0.03f)
        {
            g.Step();
            Assert.Equal(0, piece.Layer);
            Assert.True(col.IsTrigger);
            Assert.Equal(1.2f, rb.LinearDrag);
        }
        while (g.Time - startedAt < FruitCutted.SolidDelay + 0.03f) g.Step();

        Assert.Equal(FruitCutted.PieceLayer, piece.Layer);
        Assert.False(col.IsTrigger);
        Assert.Equal(0f, rb.LinearDrag);
    }

    [Fact]
    public void PieceWithoutBodyOrColliderOnlyChangesLayer()
    {
        using var g = new GameFixture(loadScene: false);
        GameObject piece = null!;
        g.Load(scene =>
        {
            piece = scene.CreateObject("Bare");
            piece.AddComponent<FruitCutted>();
        });
        // The missing body and collider must not stop the layer change or throw.
        g.StepSeconds(0.3f);
        Assert.Equal(FruitCutted.PieceLayer, piece.Layer);
    }
}
