using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Pulp.Engine.Animation;
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Particles;
using Pulp.Engine.Physics;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Diagnostics;

/// <summary>
/// Writes the whole running game as JSON for scripted checks: frame, scene time, the saved store, and every object
/// of the scene (inactive ones too) with its components' fields and the visible state of engine widgets.
/// Field values are written as plain JSON where they have an obvious form (numbers, vectors, colours, references as
/// paths); anything else is skipped. Uses reflection, so it is for dumps on request, not per frame. It never throws on
/// an odd field.
/// </summary>
public static class StateDump
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Writes the dump to <paramref name="path"/>; its folder must exist (a mistyped path is an error, not a new tree).</summary>
    public static void WriteFile(GameRuntime runtime, string path)
    {
        var full = Path.GetFullPath(path);
        using var stream = new FileStream(full, FileMode.Create, FileAccess.Write);
        Write(runtime, stream);
    }

    /// <summary>The dump as a string (tests, logs).</summary>
    public static string ToJson(GameRuntime runtime)
    {
        using var ms = new MemoryStream();
        Write(runtime, ms);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Writes the dump, indented, to <paramref name="stream"/>.</summary>
    public static void Write(GameRuntime runtime, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(stream);
        var scene = runtime.Scene;
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        w.WriteStartObject();
        w.WriteNumber("frame", runtime.FrameNumber);
        w.WriteString("scene", scene.Name);
        WriteFloat(w, "time", scene.Clock.Time);

        w.WriteStartObject("store");
        IReadOnlyList<KeyValuePair<string, int>> pairs;
        try { pairs = runtime.Store.Snapshot(); }
        catch (ObjectDisposedException) { pairs = Array.Empty<KeyValuePair<string, int>>(); }
        foreach (var kv in pairs) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();

        w.WriteStartArray("objects");
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || PlaysInput(go)) continue;
            WriteObject(w, go);
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>An object that only plays the game through its input (the autoplayer): no part of the game's state,
    /// and absent from the replay of a run it played.</summary>
    private static bool PlaysInput(GameObject go)
    {
        foreach (var c in go.Components)
            if (DriverCache.GetOrAdd(c.GetType(), static t => t.IsDefined(typeof(InputDriverAttribute), true))) return true;
        return false;
    }

    private static readonly ConcurrentDictionary<Type, bool> DriverCache = new();

    private static void WriteObject(Utf8JsonWriter w, GameObject go)
    {
        w.WriteStartObject();
        w.WriteString("path", go.Path);
        w.WriteString("name", go.Name);
        w.WriteBoolean("active", go.ActiveInHierarchy);
        w.WriteString("tag", go.Tag);
        w.WritePropertyName("position");
        WriteVector(w, go.Transform.Position);
        var body = go.GetComponent<Rigidbody2D>();
        if (body != null && go.Scene != null)
        {
            // Where the picture shows it this frame: blended between the last two physics steps.
            go.Scene.Physics.GetDrawnPose(body, out var drawn, out float drawnRotation);
            w.WritePropertyName("drawnPosition");
            w.WriteStartArray();
            WriteFloatValue(w, drawn.X);
            WriteFloatValue(w, drawn.Y);
            w.WriteEndArray();
            WriteFloat(w, "drawnRotation", drawnRotation);
        }
        w.WriteStartObject("components");
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var c in go.Components)
        {
            if (c.Destroyed) continue;
            var type = c.GetType().Name;
            seen.TryGetValue(type, out int n);
            seen[type] = ++n;
            w.WriteStartObject(n == 1 ? type : type + "#" + n);
            WriteComponent(w, c);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteComponent(Utf8JsonWriter w, Component c)
    {
        var written = new HashSet<string>(StringComparer.Ordinal);
        void Mark(string key) => written.Add(key);

        w.WriteBoolean("enabled", c.Enabled); Mark("enabled");
        switch (c)
        {
            case UiText t:
                w.WriteString("text", t.Text); Mark("text");
                break;
            case UiSlider s:
                WriteFloat(w, "value", s.Value); Mark("value");
                break;
            case UiImage img:
                WriteName(w, "sprite", img.Sprite?.Name); Mark("sprite");
                break;
            case SpriteRenderer sr:
                WriteName(w, "sprite", sr.Sprite?.Name); Mark("sprite");
                break;
            case UiRect rect:
                w.WritePropertyName("rect");
                WriteRect(w, Safe(() => rect.CanvasRect));
                Mark("rect");
                break;
            case UiButton b:
                w.WriteNumber("clicks", b.ClickCount); Mark("clicks");
                w.WriteString("visual", b.Visual.ToString()); Mark("visual");
                break;
            case Animator a:
                WriteName(w, "state", a.CurrentState); Mark("state");
                w.WriteStartObject("parameters");
                foreach (var kv in a.Integers) w.WriteNumber(kv.Key, kv.Value);
                w.WriteEndObject();
                Mark("parameters");
                w.WriteStartArray("triggers");
                foreach (var tr in a.PendingTriggers) w.WriteStringValue(tr);
                w.WriteEndArray();
                Mark("triggers");
                break;
            case ParticleEffect p:
                w.WriteNumber("particles", p.Count); Mark("particles");
                w.WriteBoolean("playing", p.IsPlaying); Mark("playing");
                break;
            case AudioSource src:
                w.WriteNumber("plays", src.PlayCount); Mark("plays");
                break;
        }

        foreach (var f in FieldsOf(c.GetType()))
        {
            var key = CleanName(f.Name);
            if (written.Contains(key)) continue;
            object? value;
            try { value = f.GetValue(c); }
            catch (Exception) { continue; }
            if (!IsWritable(value, f.FieldType)) continue;
            written.Add(key);
            w.WritePropertyName(key);
            WriteValue(w, value);
        }
    }

    private static T? Safe<T>(Func<T> get)
    {
        try { return get(); }
        catch (Exception) { return default; }
    }

    /// <summary>Instance fields of the type and its bases up to (not including) <see cref="Component"/>.</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType) chain.Add(cur);
        chain.Reverse();
        var list = new List<FieldInfo>();
        foreach (var cur in chain)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                list.Add(f);
        return list.ToArray();
    });

    /// <summary>"_value" → "value", "&lt;Speed&gt;k__BackingField" → "Speed".</summary>
    internal static string CleanName(string name)
    {
        if (name.StartsWith('<'))
        {
            int end = name.IndexOf('>');
            if (end > 1) return name.Substring(1, end - 1);
        }
        return name.TrimStart('_');
    }

    private static bool IsWritable(object? value, Type declared)
    {
        if (value == null) return IsSimpleType(declared) || (IsListType(declared) && IsSimpleType(ElementType(declared)));
        var t = value.GetType();
        if (IsSimpleType(t) || declared == typeof(object)) return true;
        if (value is Array arr) return IsSimpleType(arr.GetType().GetElementType()!);
        if (value is IList && t.IsGenericType) return IsSimpleType(t.GetGenericArguments()[0]);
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

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case bool b: w.WriteBooleanValue(b); return;
            case string s: w.WriteStringValue(s); return;
            case char ch: w.WriteStringValue(ch.ToString()); return;
            case float f: WriteFloatValue(w, f); return;
            case double d: WriteFloatValue(w, d); return;
            case decimal m: w.WriteNumberValue(m); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case uint u: w.WriteNumberValue(u); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case short sh: w.WriteNumberValue(sh); return;
            case ushort us: w.WriteNumberValue(us); return;
            case byte by: w.WriteNumberValue(by); return;
            case sbyte sb: w.WriteNumberValue(sb); return;
            case Vector2 v2: w.WriteStartArray(); WriteFloatValue(w, v2.X); WriteFloatValue(w, v2.Y); w.WriteEndArray(); return;
            case Vector3 v3: WriteVector(w, v3); return;
            case Vector4 v4:
                w.WriteStartArray(); WriteFloatValue(w, v4.X); WriteFloatValue(w, v4.Y); WriteFloatValue(w, v4.Z); WriteFloatValue(w, v4.W); w.WriteEndArray();
                return;
            case Quaternion q:
                w.WriteStartArray(); WriteFloatValue(w, q.X); WriteFloatValue(w, q.Y); WriteFloatValue(w, q.Z); WriteFloatValue(w, q.W); w.WriteEndArray();
                return;
            case Color c:
                w.WriteStartArray(); WriteFloatValue(w, c.R); WriteFloatValue(w, c.G); WriteFloatValue(w, c.B); WriteFloatValue(w, c.A); w.WriteEndArray();
                return;
            case RectF r: WriteRect(w, r); return;
            case GameObject go: w.WriteStringValue(go.Path); return;
            case Transform tr: w.WriteStringValue(tr.GameObject.Path); return;
            case Component comp:
                w.WriteStartObject();
                w.WriteString("path", comp.GameObject?.Path);
                w.WriteString("type", comp.GetType().Name);
                w.WriteEndObject();
                return;
            case Sprite sp: w.WriteStringValue(sp.Name); return;
            case AudioClip clip: w.WriteStringValue(clip.Name); return;
            case AnimatorController ctl: w.WriteStringValue(ctl.Name); return;
            case ButtonBinding bb: w.WriteStringValue(bb.Target.GetType().Name + "." + bb.Method); return;
            case Array arr:
                w.WriteStartArray();
                foreach (var item in arr) WriteValue(w, item);
                w.WriteEndArray();
                return;
            case IList list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item);
                w.WriteEndArray();
                return;
            case Delegate: w.WriteNullValue(); return;
            default:
                // An object-typed field holding something without a JSON form: name its type.
                w.WriteStringValue(value.GetType().Name);
                return;
        }
    }

    private static void WriteName(Utf8JsonWriter w, string key, string? name)
    {
        if (name == null) w.WriteNull(key);
        else w.WriteString(key, name);
    }

    private static void WriteFloat(Utf8JsonWriter w, string key, float v)
    {
        w.WritePropertyName(key);
        WriteFloatValue(w, v);
    }

    private static void WriteFloat(Utf8JsonWriter w, string key, double v)
    {
        w.WritePropertyName(key);
        WriteFloatValue(w, v);
    }

    // JSON has no NaN or infinities; a broken value still shows up instead of aborting the dump.
    private static void WriteFloatValue(Utf8JsonWriter w, double v)
    {
        if (double.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void WriteFloatValue(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void WriteVector(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray();
        WriteFloatValue(w, v.X);
        WriteFloatValue(w, v.Y);
        WriteFloatValue(w, v.Z);
        w.WriteEndArray();
    }

    private static void WriteRect(Utf8JsonWriter w, RectF r)
    {
        w.WriteStartArray();
        WriteFloatValue(w, r.X);
        WriteFloatValue(w, r.Y);
        WriteFloatValue(w, r.Width);
        WriteFloatValue(w, r.Height);
        w.WriteEndArray();
    }
}
