namespace Pulp.Engine.Animation;

/// <summary>What an animation track drives on its target object.</summary>
public enum TrackProperty
{
    /// <summary>Local position (x, y, z).</summary>
    Position,
    /// <summary>Local scale (x, y, z).</summary>
    Scale,
    /// <summary>Local rotation in degrees (x).</summary>
    Rotation,
    /// <summary>Colour (r, g, b, a) of the sprite renderer or UI graphic.</summary>
    Color,
    /// <summary>Opacity (x) of a UI group, else of the sprite renderer or UI graphic.</summary>
    Alpha,
    /// <summary>Shown when x ≥ 0.5 (stepped, never blended).</summary>
    Active,
}
