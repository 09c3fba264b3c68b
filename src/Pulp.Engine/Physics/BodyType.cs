namespace Pulp.Engine.Physics;

/// <summary>How a <see cref="Rigidbody2D"/> takes part in the simulation.</summary>
public enum BodyType
{
    /// <summary>Never moves by physics; code may still move its object.</summary>
    Static,

    /// <summary>Moves by its velocity only; forces, gravity and contacts do not act on it.</summary>
    Kinematic,

    /// <summary>Fully simulated: gravity, forces, drag and contacts.</summary>
    Dynamic,
}
