using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pulp.Engine.Physics;

/// <summary>
/// Runs a few steps of a throwaway physics world: a ball through a sensor onto the ground, a fast box that needs the
/// time-of-impact solver, and two bodies on a motorised hinge, then takes them apart. Much of the physics library is
/// generic code over its own structures that can't be compiled ahead of time; run here, on a worker while the game
/// starts (see <see cref="Core.EngineWarmUp"/>), it is compiled there rather than in the frame of the first throw's first
/// hit. Touches no state of any scene.
/// </summary>
public static class PhysicsWarmUp
{
    public static void Run()
    {
        var world = new World(new AVector2(0f, -9.81f));
        var ground = world.CreateBody(new AVector2(0f, -1f), 0f, ABodyType.Static);
        ground.CreateRectangle(20f, 1f, 1f, AVector2.Zero);
        var gate = world.CreateBody(new AVector2(0f, 1f), 0f, ABodyType.Static);
        gate.CreateCircle(0.5f, 1f).IsSensor = true;
        var ball = world.CreateBody(new AVector2(0f, 3f), 0f, ABodyType.Dynamic);
        ball.CreateCircle(0.25f, 1f);
        var dart = world.CreateBody(new AVector2(3f, 4f), 0f, ABodyType.Dynamic);
        dart.CreateRectangle(0.1f, 0.6f, 1f, AVector2.Zero);
        dart.IsBullet = true;
        dart.LinearVelocity = new AVector2(0f, -60f);
        var hub = world.CreateBody(new AVector2(-3f, 2f), 0f, ABodyType.Dynamic);
        hub.CreateCircle(0.3f, 1f);
        var blade = world.CreateBody(new AVector2(-3f, 2.5f), 0f, ABodyType.Dynamic);
        blade.CreatePolygon(new nkast.Aether.Physics2D.Common.Vertices(new[]
        {
            new AVector2(-0.2f, -0.2f), new AVector2(0.2f, -0.2f), new AVector2(0.2f, 0.2f), new AVector2(-0.2f, 0.2f),
        }), 1f);
        var hinge = new RevoluteJoint(hub, blade, hub.GetLocalPoint(new AVector2(-3f, 2.2f)), blade.GetLocalPoint(new AVector2(-3f, 2.2f)))
        {
            MotorEnabled = true, MotorSpeed = 3f, MaxMotorTorque = 10f,
        };
        world.Add(hinge);
        // A heap of small balls: enough pairs at once for the broad phase to sort them the long way, as the pieces of a
        // cut fruit make.
        var heap = new List<Body>();
        for (int i = 0; i < 24; i++)
        {
            var piece = world.CreateBody(new AVector2(6f + (i % 5) * 0.15f, 1f + (i / 5) * 0.15f), 0f, ABodyType.Dynamic);
            piece.CreateCircle(0.2f, 1f);
            heap.Add(piece);
        }
        for (int i = 0; i < 90; i++)
        {
            world.Step(Core.GameRuntime.FixedStep);
            for (var c = world.ContactList.Next; c != world.ContactList; c = c.Next) _ = c.IsTouching;
        }
        world.Remove(hinge);
        foreach (var body in heap) world.Remove(body);
        foreach (var body in new[] { ball, dart, hub, blade, gate, ground }) world.Remove(body);
        world.Step(Core.GameRuntime.FixedStep);
        // The engine's own lists over its value types are in the same position.
        var pairs = new List<TriggerPair>();
        for (int i = 0; i < 6; i++) pairs.Add(default);
        _ = pairs[0];
        pairs.Clear();
        var keys = new HashSet<long> { 1 };
        keys.Clear();
    }
}
