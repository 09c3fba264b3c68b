using System.Collections.Concurrent;
using System.Reflection;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Core;

/// <summary>
/// Which per-frame steps a component type takes part in: a type that overrides <see cref="Component.Update"/> (or
/// <see cref="Component.OnGui"/>) says by that that it updates; every other type is never called for it.
/// </summary>
internal static class ComponentSteps
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Gui)> Cache = new();

    public static (bool Update, bool Gui) Of(Type type) => Cache.GetOrAdd(type, static t =>
        (Overrides(t, "Update", Type.EmptyTypes), Overrides(t, "OnGui", new[] { typeof(ImmediateGui) })));

    private static bool Overrides(Type t, string name, Type[] args)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
