// Every registered component of a scene in creation order, and the lookups by type over them (FindObjectOfType...).
// Apart from the scene so the cache of per-type lists and when it goes stale live in one place.
using System.Runtime.CompilerServices;

namespace Pulp.Engine.Core;

/// <summary>
/// The scene's components, active or not, in the order they were registered; destroyed ones are dropped when the
/// scene tidies up at the end of a frame.
/// </summary>
internal sealed class ComponentIndex
{
    private readonly List<Component> _components = new();
    // What FindObjectsOfType looks through, by the type asked for: every component of that type, active or not, in
    // creation order, as of a count of the times components came or went. Menus and the shop ask for the same few
    // types every frame while nothing comes or goes; a type check against each component was a tenth of their frame.
    private readonly Dictionary<Type, (int Shape, List<Component> Of)> _byType = new();
    private int _shape;

    /// <summary>Every registered component, in creation order.</summary>
    public List<Component> All => _components;

    public void Add(Component c)
    {
        _components.Add(c);
        _shape++;
    }

    /// <summary>Drops destroyed components.</summary>
    public void Compact()
    {
        if (DropDestroyed(_components)) _shape++;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object, in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        T? best = null;
        long bestSerial = long.MaxValue;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T t && !c.Destroyed && c.GameObject.ActiveInHierarchy && c.GameObject.Serial < bestSerial)
            {
                best = t;
                bestSerial = c.GameObject.Serial;
            }
        }
        return best;
    }

    /// <summary>The component of type <typeparamref name="T"/> on the most recently created active object, or null.</summary>
    public T? FindNewest<T>() where T : class
    {
        T? best = null;
        long bestSerial = long.MinValue;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T t && !c.Destroyed && c.GameObject.ActiveInHierarchy && c.GameObject.Serial > bestSerial)
            {
                best = t;
                bestSerial = c.GameObject.Serial;
            }
        }
        return best;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active objects, into <paramref name="into"/>.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        into.Clear();
        var type = typeof(T);
        if (!_byType.TryGetValue(type, out var entry) || entry.Shape != _shape)
        {
            var of = entry.Of ?? new List<Component>();
            of.Clear();
            for (int i = 0; i < _components.Count; i++)
                if (_components[i] is T) of.Add(_components[i]);
            entry = (_shape, of);
            _byType[type] = entry;
        }
        var candidates = entry.Of;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!c.Destroyed && c.GameObject.ActiveInHierarchy) into.Add(Unsafe.As<T>(c));
        }
    }

    /// <summary>Drops destroyed components from <paramref name="list"/>, keeping the order of the rest.</summary>
    /// <returns>True when any was dropped.</returns>
    public static bool DropDestroyed<T>(List<T> list) where T : Component
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
            if (!list[r].Destroyed) list[w++] = list[r];
        if (w == list.Count) return false;
        list.RemoveRange(w, list.Count - w);
        return true;
    }
}
