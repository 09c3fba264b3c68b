namespace Pulp.Engine.Animation;

/// <summary>At <see cref="Time"/> into the clip, the operation named <see cref="Method"/> runs on every component of the animator's object that has it.</summary>
public readonly record struct AnimationEvent(float Time, string Method);
