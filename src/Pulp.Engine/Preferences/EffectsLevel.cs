namespace Pulp.Engine.Preferences;

/// <summary>How lively the effects are. Reduced: no full-screen flashes, fewer particles, callouts without their pop.</summary>
public enum EffectsLevel
{
    Full = 0,
    Reduced,
}
