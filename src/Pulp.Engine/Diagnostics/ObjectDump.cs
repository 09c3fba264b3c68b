// One scene object of a state dump: its path, pose and each component, with the entries the engine's own widgets
// show first and then the component's fields. Apart from the dump's sections, which only say which objects to write.
using System.Runtime.CompilerServices;
using Pulp.Engine.Animation;
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Particles;
using Pulp.Engine.Physics;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Diagnostics;

/// <summary>
/// Writes one scene object to a DumpWriter as a nested object: identity and pose first, then one
/// entry per live component. WriteObject drives this, calling WritePath for the object's place in
/// the hierarchy and WriteComponent for each component's contents. WriteComponent puts the
/// hand-picked entries of known engine types first, then the fields that FieldPlans chose for the
/// runtime type. A caller-supplied Scratch carries the working collections and path buffer between
/// calls, so one instance must not serve two dumps at the same time.
/// </summary>
internal static class ObjectDump
{
    /// <summary>What one dump reuses from object to object (and from dump to dump on the same thread).</summary>
    internal sealed class Scratch
    {
        /// <summary>
        /// How many live components of each type name the current object has shown so far;
        /// WriteObject clears it per object.
        /// </summary>
        public readonly Dictionary<string, int> Seen = new(StringComparer.Ordinal);
        /// <summary>
        /// Entry names already used in the current component; WriteComponent clears it on entry and
        /// consults it only when the plan has duplicate names.
        /// </summary>
        public readonly HashSet<string> Written = new(StringComparer.Ordinal);
        /// <summary>
        /// Grows when a longer path comes and never shrinks, so characters past the current path's
        /// length are leftovers.
        /// </summary>
        public char[] Path = new char[256];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WriteObject(DumpWriter w, GameObject go, Scratch state)
    {
        w.WriteStartObject();
        w.WritePropertyName("path");
        WritePath(w, go, state);
        w.WriteString("name", go.Name);
        w.WriteBoolean("active", go.ActiveInHierarchy);
        w.WriteString("tag", go.Tag);
        w.WritePropertyName("position");
        DumpValues.WriteVector(w, go.Transform.Position);
        var body = go.GetComponent<Rigidbody2D>();
        // Without a body or a scene there is no physics pose to ask for, and both drawn entries
        // are left out rather than written as null.
        if (body != null && go.Scene != null)
        {
            // Where the picture shows it this frame: blended between the last two physics steps.
            go.Scene.Physics.GetDrawnPose(body, out var drawn, out float drawnRotation);
            w.WritePropertyName("drawnPosition");
            w.WriteStartArray();
            DumpValues.WriteFloatValue(w, drawn.X);
            DumpValues.WriteFloatValue(w, drawn.Y);
            w.WriteEndArray();
            DumpValues.WriteFloat(w, "drawnRotation", drawnRotation);
        }
        w.WriteStartObject("components");
        var seen = state.Seen;
        seen.Clear();
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Skipped before counting, so a destroyed component takes no number from the live
            // ones.
            if (c.Destroyed) continue;
            var type = c.GetType().Name;
            // A missing name leaves n at 0, so the first component of a type keeps the plain name
            // and later ones are numbered: two UiImage components become "UiImage" and
            // "UiImage#2". This keeps the property names distinct.
            seen.TryGetValue(type, out int n);
            seen[type] = ++n;
            w.WriteStartObject(n == 1 ? type : type + "#" + n);
            WriteComponent(w, c, state.Written);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    // An object's path, written from its names without building the string.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WritePath(DumpWriter w, GameObject go, Scratch state)
    {
        int length = 0;
        // One extra character per parent for the slash: Root, Panel and Ok give 2+1 + 5+1 + 4 =
        // 13.
        for (var p = go; p != null; p = p.Parent) length += p.Name.Length + (p.Parent != null ? 1 : 0);
        if (state.Path.Length < length) state.Path = new char[length * 2];
        int at = length;
        // Parents are reached from the leaf up, so the buffer is filled from its end: in the
        // 13-character example Ok lands at 11, Panel at 5 and Root at 0.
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
        // The first matching case wins. For the types it lists, FieldPlans.EngineKeys repeats
        // these entry names to keep like-named fields out of the plan, so change the two together.
        switch (c)
        {
            case UiText t:
                w.WriteString("text", t.Text); written.Add("text");
                break;
            case UiSlider s:
                DumpValues.WriteFloat(w, "value", s.Value); written.Add("value");
                break;
            case UiImage img:
                DumpValues.WriteName(w, "sprite", img.Sprite?.Name); written.Add("sprite");
                break;
            case SpriteRenderer sr:
                DumpValues.WriteName(w, "sprite", sr.Sprite?.Name); written.Add("sprite");
                break;
            case UiRect rect:
                w.WritePropertyName("rect");
                RectF canvasRect;
                // The property name is already out and needs a value, so a failing getter yields a
                // default rectangle.
                try { canvasRect = rect.CanvasRect; }
                catch (Exception) { canvasRect = default; }
                DumpValues.WriteRect(w, canvasRect);
                written.Add("rect");
                break;
            case UiButton b:
                w.WriteNumber("clicks", b.ClickCount); written.Add("clicks");
                w.WriteString("visual", b.Visual.ToString()); written.Add("visual");
                break;
            case Animator a:
                DumpValues.WriteName(w, "state", a.CurrentState); written.Add("state");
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
                DumpValues.WriteFloat(w, "angle", shake.Angle); written.Add("angle");
                break;
        }

        var plan = FieldPlans.PlanOf(c.GetType());
        foreach (var field in plan.Fields)
        {
            // The plan lists base class fields first, so when a base "_speed" and a derived
            // "speed" both become "speed", the base one is kept.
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
            // Read before the name is written, so a field that throws is dropped whole instead of
            // leaving a name without a value.
            try { value = field.Info.GetValue(c); }
            catch (Exception) { continue; }
            // Where the declared type could not settle it, the runtime value's type does; a null
            // value is judged by the declared type.
            if (field.Writable is { } known ? !known : !FieldPlans.IsWritable(value, field.Info.FieldType)) continue;
            // Recorded only once the field is accepted, so an unwritable field doesn't block a
            // later one of the same name.
            if (plan.Dedupe) written.Add(field.Key);
            w.WritePropertyName(field.Name);
            DumpValues.WriteValue(w, value);
        }
    }

}
