/*
 * Compares the pose that GetDrawnPose gives for rendering with the pose physics holds. Time is
 * advanced with Runtime.Frame at display rates, so frames end partway between fixed steps and the
 * drawn pose lags physics by up to one step. Poses written by code are the exception: the written
 * part, position or rotation, is drawn at once while the other part goes on blending. The tests
 * also cover children of a body, fresh copies and the state dump.
 */
using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Physics;

namespace Pulp.Engine.Tests.Physics;

/// <summary>Bodies step at 50 Hz; frames at other rates draw them blended between the last two steps.</summary>
public sealed class InterpolationTests
{
    private static float DrawnX(PhysicsScene s, Rigidbody2D rb)
    {
        s.Physics.GetDrawnPose(rb, out var p, out _);
        return p.X;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(30)]
    public void A_body_at_constant_speed_is_drawn_advancing_evenly_every_frame(int hz)
    {
        using var s = new PhysicsScene(gravity: false);
        var rb = s.Ball("ball", 0, 0);
        rb.Velocity = new Vector2(3, 0);
        float dt = 1f / hz;
        // Runs a few steps first, so that two step poses exist to blend before measuring starts.
        // Even at 144 Hz ten frames last about 0.07 seconds, which is three steps.
        for (int i = 0; i < 10; i++) s.Runtime.Frame(dt);

        float last = DrawnX(s, rb), physicsLast = rb.Position.X;
        int physicsStill = 0;
        for (int i = 0; i < 3 * hz; i++)
        {
            s.Runtime.Frame(dt);
            float x = DrawnX(s, rb);
            // Every frame moves the picture by the same distance (speed × frame time); physics alone would stand still some frames.
            Assert.Equal(3f * dt, x - last, 3);
            // Drawn no further than where physics is, and never more than one step behind it.
            Assert.InRange(rb.Position.X - x, -1e-4f, 3f * GameRuntime.FixedStep + 1e-4f);
            // An exactly equal position means that no step ran during this frame.
            if (rb.Position.X == physicsLast) physicsStill++;
            last = x;
            physicsLast = rb.Position.X;
        }
        // At 60 Hz there are 50 steps for 60 frames, so about ten frames a second have none. At 30
        // Hz a frame lasts longer than a step, so there are no still frames to find and the check
        // is skipped.
        if (hz > 50) Assert.True(physicsStill > 0, "the physics pose stands still on some frames, which is what the blending hides");
    }

