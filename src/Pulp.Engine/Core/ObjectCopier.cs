using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Pulp.Engine.Core;

/// <summary>
/// Copies an object hierarchy: objects with their name, tag, layer, active flag and transform; components with their
/// enabled flag and <see cref="SceneFieldAttribute"/> fields. References to objects or components inside the copied
/// hierarchy are remapped to the copies; references outside stay. Arrays and lists are copied element by element.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> SceneFields = new();

    internal static FieldInfo[] SceneFieldsOf(Type type) => SceneFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(SceneFieldAttribute), true)) list.Add(f);
        }
        return list.ToArray();
    });

    /// <summary>
    /// Makes every component type in <paramref name="scene"/> once, works out its copied fields, and reads and writes
    /// each field back twice (reflection builds a field's fast accessor on its second use), so the first copy made in
    /// play doesn't pay for reflection's first use. Nothing in the scene changes.
    /// </summary>
    public static void Prepare(Scene scene)
    {
        var seen = new HashSet<Type>();
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            foreach (var c in objects[i].ComponentList)
            {
                var type = c.GetType();
                if (!seen.Add(type)) continue;
                _ = Activator.CreateInstance(type);
                foreach (var f in SceneFieldsOf(type))
                    for (int use = 0; use < 2; use++) f.SetValue(c, f.GetValue(c));
            }
        }
    }

    // The map of originals to copies, kept between copies so its table isn't grown anew for each (copies come often in
    // play: a fruit, its pieces, knives, effects). Copies run on the scene's thread, one at a time.
    [ThreadStatic] private static CopyMap? _spare;

    private sealed class CopyMap
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly Func<object?, object?> CopyValue;

        public CopyMap() => CopyValue = v => ObjectCopier.CopyValue(v, Map, CopyValue!);
    }

    public static GameObject Copy(Scene scene, GameObject original)
    {
        // A copy made while one is being made (a component's constructor instantiating) gets its own map.
        var copying = _spare ?? new CopyMap();
        _spare = null;
        var map = copying.Map;
        try
        {
            var root = CopyObjects(scene, original, null, map);
            // Fields last, once every copy exists, so references anywhere in the hierarchy can be remapped.
            foreach (var pair in map)
            {
                if (pair.Key is not Component src) continue;
                var dst = (Component)pair.Value;
                dst.SetEnabledRaw(src.Enabled);
                foreach (var f in SceneFieldsOf(src.GetType()))
                    f.SetValue(dst, CopyValue(f.GetValue(src), map, copying.CopyValue));
            }
            return root;
        }
        finally
        {
            map.Clear();
            _spare = copying;
        }
    }

    private static GameObject CopyObjects(Scene scene, GameObject src, GameObject? parent, Dictionary<object, object> map)
    {
        var copy = scene.CreateObjectDeferred(src.Name, parent);
        copy.Tag = src.Tag;
        copy.Layer = src.Layer;
        copy.SetActiveRaw(src.ActiveSelf);
        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalEulerAngles = src.Transform.LocalEulerAngles;
        copy.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        foreach (var c in src.ComponentList)
        {
            if (c.Destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.GameObject = copy;
            copy.ComponentList.Add(nc);
            map[c] = nc;
        }
        for (int i = 0; i < src.ChildCount; i++) CopyObjects(scene, src.GetChild(i), copy, map);
        return copy;
    }

    private static object? Remap(object? v, Dictionary<object, object> map) =>
        v != null && map.TryGetValue(v, out var m) ? m : v;

    // `copyValue` is this same copy as a delegate, made once per map: a lambda here would be a new closure on every call.
    private static object? CopyValue(object? value, Dictionary<object, object> map, Func<object?, object?> copyValue)
    {
        switch (value)
        {
            case null: return null;
            case GameObject or Component or Transform: return Remap(value, map);
            case IRemapOnCopy r: return r.CopyRemapped(copyValue);
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map, copyValue), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType:
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map, copyValue));
                return copy;
            }
            default: return value; // value types by value; shared assets (sprites, clips, controllers) by reference
        }
    }
}
