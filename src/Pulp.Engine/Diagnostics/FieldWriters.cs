using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Pulp.Engine.Rendering;

namespace Pulp.Engine.Diagnostics;

/// <summary>
/// Writers for the fields of plain value types (numbers, flags, vectors, colours, enums) that read the field as it is,
/// without boxing it: a checkpoint walks every such field of the scene once a second, and boxing each one came to
/// some 400 KB a checkpoint. They write exactly what the dump's general path writes for the same value.
/// </summary>
internal static class FieldWriters
{
    /// <summary>A writer of <paramref name="field"/>'s value for a component, or null where the general path must do.</summary>
    public static Action<DumpWriter, object>? For(FieldInfo field)
    {
        var type = field.FieldType;
        MethodInfo? write = type.IsEnum
            ? typeof(FieldWriters).GetMethod(nameof(WriteEnum), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type)
            : typeof(FieldWriters).GetMethod(nameof(Write), BindingFlags.NonPublic | BindingFlags.Static, new[] { typeof(DumpWriter), type });
        if (write == null || field.DeclaringType == null) return null;
        try
        {
            var w = Expression.Parameter(typeof(DumpWriter), "w");
            var o = Expression.Parameter(typeof(object), "o");
            var value = Expression.Field(Expression.Convert(o, field.DeclaringType), field);
            return Expression.Lambda<Action<DumpWriter, object>>(Expression.Call(write, w, value), w, o).Compile();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or PlatformNotSupportedException)
        {
            return null;
        }
    }

    private static void Write(DumpWriter w, bool v) => w.WriteBooleanValue(v);
    private static void Write(DumpWriter w, int v) => w.WriteNumberValue(v);
    private static void Write(DumpWriter w, long v) => w.WriteNumberValue(v);
    private static void Write(DumpWriter w, float v) => DumpValues.WriteFloatValue(w, v);
    private static void Write(DumpWriter w, double v) => DumpValues.WriteFloatValue(w, v);
    private static void Write(DumpWriter w, Vector2 v)
    {
        w.WriteStartArray();
        DumpValues.WriteFloatValue(w, v.X);
        DumpValues.WriteFloatValue(w, v.Y);
        w.WriteEndArray();
    }

    private static void Write(DumpWriter w, Vector3 v) => DumpValues.WriteVector(w, v);

    private static void Write(DumpWriter w, Color c)
    {
        w.WriteStartArray();
        DumpValues.WriteFloatValue(w, c.R);
        DumpValues.WriteFloatValue(w, c.G);
        DumpValues.WriteFloatValue(w, c.B);
        DumpValues.WriteFloatValue(w, c.A);
        w.WriteEndArray();
    }

    private static void WriteEnum<T>(DumpWriter w, T v) where T : struct, Enum => w.WriteStringValue(EnumNames<T>.Of(v));

    /// <summary>The names of an enum's values, made once: a defined value's name as its ToString gives it.</summary>
    private static class EnumNames<T> where T : struct, Enum
    {
        private static readonly Dictionary<T, string> Names = Enum.GetValues<T>().Distinct().ToDictionary(v => v, v => v.ToString());

        public static string Of(T v) => Names.TryGetValue(v, out var name) ? name : v.ToString();
    }
}
