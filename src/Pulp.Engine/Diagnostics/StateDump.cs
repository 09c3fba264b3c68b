using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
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
/// of the scene (inactive ones too; those that only play input, <see cref="InputDriverAttribute"/>, left out) with its
/// components' fields and the visible state of engine widgets.
/// Field values are written as plain JSON where they have an obvious form (numbers, vectors, colours, references as
/// paths); anything else is skipped. Uses reflection, so it is for dumps on request and checkpoints once a second
/// (<see cref="StateHash"/> walks the same values), not per frame. It never throws on an odd field.
/// </summary>
public static class StateDump
{
    private static readonly ConcurrentDictionary<Type, (FieldInfo Field, string Key, JsonEncodedText Name)[]> FieldCache = new();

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
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = Encoder });
        Write(runtime, new JsonDumpWriter(w));
    }

    internal static readonly System.Text.Encodings.Web.JavaScriptEncoder Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <summary>Writes the dump to <paramref name="w"/>, telling it where each section begins and ends.</summary>
    // A checkpoint runs this once a second: compiled optimised from the first, rather than slowly for half a minute.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Write(GameRuntime runtime, DumpWriter w)
    {
        var scene = runtime.Scene;
        var state = _scratch ??= new DumpScratch();
        w.WriteStartObject();
        w.WriteNumber("frame", runtime.FrameNumber);
        w.WriteString("scene", scene.Name);
        WriteFloat(w, "time", scene.Clock.Time);
        // The focused button (whether or not its ring shows) and the device the player used last.
        var focused = scene.EventSystem.Focused;
        if (focused != null) w.WriteString("focus", focused.GameObject.Path);
        else w.WriteNull("focus");
        w.WriteString("device", runtime.Input.LastDevice switch
        {
            Input.InputDevice.Keyboard => "keyboard",
            Input.InputDevice.Pad => "pad",
            _ => "pointer",
        });
        WriteSettings(w, runtime.Settings);
        // Where the window sits is the desktop's, not the game's: a checkpoint leaves it out, so a window run and its
        // headless replay agree.
        if (w.Checking) { }
        else if (runtime.Window is { } win)
        {
            w.WritePropertyName("window");
            w.WriteStartArray();
            w.WriteNumberValue(win.X);
            w.WriteNumberValue(win.Y);
            w.WriteNumberValue(win.Width);
            w.WriteNumberValue(win.Height);
            w.WriteEndArray();
        }
        else w.WriteNull("window");
        if (!w.Checking) w.WriteBoolean("fullscreen", runtime.IsFullscreen);
        w.Section(false);

        w.Section(true);
        w.WriteStartObject("store");
        IReadOnlyList<KeyValuePair<string, int>> pairs;
        try { pairs = runtime.Store.Snapshot(); }
        catch (ObjectDisposedException) { pairs = Array.Empty<KeyValuePair<string, int>>(); }
        for (int i = 0; i < pairs.Count; i++) w.WriteNumber(pairs[i].Key, pairs[i].Value);
        w.WriteEndObject();
        w.Section(false);

        w.WriteStartArray("objects");
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || PlaysInput(go)) continue;
            w.Section(true);
            WriteObject(w, go, state);
            w.Section(false);
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>What one dump reuses from object to object (and from dump to dump on the same thread).</summary>
    private sealed class DumpScratch
    {
        public readonly Dictionary<string, int> Seen = new(StringComparer.Ordinal);
        public readonly HashSet<string> Written = new(StringComparer.Ordinal);
        public char[] Path = new char[256];
    }

    [ThreadStatic] private static DumpScratch? _scratch;

    /// <summary>An object that only plays the game through its input (the autoplayer): no part of the game's state,
    /// and absent from the replay of a run it played.</summary>
    private static bool PlaysInput(GameObject go)
    {
        foreach (var c in go.Components)
            if (DriverCache.GetOrAdd(c.GetType(), static t => t.IsDefined(typeof(InputDriverAttribute), true))) return true;
        return false;
    }

    private static readonly ConcurrentDictionary<Type, bool> DriverCache = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WriteObject(DumpWriter w, GameObject go, DumpScratch state)
    {
        w.WriteStartObject();
        w.WritePropertyName("path");
        WritePath(w, go, state);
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
        var seen = state.Seen;
        seen.Clear();
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Destroyed) continue;
            var type = c.GetType().Name;
            seen.TryGetValue(type, out int n);
            seen[type] = ++n;
            w.WriteStartObject(n == 1 ? type : type + "#" + n);
            WriteComponent(w, c, state.Written);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>The settings in force, named as settings.json names them.</summary>
    private static void WriteSettings(DumpWriter w, Preferences.GameSettings s)
    {
        w.WriteStartObject("settings");
        w.WriteNumber("effectsVolume", s.EffectsVolume);
        w.WriteString("screenShake", s.ScreenShake.ToString().ToLowerInvariant());
        w.WriteString("effects", s.Effects.ToString().ToLowerInvariant());
        w.WriteBoolean("vibration", s.Vibration);
        w.WriteBoolean("fullscreen", s.Fullscreen);
        w.WriteBoolean("vsync", s.Vsync);
        w.WriteStartObject("keys");
        w.WriteStartArray("tap");
        foreach (var k in s.TapKeys) w.WriteStringValue(k.ToString());
        w.WriteEndArray();
        w.WriteStartArray("back");
        foreach (var k in s.BackKeys) w.WriteStringValue(k.ToString());
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteEndObject();
    }

    // An object's path, written from its names without building the string.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WritePath(DumpWriter w, GameObject go, DumpScratch state)
    {
        int length = 0;
        for (var p = go; p != null; p = p.Parent) length += p.Name.Length + (p.Parent != null ? 1 : 0);
        if (state.Path.Length < length) state.Path = new char[length * 2];
        int at = length;
        for (var p = go; p != null; p = p.Parent)
        {
            at -= p.Name.Length;
            p.Name.AsSpan().CopyTo(state.Path.AsSpan(at));
            if (p.Parent != null) state.Path[--at] = '/';
        }
        w.WriteStringValue(state.Path.AsSpan(0, length));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WriteComponent(DumpWriter w, Component c, HashSet<string> written)
    {
        written.Clear();

        w.WriteBoolean("enabled", c.Enabled); written.Add("enabled");
        switch (c)
        {
            case UiText t:
                w.WriteString("text", t.Text); written.Add("text");
                break;
            case UiSlider s:
                WriteFloat(w, "value", s.Value); written.Add("value");
                break;
            case UiImage img:
                WriteName(w, "sprite", img.Sprite?.Name); written.Add("sprite");
                break;
            case SpriteRenderer sr:
                WriteName(w, "sprite", sr.Sprite?.Name); written.Add("sprite");
                break;
            case UiRect rect:
                w.WritePropertyName("rect");
                RectF canvasRect;
                try { canvasRect = rect.CanvasRect; }
                catch (Exception) { canvasRect = default; }
                WriteRect(w, canvasRect);
                written.Add("rect");
                break;
            case UiButton b:
                w.WriteNumber("clicks", b.ClickCount); written.Add("clicks");
                w.WriteString("visual", b.Visual.ToString()); written.Add("visual");
                break;
            case Animator a:
                WriteName(w, "state", a.CurrentState); written.Add("state");
                w.WriteStartObject("parameters");
                foreach (var kv in a.Integers) w.WriteNumber(kv.Key, kv.Value);
                w.WriteEndObject();
                written.Add("parameters");
                w.WriteStartArray("triggers");
                foreach (var tr in a.PendingTriggers) w.WriteStringValue(tr);
                w.WriteEndArray();
                written.Add("triggers");
                break;
            case ParticleEffect p:
                w.WriteNumber("particles", p.Count); written.Add("particles");
                w.WriteBoolean("playing", p.IsPlaying); written.Add("playing");
                break;
            case AudioSource src:
                w.WriteNumber("plays", src.PlayCount); written.Add("plays");
                break;
            case CameraShake shake:
                w.WritePropertyName("offset");
                w.WriteStartArray();
                w.WriteNumberValue(shake.Offset.X);
                w.WriteNumberValue(shake.Offset.Y);
                w.WriteEndArray();
                written.Add("offset");
                WriteFloat(w, "angle", shake.Angle); written.Add("angle");
                break;
        }

        var plan = PlanOf(c.GetType());
        foreach (var field in plan.Fields)
        {
            if (plan.Dedupe && written.Contains(field.Key)) continue;
            if (field.Write != null)
            {
                // A plain value, read as it is (no boxing): what the general path below would write.
                if (plan.Dedupe) written.Add(field.Key);
                w.WritePropertyName(field.Name);
                field.Write(w, c);
                continue;
            }
            object? value;
            try { value = field.Info.GetValue(c); }
            catch (Exception) { continue; }
            if (field.Writable is { } known ? !known : !IsWritable(value, field.Info.FieldType)) continue;
            if (plan.Dedupe) written.Add(field.Key);
            w.WritePropertyName(field.Name);
            WriteValue(w, value);
        }
    }

    /// <summary>One field the dump may write: its name, and whether it is written, when its declared type decides.</summary>
    private readonly record struct PlannedField(FieldInfo Info, string Key, JsonEncodedText Name, bool? Writable, Action<DumpWriter, object>? Write);

    /// <summary>A component type's fields as the dump writes them, worked out once per type: those named like the
    /// engine's own entries left out, and <see cref="Dedupe"/> when two fields share a name (the first written wins).</summary>
    private sealed record FieldPlan(PlannedField[] Fields, bool Dedupe);

    private static readonly ConcurrentDictionary<Type, FieldPlan> Plans = new();

    private static FieldPlan PlanOf(Type type) => Plans.GetOrAdd(type, static t =>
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

    /// <summary>The entries <see cref="WriteComponent"/> writes itself for a component of type <paramref name="t"/>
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
                list.Add((f, key, JsonEncodedText.Encode(key, Encoder)));
            }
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

    private static readonly ConcurrentDictionary<(Type Declared, Type? Actual), bool> WritableCache = new();

    // Decided once per pair of declared and actual type: the dump asks for every field of every component.
    private static bool IsWritable(object? value, Type declared) =>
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WriteValue(DumpWriter w, object? value)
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

    private static void WriteName(DumpWriter w, string key, string? name)
    {
        if (name == null) w.WriteNull(key);
        else w.WriteString(key, name);
    }

    private static void WriteFloat(DumpWriter w, string key, float v)
    {
        w.WritePropertyName(key);
        WriteFloatValue(w, v);
    }

    private static void WriteFloat(DumpWriter w, string key, double v)
    {
        w.WritePropertyName(key);
        WriteFloatValue(w, v);
    }

    // JSON has no NaN or infinities; a broken value still shows up instead of aborting the dump.
    internal static void WriteFloatValue(DumpWriter w, double v)
    {
        if (double.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    internal static void WriteFloatValue(DumpWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    internal static void WriteVector(DumpWriter w, Vector3 v)
    {
        w.WriteStartArray();
        WriteFloatValue(w, v.X);
        WriteFloatValue(w, v.Y);
        WriteFloatValue(w, v.Z);
        w.WriteEndArray();
    }

    private static void WriteRect(DumpWriter w, RectF r)
    {
        w.WriteStartArray();
        WriteFloatValue(w, r.X);
        WriteFloatValue(w, r.Y);
        WriteFloatValue(w, r.Width);
        WriteFloatValue(w, r.Height);
        w.WriteEndArray();
    }
}
