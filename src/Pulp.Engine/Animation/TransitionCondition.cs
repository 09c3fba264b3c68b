namespace Pulp.Engine.Animation;

/// <summary>One test of a transition on an integer parameter or a trigger.</summary>
public readonly record struct TransitionCondition(ConditionKind Kind, string Parameter, int Value = 0);