    [Fact]
    public void A_turning_body_is_drawn_at_a_blended_rotation_and_a_child_rides_along()
    {
        using var s = new PhysicsScene(gravity: false);
        var rb = s.Ball("wheel", 0, 0);
        // The rim has no body of its own, so its drawn pose has to come from the wheel's.
        var child = s.Object("rim", 1, 0, rb.GameObject);
        rb.AngularVelocity = 90f;
        for (int i = 0; i < 20; i++) s.Runtime.Frame(1f / 60f);

        s.Physics.GetDrawnPose(rb, out _, out float drawnRotation);
        float behind = rb.Rotation - drawnRotation;
        // The lag is at most one step of turning, 90 * 0.02 = 1.8 degrees, and is not negative
        // because drawing does not run ahead of physics.
        Assert.InRange(behind, 0f, 90f * GameRuntime.FixedStep + 0.01f);

        s.Physics.GetDrawnPose(child.Transform, out var rim, out float rimRotation);
        float rad = drawnRotation * MathF.PI / 180f;
        // The rim sits 1 unit from the wheel's centre at the origin, so its drawn place is the
        // cosine and sine of the drawn angle. Using the physics angle here would fail by the lag.
        Assert.Equal(MathF.Cos(rad), rim.X, 3);
        Assert.Equal(MathF.Sin(rad), rim.Y, 3);
        Assert.Equal(drawnRotation, rimRotation, 3);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void A_body_turned_by_code_every_frame_is_drawn_at_that_rotation_while_its_position_still_blends(int hz)
    {
        using var s = new PhysicsScene(gravity: false);
        var rb = s.Ball("spinner", 0, 0);
        rb.Velocity = new Vector2(0, 5);
        float dt = 1f / hz;
        for (int i = 0; i < 5; i++) s.Runtime.Frame(dt);

        s.Physics.GetDrawnPose(rb, out var last, out _);
        for (int i = 0; i < 2 * hz; i++)
        {
            s.Runtime.Frame(dt);
            // A spin by frames, as the thrown knife's: set by code after the frame's steps.
            rb.Transform.Rotation -= 20f;
            s.Physics.GetDrawnPose(rb, out var p, out float r);
            // If writing the rotation also snapped the position, y would stand still or jump with
            // the steps instead of advancing 5 * dt each frame.
            Assert.Equal(5f * dt, p.Y - last.Y, 3);
            Assert.Equal(rb.Transform.Rotation, r, 3);
            last = p;
        }
    }

    [Fact]
    public void A_spinning_body_moved_by_code_is_drawn_where_it_is_at_a_blended_rotation()
    {
        using var s = new PhysicsScene(gravity: false);
        var rb = s.Ball("wheel", 0, 0);
        rb.AngularVelocity = 90f;
        for (int i = 0; i < 10; i++) s.Runtime.Frame(1f / 60f);

        for (int i = 0; i < 30; i++)
        {
            s.Runtime.Frame(1f / 60f);
            // The reverse of the test above: position is written each frame and must be drawn
            // exactly, while the rotation that physics drives stays blended.
            rb.Transform.Position = new Vector3(i * 0.1f, 2f, 0f);
            s.Physics.GetDrawnPose(rb, out var p, out float r);
            Assert.Equal(new Vector2(i * 0.1f, 2f), p);
            // The factor is how far the frame lies from the previous step to the latest one. At
            // 0.25 the drawn angle trails by 90 * 0.02 * 0.75 = 1.35 degrees.
            float behind = rb.AngularVelocity * GameRuntime.FixedStep * (1f - s.Physics.InterpolationFactor);
            Assert.Equal(rb.Rotation - behind, r, 0.05f);
        }
    }

    [Fact]
    public void A_teleport_is_drawn_where_it_lands_without_a_smear()
    {
        using var s = new PhysicsScene(gravity: false);
        var rb = s.Ball("ball", 0, 0);
        rb.Velocity = new Vector2(3, 0);
        for (int i = 0; i < 7; i++) s.Runtime.Frame(1f / 60f);

        // Moved by code between steps: drawn at once where it was put.
        rb.Transform.Position = new Vector3(-20, 4, 0);
        s.Physics.GetDrawnPose(rb, out var p, out _);
        Assert.Equal(new Vector2(-20, 4), p);

        // The following frames continue from there, never drawn partway back towards the old place.
        for (int i = 0; i < 6; i++)
        {
            s.Runtime.Frame(1f / 60f);
            s.Physics.GetDrawnPose(rb, out p, out _);
            // The old place, near x = 0, lies to the right of -20, so the upper limit is what
            // catches a smear. It grows by one frame of travel, 3 / 60 = 0.05, per pass.
            Assert.InRange(p.X, -20f, -20f + 3f * (i + 1) / 60f + 0.001f);
            Assert.Equal(4f, p.Y, 4);
        }

        // The body's own setter snaps too, also for rotation.
        rb.Position = new Vector2(50, 0);
        rb.Rotation = 45f;
        s.Physics.GetDrawnPose(rb, out p, out float r);
        Assert.Equal(new Vector2(50, 0), p);
        Assert.Equal(45f, r, 3);
    }

    [Fact]
    public void A_copy_placed_by_code_is_drawn_at_its_place_from_its_first_frame()
    {
        using var s = new PhysicsScene(gravity: false);
        var template = s.Ball("ball", 0, 0);
        template.Velocity = new Vector2(5, 0);
        for (int i = 0; i < 5; i++) s.Runtime.Frame(1f / 60f);

        // The template has already moved and has step poses of its own. If the copy blended from
        // those, its first drawn place would lie far from (9, 9).
        var copy = s.Scene.Instantiate(template.GameObject, new Vector3(9, 9, 0), 0f).GetComponent<Rigidbody2D>()!;
        s.Runtime.Frame(1f / 60f);
        s.Physics.GetDrawnPose(copy, out var p, out _);
        Assert.InRange(p.X, 9f, 9f + 5f / 60f + 0.001f);
        Assert.Equal(9f, p.Y, 3);
    }

    [Fact]
    public void The_state_dump_lists_the_drawn_pose_of_physics_objects()
    {
        using var s = new PhysicsScene(gravity: false);
        var rb = s.Ball("ball", 0, 0);
        s.Object("plain", 2, 2);
        rb.Velocity = new Vector2(3, 0);
        // Eight frames are about 0.133 seconds: six steps and two thirds of another. Ending
        // between steps makes the drawn x, about 0.34, differ from the physics x, about 0.36, as
        // the NotEqual check below needs.
        for (int i = 0; i < 8; i++) s.Runtime.Frame(1f / 60f);

        using var dump = System.Text.Json.JsonDocument.Parse(StateDump.ToJson(s.Runtime));
        // An object missing from the dump stays at default, and reading a property of a default
        // JsonElement throws, so the test cannot pass by not finding it.
        System.Text.Json.JsonElement ball = default, plain = default;
        foreach (var o in dump.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (o.GetProperty("name").GetString() == "ball") ball = o;
            if (o.GetProperty("name").GetString() == "plain") plain = o;
        }
        s.Physics.GetDrawnPose(rb, out var p, out float r);
        var drawn = ball.GetProperty("drawnPosition");
        Assert.Equal(2, drawn.GetArrayLength());
        Assert.Equal(p.X, drawn[0].GetSingle(), 4);
        Assert.Equal(p.Y, drawn[1].GetSingle(), 4);
        Assert.Equal(r, ball.GetProperty("drawnRotation").GetSingle(), 4);
        Assert.NotEqual(ball.GetProperty("position")[0].GetSingle(), drawn[0].GetSingle());
        Assert.False(plain.TryGetProperty("drawnPosition", out _));
    }
}
