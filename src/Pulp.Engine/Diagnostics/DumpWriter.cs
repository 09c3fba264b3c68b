using System.Text.Json;

namespace Pulp.Engine.Diagnostics;

/// <summary>
/// Where <see cref="StateDump"/> writes: JSON for a file, or a digest for a checkpoint (<see cref="StateHash"/>), which
/// takes the same values without turning numbers into text. The dump also says where each section (the head, the
/// store, each object) begins and ends.
/// </summary>
internal abstract class DumpWriter
{
    public abstract void WriteStartObject();
    public abstract void WriteEndObject();
    public abstract void WriteStartArray();
    public abstract void WriteEndArray();
    public abstract void WritePropertyName(string name);
    public virtual void WritePropertyName(JsonEncodedText name) => WritePropertyName(name.Value);
    public abstract void WriteStringValue(ReadOnlySpan<char> value);
    public abstract void WriteNullValue();
    public abstract void WriteBooleanValue(bool value);
    public abstract void WriteNumberValue(long value);
    public abstract void WriteNumberValue(ulong value);
    public abstract void WriteNumberValue(float value);
    public abstract void WriteNumberValue(double value);
    public abstract void WriteNumberValue(decimal value);

    /// <summary>A section begins (<paramref name="start"/>) or ends.</summary>
    public virtual void Section(bool start) { }

    /// <summary>True for a checkpoint's writer: what belongs to the desktop rather than the game (where the window
    /// sits) is left out, so a window run and its headless replay agree.</summary>
    public virtual bool Checking => false;

    public virtual void Flush() { }

    public void WriteStartObject(string name) { WritePropertyName(name); WriteStartObject(); }
    public void WriteStartArray(string name) { WritePropertyName(name); WriteStartArray(); }

    public void WriteStringValue(string? value)
    {
        if (value == null) WriteNullValue();
        else WriteStringValue(value.AsSpan());
    }

    public void WriteString(string name, string? value) { WritePropertyName(name); WriteStringValue(value); }
    public void WriteNumber(string name, long value) { WritePropertyName(name); WriteNumberValue(value); }
    public void WriteBoolean(string name, bool value) { WritePropertyName(name); WriteBooleanValue(value); }
    public void WriteNull(string name) { WritePropertyName(name); WriteNullValue(); }
}

/// <summary>The dump as JSON, through <see cref="Utf8JsonWriter"/>.</summary>
internal sealed class JsonDumpWriter : DumpWriter
{
    private readonly Utf8JsonWriter _w;

    public JsonDumpWriter(Utf8JsonWriter w) => _w = w;

    public override void WriteStartObject() => _w.WriteStartObject();
    public override void WriteEndObject() => _w.WriteEndObject();
    public override void WriteStartArray() => _w.WriteStartArray();
    public override void WriteEndArray() => _w.WriteEndArray();
    public override void WritePropertyName(string name) => _w.WritePropertyName(name);
    public override void WritePropertyName(JsonEncodedText name) => _w.WritePropertyName(name);
    public override void WriteStringValue(ReadOnlySpan<char> value) => _w.WriteStringValue(value);
    public override void WriteNullValue() => _w.WriteNullValue();
    public override void WriteBooleanValue(bool value) => _w.WriteBooleanValue(value);
    public override void WriteNumberValue(long value) => _w.WriteNumberValue(value);
    public override void WriteNumberValue(ulong value) => _w.WriteNumberValue(value);
    public override void WriteNumberValue(float value) => _w.WriteNumberValue(value);
    public override void WriteNumberValue(double value) => _w.WriteNumberValue(value);
    public override void WriteNumberValue(decimal value) => _w.WriteNumberValue(value);
    public override void Flush() => _w.Flush();
}
