namespace Pulp.Engine.Preferences;

/// <summary>How much the camera shakes: fully, at half the amplitude, or not at all.</summary>
public enum ShakeLevel
{
    Full = 0,
    Reduced,
    Off,
}
