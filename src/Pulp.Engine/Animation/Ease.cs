namespace Pulp.Engine.Animation;

/// <summary>How a track moves from a keyframe to the next one.</summary>
public enum Ease
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
    /// <summary>Overshoots a little and settles: the pop of a panel.</summary>
    BackOut,
    /// <summary>Holds the value until the next keyframe.</summary>
    Step,
}
