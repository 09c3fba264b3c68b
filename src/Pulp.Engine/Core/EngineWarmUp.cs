using Pulp.Engine.Particles;
using Pulp.Engine.Physics;

namespace Pulp.Engine.Core;

/// <summary>
/// Runs, on the calling thread, the engine's generic code over its own structures that play first uses at its first
/// throw and hit: the runtime compiles such code on first use rather than ahead of time, and on the game's thread that
/// fell in those frames. Called on a worker while the game starts; touches no scene.
/// </summary>
public static class EngineWarmUp
{
    public static void Run()
    {
        PhysicsWarmUp.Run();
        // A destroy with a delay (the pieces of a cut fruit).
        var pending = new List<(GameObject Target, double DueAt)>();
        for (int i = 0; i < 6; i++) pending.Add((null!, i));
        _ = pending[0];
        pending.RemoveAt(0);
        pending.Clear();
        // The particles of an effect, as the renderer reads them.
        var particles = ParticleStorage.Rent(4);
        ReadOnlySpan<Particle> live = particles.AsSpan(0, 2);
        _ = live.Length;
        ParticleStorage.Return(particles);
    }
}
