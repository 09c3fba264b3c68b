using System.Text.Json;
using Pulp.Engine.Diagnostics;
using Pulp.Game.Play;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Play;

/// <summary>
/// The thrown knife as the picture shows it, read from the state dump's <c>drawnPosition</c> frame by frame: its spin
/// is set by code every frame, its flight is the physics', and the flight must still be drawn blended between steps.
/// </summary>
public class KnifeDrawnMotionTests
{
    private readonly record struct Drawn(float X, float Y, float Rotation, float Rotated, float GameDelta);

    /// <summary>The thrown knife's drawn pose in this frame's dump, or null when no knife is in flight.</summary>
    private static Drawn? ThrownKnife(GameFixture g)
    {
        var knives = new List<KnifeScript>();
        g.Scene.FindObjectsOfType(knives);
        var thrown = knives.Find(k => k.thrown);
        if (thrown == null) return null;
        using var dump = JsonDocument.Parse(StateDump.ToJson(g.Runtime));
        foreach (var o in dump.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (o.GetProperty("path").GetString() != thrown.GameObject.Path) continue;
            var p = o.GetProperty("drawnPosition");
            return new Drawn(p[0].GetSingle(), p[1].GetSingle(), o.GetProperty("drawnRotation").GetSingle(),
                thrown.Transform.Rotation, g.Scene.Clock.DeltaTime);
        }
        return null;
    }

    private static void Frame(GameFixture g, float dt, bool press = false)
    {
        g.Runtime.Input.SetVirtualPress(press);
        g.Runtime.Frame(dt);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void The_thrown_knife_is_drawn_advancing_with_game_time_every_frame_through_its_cuts_hit_stops(int hz)
    {
        float dt = 1f / hz;
        using var g = new GameFixture(seed: 2);
        // Play starts at 0.5 s; the knife is thrown at 1.67 s, into the fruit (the same moments as presses at frames 30
        // and 100 at 60 Hz).
        while (g.Time < 0.5f) Frame(g, dt);
        Frame(g, dt, press: true);
        while (g.Time < 1.67f) Frame(g, dt);
        Frame(g, dt, press: true);
        // Past the throw's first step, which starts it from rest.
        float thrownAt = g.Time;
        while (g.Time < thrownAt + 0.05f) Frame(g, dt);

        var frames = new List<Drawn>();
        for (int i = 0; i < hz; i++)
        {
            Frame(g, dt);
            if (ThrownKnife(g) is Drawn d) frames.Add(d);
        }
        Assert.True(frames.Count > hz / 2, "the knife is in flight for over half a second");

        // Straight up at a constant speed: what physics gives over a long stretch.
        var (first, last) = (frames[0], frames[^1]);
        float gameTime = 0f;
        for (int i = 1; i < frames.Count; i++) gameTime += frames[i].GameDelta;
        float speed = (last.Y - first.Y) / gameTime;
        Assert.InRange(speed, 10f, 30f);

        int frozen = 0;
        for (int i = 1; i < frames.Count; i++)
        {
            var (a, b) = (frames[i - 1], frames[i]);
            // Each frame moves the picture by the game time it advanced: evenly while time runs, not at all while a
            // hit-stop holds it, and never by a whole physics step or by none while time runs.
            Assert.Equal(speed * b.GameDelta, b.Y - a.Y, 3);
            Assert.Equal(first.X, b.X, 4);
            // The spin is drawn as set.
            Assert.Equal(b.Rotated, b.Rotation, 3);
            if (b.GameDelta == 0f) frozen++;
        }
        Assert.True(frozen > 0, "the knife cut something and the game held still for it");
    }
}
