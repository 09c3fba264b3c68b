using System.Collections.Concurrent;
using System.Reflection;

namespace Pulp.Engine.Core;

/// <summary>
/// Declares that a component cannot live without another one on the same object: adding it adds the other,
/// and the other cannot be removed while it is there.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresComponentAttribute : Attribute
{
    private static readonly ConcurrentDictionary<Type, Type[]> Cache = new();

    public RequiresComponentAttribute(Type required) => Required = required;

    public Type Required { get; }

    internal static Type[] For(Type t) => Cache.GetOrAdd(t, static type =>
    {
        var attrs = type.GetCustomAttributes<RequiresComponentAttribute>(true).ToArray();
        var result = new Type[attrs.Length];
        for (int i = 0; i < attrs.Length; i++) result[i] = attrs[i].Required;
        return result;
    });

    internal static bool IsRequiredBySibling(GameObject go, Component c)
    {
        foreach (var other in go.ComponentList)
        {
            if (other == c || other.Destroyed) continue;
            foreach (var req in For(other.GetType()))
                if (req.IsInstanceOfType(c)) return true;
        }
        return false;
    }
}
