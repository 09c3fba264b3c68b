using System.Numerics;
using Pulp.Engine.Rendering;

namespace Pulp.Engine.Particles;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Rotation;
    public float AngularVelocity;
    public float Size;
    public float Age;
    public float Lifetime;
    public Color Color;

    /// <summary>Age as a fraction of lifetime, 0..1.</summary>
    public readonly float Progress => Lifetime <= 0 ? 1 : Age / Lifetime;
}
