/*
 * Checks how a transform combines its local position, rotation and scale with those of its
 * parents, and how world values are turned back into local ones. Most tests get a parent and child
 * from Pair, change one of them and compare world and local values within Eps. Rotation is a
 * single angle in degrees, and positive angles turn +X towards +Y. Expected numbers are worked out
 * by hand where possible; the others are checked by a round trip.
 */
using System.Numerics;
using Pulp.Engine.Core;

namespace Pulp.Engine.Tests.Core;

public class TransformTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each axis, and the
    /// message shows both values.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Builds object C under P, with P's scale along Z fixed at 1. The caller must dispose the
    /// returned scene; tests do so through a separate using variable, since a deconstruction cannot
    /// declare one.
    /// </summary>
    private static (TestScene T, Transform Parent, Transform Child) Pair(
        float px, float py, float pDeg, float psx, float psy, float cx, float cy)
    {
        var t = new TestScene(s =>
        {
            var p = s.CreateObject("P");
            p.Transform.LocalPosition = new Vector3(px, py, 0);
            p.Transform.LocalRotation = pDeg;
            p.Transform.LocalScale = new Vector3(psx, psy, 1);
            s.CreateObject("C", p).Transform.LocalPosition = new Vector3(cx, cy, 0);
        });
        return (t, t.Get("P").Transform, t.Get("C").Transform);
    }

    /// <summary>
    /// In the fourth row the child at (1,1) is scaled by (2,1) to (2,1), turned 90° to (-1,2) and
    /// moved by (1,2) to (0,4). Rotating before scaling would give (-1,3) instead.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 1, 3, 4, 3, 4)]
    [InlineData(1, 2, 0, 1, 1, 3, 4, 4, 6)]
    [InlineData(1, 2, 90, 2, 2, 1, 0, 1, 4)]
    [InlineData(1, 2, 90, 2, 1, 1, 1, 0, 4)]       // scale before rotation
    [InlineData(0, 0, 180, 1, 1, 1, 2, -1, -2)]
    [InlineData(0, 0, -90, 1, 3, 1, 1, 3, -1)]
    [InlineData(0, 0, 0, -1, 1, 2, 0, -2, 0)]      // a flipped parent mirrors its children
    public void World_position_goes_through_the_parents_scale_rotation_and_position(
        float px, float py, float pDeg, float psx, float psy, float cx, float cy, float wx, float wy)
    {
        var (t, _, child) = Pair(px, py, pDeg, psx, psy, cx, cy);
        using var owned = t;
        AssertNear(new Vector3(wx, wy, 0), child.Position);
    }

    [Fact]
    public void World_position_goes_through_a_chain_of_parents()
    {
        using var t = new TestScene(s =>
        {
            var gp = s.CreateObject("GP");
            gp.Transform.LocalPosition = new Vector3(10, 0, 0);
            gp.Transform.LocalRotation = 180;
            var p = s.CreateObject("P", gp);
            p.Transform.LocalPosition = new Vector3(1, 0, 0);
            p.Transform.LocalRotation = 90;
            p.Transform.LocalScale = new Vector3(2, 2, 1);
            s.CreateObject("C", p).Transform.LocalPosition = new Vector3(0, 1, 0);
        });
        // C in P: (0,1)·2 rotated 90° = (−2,0), + (1,0) = (−1,0); in GP: rotated 180° = (1,0), + (10,0).
        AssertNear(new Vector3(11, 0, 0), t.Get("C").Transform.Position);
        // 180 + 90 + 0 is reported as 270, not wrapped to -90.
        Assert.Equal(270f, t.Get("C").Transform.Rotation, Eps);
        Assert.Equal(new Vector2(2, 2), t.Get("C").Transform.LossyScale);
    }

    /// <summary>
    /// The rows go from no transform at all to rotation with unequal scales, where an inverse
    /// applied in the wrong order would show.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 1)]
    [InlineData(3, -2, 30, 1, 1)]
    [InlineData(3, -2, 135, 2, 0.5f)]
    [InlineData(-7, 1, -60, 0.25f, 4)]
    public void Setting_the_world_position_under_a_parent_reads_back_the_same(float px, float py, float pDeg, float psx, float psy)
    {
        var (t, parent, child) = Pair(px, py, pDeg, psx, psy, 0, 0);
        using var owned = t;
        var target = new Vector3(5, -3, 0);
        // The setter must store a local position that the parent's transform maps onto the target.
        child.Position = target;
        AssertNear(target, child.Position);
        // The local position is the parent's inverse applied to the target.
        var back = parent.TransformPoint(new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
        AssertNear(target, new Vector3(back, 0));
        var local = parent.InverseTransformPoint(new Vector2(target.X, target.Y));
        AssertNear(new Vector3(local, 0), child.LocalPosition);
    }

    [Fact]
    public void World_rotation_adds_up_the_chain_and_can_be_set()
    {
        var (t, parent, child) = Pair(0, 0, 30, 1, 1, 0, 0);
        using var owned = t;
        child.LocalRotation = 15;
        Assert.Equal(45f, child.Rotation, Eps);
        // Setting a world angle stores the difference from the parent: 100 - 30 = 70.
        child.Rotation = 100;
        Assert.Equal(70f, child.LocalRotation, Eps);
        parent.Rotation = -10;
        // The child keeps its local 70 when the parent turns, so its world angle becomes -10 + 70
        // = 60.
        Assert.Equal(60f, child.Rotation, Eps);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_only_when_asked(bool keepWorld)
    {
        // The child starts at world (4,3): (1,0) doubled, turned 90° to (0,2), then moved by
        // (4,1).
        var (t, parent, child) = Pair(4, 1, 90, 2, 2, 1, 0);
        using var owned = t;
        var other = t.Scene.CreateObject("Other").Transform;
        other.LocalPosition = new Vector3(-3, 5, 0);
        other.LocalRotation = -45;
        child.LocalRotation = 10;
        var worldBefore = child.Position;
        var localBefore = child.LocalPosition;

        // The new parent differs in position, angle and scale from the old one, so keeping the
        // world pose and keeping the local pose give different results.
        child.SetParent(other, keepWorld);

        Assert.Same(other, child.Parent);
        Assert.Equal(0, parent.ChildCount);
        Assert.Same(child, other.GetChild(0));
        if (keepWorld)
        {
            AssertNear(worldBefore, child.Position);
            // The world angle was 90 + 10 = 100, so under a parent at -45 the local angle has to
            // become 145.
            Assert.Equal(100f, child.Rotation, Eps);
        }
        else
        {
            // Compared without tolerance, because the local values should be left untouched and
            // not recalculated.
            Assert.Equal(localBefore, child.LocalPosition);
            Assert.Equal(10f, child.LocalRotation);
        }
    }

    [Fact]
    public void Detaching_keeps_the_world_position_and_rotation()
    {
        var (t, parent, child) = Pair(4, 1, 90, 2, 2, 1, 0);
        using var owned = t;
        child.LocalRotation = 10;
        var world = child.Position;

        // Called without the second argument, which keeps the world pose.
        child.SetParent(null);

        Assert.Null(child.Parent);
        // With no parent, local and world are the same, so the old world position must now be the
        // local one.
        AssertNear(world, child.LocalPosition);
        Assert.Equal(100f, child.LocalRotation, Eps);
        Assert.Null(child.GameObject.Parent);
    }

    [Fact]
    public void Detaching_all_children_keeps_each_where_it_was()
    {
        var (t, parent, child) = Pair(4, 1, 90, 2, 2, 1, 0);
        using var owned = t;
        // A second child makes sure that removing one child during the detach does not skip the
        // next. Its world position is (2,1).
        var second = t.Scene.CreateObject("C2", parent.GameObject).Transform;
        second.LocalPosition = new Vector3(0, 1, 0);
        var w1 = child.Position;
        var w2 = second.Position;

        parent.DetachChildren();

        Assert.Equal(0, parent.ChildCount);
        AssertNear(w1, child.Position);
        AssertNear(w2, second.Position);
    }

    [Fact]
    public void Z_is_carried_through_the_hierarchy()
    {
        var (t, parent, child) = Pair(0, 0, 90, 2, 2, 1, 0);
        using var owned = t;
        parent.LocalPosition = new Vector3(0, 0, 2);
        child.LocalPosition = new Vector3(1, 0, 3);
        // Z values add up, 2 + 3, and the parent's turn in the plane does not affect them.
        Assert.Equal(5f, child.Position.Z);

        child.Position = new Vector3(0, 0, -1);
        // World -1 under a parent at Z 2 needs local -3; detaching below turns it back into -1.
        Assert.Equal(-3f, child.LocalPosition.Z);

        child.SetParent(null);
        Assert.Equal(-1f, child.LocalPosition.Z);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var (t, parent, child) = Pair(0, 0, 0, 1, 1, 0, 0);
        using var owned = t;
        // Both the direct child and the transform itself are refused as a parent, and the failed
        // calls leave the hierarchy as it was.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
        Assert.Null(parent.Parent);
    }

    [Fact]
    public void Points_map_to_world_and_back()
    {
        // Both levels have a rotation and unequal scales, so the way back has to undo the child
        // and the parent in the reverse order.
        var (t, _, child) = Pair(2, -1, 37, 1.5f, 0.75f, 0.5f, 3);
        using var owned = t;
        child.LocalRotation = -20;
        child.LocalScale = new Vector3(2, 1, 1);
        var p = new Vector2(0.3f, -4f);
        var back = child.InverseTransformPoint(child.TransformPoint(p));
        Assert.True(Vector2.Distance(p, back) < Eps, $"{back}");
    }

    [Fact]
    public void Every_change_bumps_the_version()
    {
        var (t, parent, child) = Pair(0, 0, 0, 1, 1, 0, 0);
        using var owned = t;
        int v = child.Version;
        child.LocalPosition = Vector3.One;
        child.LocalRotation = 5;
        child.LocalScale = new Vector3(2, 2, 2);
        child.SetParent(null);
        // Four changes were made, one of each kind. The check is a lower bound, since one change
        // may raise the version more than once.
        Assert.True(child.Version >= v + 4);
    }
}
