namespace Pulp.Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum ConditionKind
{
    Equals,
    NotEquals,
    Greater,
    Less,
    /// <summary>The trigger is set; taking the transition consumes it.</summary>
    Trigger,
}
