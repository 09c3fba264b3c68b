namespace Pulp.Engine.Core;

/// <summary>
/// Marks a component that plays the game from outside through its input, as a person would (the autoplayer, the chaos
/// player). Its object is no part of the game's state: state dumps and checkpoints leave it out, so a recorded run
/// and its replay, which plays the recorded input without it, dump alike.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class InputDriverAttribute : Attribute
{
}
