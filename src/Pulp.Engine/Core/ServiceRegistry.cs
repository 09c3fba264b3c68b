/*
 * Maps each type argument to one instance: Set replaces any earlier entry, and a lookup must name
 * the same T, since a service set under its class isn't found by its interface.
 */
namespace Pulp.Engine.Core;

/// <summary>Game-level services looked up by type (one instance per type).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"no {typeof(T).Name} service registered");

    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
