// Single values as the dump writes them: numbers (NaN and infinities as text), vectors, colours, rects, references
// as paths and names. Shared by the sections, the objects and the unboxed field writers so each value reads one way.
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Pulp.Engine.Animation;
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Diagnostics;

/// <summary>
/// Each method that takes no key writes exactly one complete JSON value, so the caller must already
/// be in an array or have written the property name; the methods taking a key write the name too.
/// </summary>
internal static class DumpValues
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WriteValue(DumpWriter w, object? value)
    {
        // The first match wins and the tests go by runtime type, so a case must stand before any
        // broader one that also fits. Every branch writes one value, nulls and unknown types
        // included, which keeps the enclosing array or object well formed.
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case bool b: w.WriteBooleanValue(b); return;
            case string s: w.WriteStringValue(s); return;
            case char ch: w.WriteStringValue(ch.ToString()); return;
            case float f: WriteFloatValue(w, f); return;
            case double d: WriteFloatValue(w, d); return;
            case decimal m: w.WriteNumberValue(m); return;
            // Gives the member's name; a value with no matching member comes out as its digits in
            // text, such as "7".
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
            // Scene objects are written as references and not walked into, so parent and child
            // links can't send the dump round in circles.
            case GameObject go: w.WriteStringValue(go.Path); return;
            case Transform tr: w.WriteStringValue(tr.GameObject.Path); return;
            // The type goes beside the path because several components on one object share that
            // path.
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
            // The loop flattens arrays of more than one dimension: an int[2,3] becomes one run of
            // six numbers, row by row.
            case Array arr:
                w.WriteStartArray();
                foreach (var item in arr) WriteValue(w, item);
                w.WriteEndArray();
                return;
            // A generic List lands here through the non-generic IList; a Dictionary or HashSet
            // doesn't implement it and falls to the default, leaving only its type name.
            case IList list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item);
                w.WriteEndArray();
                return;
            // Null fills the slot; the default case would write the delegate's type name, such as
            // Action.
            case Delegate: w.WriteNullValue(); return;
            default:
                // An object-typed field holding something without a JSON form: name its type.
                w.WriteStringValue(value.GetType().Name);
                return;
        }
    }

    /// <summary>
    /// A null name still writes its key, with a JSON null as the value.
    /// </summary>
    public static void WriteName(DumpWriter w, string key, string? name)
    {
        if (name == null) w.WriteNull(key);
        else w.WriteString(key, name);
    }

    public static void WriteFloat(DumpWriter w, string key, float v)
    {
        w.WritePropertyName(key);
        WriteFloatValue(w, v);
    }

    public static void WriteFloat(DumpWriter w, string key, double v)
    {
        w.WritePropertyName(key);
        WriteFloatValue(w, v);
    }

    // JSON has no NaN or infinities; a broken value still shows up instead of aborting the dump.
    public static void WriteFloatValue(DumpWriter w, double v)
    {
        // The invariant culture makes the text NaN, Infinity or -Infinity on any machine, whatever
        // its regional settings.
        if (double.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A float passed on as a double would gain digits: 0.1f widens to 0.10000000149011612.
    /// </summary>
    public static void WriteFloatValue(DumpWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static void WriteVector(DumpWriter w, Vector3 v)
    {
        w.WriteStartArray();
        WriteFloatValue(w, v.X);
        WriteFloatValue(w, v.Y);
        WriteFloatValue(w, v.Z);
        w.WriteEndArray();
    }

    /// <summary>
    /// Holds the size, not the far corner: X 10, Y 20, Width 30, Height 40 gives [10,20,30,40].
    /// </summary>
    public static void WriteRect(DumpWriter w, RectF r)
    {
        w.WriteStartArray();
        WriteFloatValue(w, r.X);
        WriteFloatValue(w, r.Y);
        WriteFloatValue(w, r.Width);
        WriteFloatValue(w, r.Height);
        w.WriteEndArray();
    }
}
