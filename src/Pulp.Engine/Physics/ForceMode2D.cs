namespace Pulp.Engine.Physics;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> and <see cref="Rigidbody2D.AddTorque"/> apply their amount.</summary>
public enum ForceMode2D
{
    /// <summary>A force (newtons) that acts during the next physics step only.</summary>
    Force,

    /// <summary>An impulse (mass times velocity change) that changes the velocity at once.</summary>
    Impulse,
}
