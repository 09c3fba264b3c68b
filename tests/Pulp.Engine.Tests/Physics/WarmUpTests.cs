/*
 * Runs the same scene of falling and hinged balls before and after the engine warm-up and demands
 * identical results, so state left behind by the warm-up would show as a difference.
 */
using System.Numerics;
using Pulp.Engine.Physics;

namespace Pulp.Engine.Tests.Physics;

public sealed class WarmUpTests
{
    // Balls bouncing on a ground and through a zone, with a hinged pair: what the warm-up rehearses, in a real scene.
    private static (List<Vector2> Path, int Entered) Run()
    {
        using var s = new PhysicsScene();
        s.Box("ground", 0, -3, 20, 1);
        var zone = s.Box("zone", 0, 0, 4, 1, trigger: true);
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var a = s.Ball("a", 0, 3);
        var b = s.Ball("b", 0.4f, 5, radius: 0.3f);
        // Hub and arm start with their right edges at x = −2.5, outside the zone, whose left edge
        // is at −2.
        var hub = s.Ball("hub", -3, 2);
        var arm = s.Ball("arm", -3, 3);
        arm.GameObject.AddComponent<HingeJoint2D>().ConnectedBody = hub;
        var path = new List<Vector2>();
        for (int i = 0; i < 120; i++)
        {
            s.Step();
            path.Add(a.Position);
            path.Add(b.Position);
            path.Add(arm.Position);
        }
        return (path, log.Entered.Count);
    }

    [Fact]
    public void Warming_up_changes_nothing_a_scene_s_physics_does_afterwards()
    {
        var before = Run();
        Pulp.Engine.Core.EngineWarmUp.Run();
        var after = Run();
        // Makes sure the zone was really entered; two equal runs in which nothing happened would
        // prove nothing.
        Assert.Equal(2, before.Entered);
        Assert.Equal(before.Entered, after.Entered);
        Assert.Equal(before.Path, after.Path);
    }
}
