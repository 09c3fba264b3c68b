namespace Pulp.Engine.Animation;

/// <summary>
/// A move from one state (or from any state when <see cref="From"/> is "*") to another when every condition holds,
/// and, with <see cref="HasExitTime"/>, once the current clip has played to its end.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string from, string to, bool hasExitTime, params TransitionCondition[] conditions)
    {
        From = from;
        To = to;
        HasExitTime = hasExitTime;
        Conditions = conditions;
    }

    public string From { get; }
    public string To { get; }
    public bool HasExitTime { get; }
    public TransitionCondition[] Conditions { get; }
}
