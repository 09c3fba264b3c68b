using System.Reflection;
using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;

namespace Pulp.Engine.Ui;

/// <summary>
/// A click listener set in the scene: an operation of a component, by name. Copies of the button point at the copied
/// component when the target is inside the copied hierarchy.
/// </summary>
public sealed class ButtonBinding : IRemapOnCopy
{
    private Action? _resolved;

    public ButtonBinding(Component target, string method)
    {
        Target = target;
        Method = method;
    }

    public Component Target { get; }
    public string Method { get; }

    public void Invoke()
    {
        if (Target.Destroyed || Target.GameObject.IsDestroyed) return;
        if (_resolved == null)
        {
            var m = Target.GetType().GetMethod(Method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (m == null)
            {
                Log.Warn($"button binding {Target.GetType().Name}.{Method} does not exist");
                return;
            }
            _resolved = (Action)Delegate.CreateDelegate(typeof(Action), Target, m);
        }
        _resolved();
    }

    public object CopyRemapped(Func<object?, object?> remap) => new ButtonBinding((Component)remap(Target)!, Method);

    public override string ToString() => $"{Target.GetType().Name}.{Method}";
}
