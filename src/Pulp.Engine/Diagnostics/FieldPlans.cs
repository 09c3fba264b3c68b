// Which fields of a component type the dump writes, and under what names: worked out by reflection once per type.
// Apart from the writing so the per-type decisions (names, duplicates, writable types) sit in one place.
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Pulp.Engine.Animation;
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Particles;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Diagnostics;

internal static class FieldPlans
{
    private static readonly ConcurrentDictionary<Type, (FieldInfo Field, string Key, JsonEncodedText Name)[]> FieldCache = new();

    /// <summary>One field the dump may write: its name, and whether it is written, when its declared type decides.</summary>
    public readonly record struct PlannedField(FieldInfo Info, string Key, JsonEncodedText Name, bool? Writable, Action<DumpWriter, object>? Write);

    /// <summary>A component type's fields as the dump writes them, worked out once per type: those named like the
    /// engine's own entries left out, and <see cref="Dedupe"/> when two fields share a name (the first written wins).</summary>
    public sealed record FieldPlan(PlannedField[] Fields, bool Dedupe);

    private static readonly ConcurrentDictionary<Type, FieldPlan> Plans = new();

    public static FieldPlan PlanOf(Type type) => Plans.GetOrAdd(type, static t =>
    {
        var taken = new HashSet<string>(EngineKeys(t), StringComparer.Ordinal);
        var fields = new List<PlannedField>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        bool dedupe = false;
        foreach (var (f, key, name) in FieldsOf(t))
        {
            if (taken.Contains(key)) continue;
            if (!names.Add(key)) dedupe = true;
            var declared = f.FieldType;
            // A plain value type is never null nor anything else: its type alone decides.
            bool? writable = declared.IsValueType && Nullable.GetUnderlyingType(declared) == null ? DecideWritable(declared, declared) : null;
            fields.Add(new PlannedField(f, key, name, writable, writable == true ? FieldWriters.For(f) : null));
        }
        return new FieldPlan(fields.ToArray(), dedupe);
    });

    /// <summary>The entries <see cref="ObjectDump.WriteComponent"/> writes itself for a component of type <paramref name="t"/>
    /// (the first case of its switch that matches).</summary>
    private static string[] EngineKeys(Type t)
    {
        bool Is<T>() => typeof(T).IsAssignableFrom(t);
        if (Is<UiText>()) return ["enabled", "text"];
        if (Is<UiSlider>()) return ["enabled", "value"];
        if (Is<UiImage>()) return ["enabled", "sprite"];
        if (Is<SpriteRenderer>()) return ["enabled", "sprite"];
        if (Is<UiRect>()) return ["enabled", "rect"];
        if (Is<UiButton>()) return ["enabled", "clicks", "visual"];
        if (Is<Animator>()) return ["enabled", "state", "parameters", "triggers"];
        if (Is<ParticleEffect>()) return ["enabled", "particles", "playing"];
        if (Is<AudioSource>()) return ["enabled", "plays"];
        return ["enabled"];
    }

    /// <summary>Instance fields of the type and its bases up to (not including) <see cref="Component"/>, each with the
    /// name the dump gives it.</summary>
    private static (FieldInfo Field, string Key, JsonEncodedText Name)[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType) chain.Add(cur);
        chain.Reverse();
        var list = new List<(FieldInfo, string, JsonEncodedText)>();
        foreach (var cur in chain)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var key = CleanName(f.Name);
                list.Add((f, key, JsonEncodedText.Encode(key, StateDump.Encoder)));
            }
        return list.ToArray();
    });

    /// <summary>"_value" → "value", "&lt;Speed&gt;k__BackingField" → "Speed".</summary>
    public static string CleanName(string name)
    {
        if (name.StartsWith('<'))
        {
            int end = name.IndexOf('>');
            if (end > 1) return name.Substring(1, end - 1);
        }
        return name.TrimStart('_');
    }

    private static readonly ConcurrentDictionary<(Type Declared, Type? Actual), bool> WritableCache = new();

    // Decided once per pair of declared and actual type: the dump asks for every field of every component.
    public static bool IsWritable(object? value, Type declared) =>
        WritableCache.GetOrAdd((declared, value?.GetType()), static k => DecideWritable(k.Declared, k.Actual));

    private static bool DecideWritable(Type declared, Type? actual)
    {
        if (actual == null) return IsSimpleType(declared) || (IsListType(declared) && IsSimpleType(ElementType(declared)));
        var t = actual;
        if (IsSimpleType(t) || declared == typeof(object)) return true;
        if (t.IsArray) return IsSimpleType(t.GetElementType()!);
        if (typeof(IList).IsAssignableFrom(t) && t.IsGenericType) return IsSimpleType(t.GetGenericArguments()[0]);
        return false;
    }

    private static bool IsListType(Type t) => t.IsArray || (t.IsGenericType && typeof(IList).IsAssignableFrom(t));

    private static Type ElementType(Type t) => t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];

    /// <summary>Types with an obvious JSON form; object means "decide by the runtime value".</summary>
    private static bool IsSimpleType(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(object)
        || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)
        || t == typeof(Color) || t == typeof(RectF)
        || typeof(GameObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)
        || t == typeof(Sprite) || t == typeof(AudioClip) || t == typeof(AnimatorController) || t == typeof(ButtonBinding)
        || (Nullable.GetUnderlyingType(t) is { } inner && IsSimpleType(inner));

}
