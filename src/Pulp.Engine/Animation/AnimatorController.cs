namespace Pulp.Engine.Animation;

/// <summary>
/// A state machine shared by animators: states, transitions, integer parameters with defaults and trigger names.
/// It is scene content (an asset); each <see cref="Animator"/> keeps its own parameter values and current state.
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController(string name, string defaultState)
    {
        Name = name;
        DefaultState = defaultState;
    }

    public string Name { get; }
    public string DefaultState { get; }
    public List<AnimatorState> States { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();
    public Dictionary<string, int> Integers { get; } = new();
    public HashSet<string> Triggers { get; } = new();

    public AnimatorController State(string name, AnimationClip? clip = null, float speed = 1f)
    {
        States.Add(new AnimatorState(name, clip, speed));
        return this;
    }

    public AnimatorController Transition(string from, string to, params TransitionCondition[] conditions)
    {
        Transitions.Add(new AnimatorTransition(from, to, false, conditions));
        return this;
    }

    public AnimatorController TransitionAtEnd(string from, string to, params TransitionCondition[] conditions)
    {
        Transitions.Add(new AnimatorTransition(from, to, true, conditions));
        return this;
    }

    public AnimatorController Integer(string name, int defaultValue = 0)
    {
        Integers[name] = defaultValue;
        return this;
    }

    public AnimatorController Trigger(string name)
    {
        Triggers.Add(name);
        return this;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }
}
