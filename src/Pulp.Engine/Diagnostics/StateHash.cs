using System.Globalization;
using System.Runtime.InteropServices;
using Pulp.Engine.Core;

namespace Pulp.Engine.Diagnostics;

/// <summary>
/// A checkpoint of the whole game state: what the <see cref="StateDump"/> holds at that moment, hashed as a whole and
/// in sections (the dump's head, the store, then each object in scene order) so that a replay that differs can say
/// where. The values are hashed as they are (a float's bits), not as the dump's text: no number is formatted, and
/// nothing is allocated beyond what reading the fields takes. One instance per recorder or replay; not thread-safe.
/// </summary>
public sealed class StateHash
{
    /// <summary>Bits kept of each section's hash: enough to name the section that differs, few enough to record.</summary>
    public const int SectionBits = 12;

    /// <summary>Hex digits a section's digest is written with.</summary>
    public const int SectionDigits = SectionBits / 4;

    private readonly HashWriter _writer = new();

    /// <summary>The hash of the whole state at the last <see cref="Take"/>.</summary>
    public ulong Hash { get; private set; }

    /// <summary>Sections at the last <see cref="Take"/>: the dump's head, the store, each object.</summary>
    public int SectionCount => _writer.Count;

    /// <summary>Section <paramref name="i"/>'s digest (<see cref="SectionBits"/> bits).</summary>
    public ushort Section(int i) => _writer.Sections[i];

    /// <summary>Hashes the state of <paramref name="runtime"/> now.</summary>
    public void Take(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _writer.Reset();
        StateDump.Write(runtime, _writer);
        Hash = _writer.Whole;
    }

    /// <summary>The hash of the whole and of each section as a recording writes them: 16 hex digits, a space, then
    /// <see cref="SectionDigits"/> digits per section.</summary>
    public string Format()
    {
        var chars = new char[FormattedLength];
        return new string(chars, 0, FormatInto(chars));
    }

    /// <summary>Writes <see cref="Format"/> into <paramref name="into"/> without allocating; returns the characters written.</summary>
    public int FormatInto(Span<char> into)
    {
        Hash.TryFormat(into, out int n, "x16", CultureInfo.InvariantCulture);
        into[n++] = ' ';
        for (int i = 0; i < SectionCount; i++)
        {
            Section(i).TryFormat(into.Slice(n), out int m, "x3", CultureInfo.InvariantCulture);
            n += m;
        }
        return n;
    }

    /// <summary>Characters <see cref="FormatInto"/> needs.</summary>
    public int FormattedLength => 17 + SectionCount * SectionDigits;

    internal const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static ulong Mix(ulong h, byte tag, ReadOnlySpan<byte> payload)
    {
        h = (h ^ tag) * Prime;
        for (int i = 0; i < payload.Length; i++) h = (h ^ payload[i]) * Prime;
        return h;
    }

    internal static ushort Fold(ulong h) => (ushort)((h ^ (h >> 12) ^ (h >> 24) ^ (h >> 36) ^ (h >> 48)) & ((1u << SectionBits) - 1));

    /// <summary>The tag each kind of value is hashed with, before its bytes.</summary>
    internal static class Tag
    {
        public const byte StartObject = 1, EndObject = 2, StartArray = 3, EndArray = 4, Property = 5, String = 6, Null = 7,
            True = 8, False = 9, Long = 10, ULong = 11, Float = 12, Double = 13, Decimal = 14;
    }

    /// <summary>Hashes the dump as it is written: the head until its end, each section between its marks.</summary>
    private sealed class HashWriter : DumpWriter
    {
        private ulong _current, _whole;
        private bool _inSection, _headDone;
        public ushort[] Sections = new ushort[1024];
        public int Count;

        public ulong Whole => ((_whole ^ (ulong)Count) * Prime) ^ Sections[0];

        public void Reset()
        {
            _current = Offset;
            _whole = Offset;
            _inSection = false;
            _headDone = false;
            Count = 0;
        }

        public override bool Checking => true;

        public override void Section(bool start)
        {
            if (start)
            {
                _current = Offset;
                _inSection = true;
                return;
            }
            if (Count == Sections.Length) Array.Resize(ref Sections, Count * 2);
            Sections[Count++] = Fold(_current);
            _whole = (_whole ^ _current) * Prime;
            _inSection = false;
            _headDone = true;
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        private void Put(byte tag, ReadOnlySpan<byte> payload)
        {
            if (_inSection || !_headDone) _current = Mix(_current, tag, payload);
        }

        private void Put<T>(byte tag, T value) where T : unmanaged => Put(tag, MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref value, 1)));

        public override void WriteStartObject() => Put(Tag.StartObject, default);
        public override void WriteEndObject() => Put(Tag.EndObject, default);
        public override void WriteStartArray() => Put(Tag.StartArray, default);
        public override void WriteEndArray() => Put(Tag.EndArray, default);
        public override void WritePropertyName(string name) => Put(Tag.Property, MemoryMarshal.AsBytes(name.AsSpan()));
        public override void WriteStringValue(ReadOnlySpan<char> value) => Put(Tag.String, MemoryMarshal.AsBytes(value));
        public override void WriteNullValue() => Put(Tag.Null, default);
        public override void WriteBooleanValue(bool value) => Put(value ? Tag.True : Tag.False, default);
        public override void WriteNumberValue(long value) => Put(Tag.Long, value);
        public override void WriteNumberValue(ulong value) => Put(Tag.ULong, value);
        public override void WriteNumberValue(float value) => Put(Tag.Float, value);
        public override void WriteNumberValue(double value) => Put(Tag.Double, value);
        public override void WriteNumberValue(decimal value) => Put(Tag.Decimal, value);
    }

    /// <summary>
    /// Names what differs between the state now and a recorded checkpoint, from the section digests. The section is
    /// the first whose digest differs; within it, the field named is the first that, given the value the recording
    /// most likely held, makes the digest agree: its value at the last checkpoint that agreed
    /// (<paramref name="lastAgreed"/>) if it changed here since, else a count one more or less or a flag flipped.
    /// Without such a field the section alone is named.
    /// </summary>
    /// <param name="now">The state now, in sections.</param>
    /// <param name="lastAgreed">The state at the last checkpoint that agreed; null when there was none.</param>
    /// <param name="recorded">The recorded section digests.</param>
    internal static string Describe(StateSections now, StateSections? lastAgreed, IReadOnlyList<ushort> recorded)
    {
        int first = -1;
        for (int i = 0; i < Math.Min(now.Count, recorded.Count); i++)
            if (now[i].Digest() != recorded[i]) { first = i; break; }
        if (first < 0)
        {
            if (now.Count != recorded.Count)
                return $"objects: {now.Count - 2} in the replay, {recorded.Count - 2} in the recording";
            return "the state (no section differs; the hash does)";
        }
        if (first > 0) return Name(now, lastAgreed, recorded, first);
        // The game time comes first in the dump; what differs in the game itself says more, so it is named too.
        for (int i = 1; i < Math.Min(now.Count, recorded.Count); i++)
            if (now[i].Digest() != recorded[i]) return "time, then " + Name(now, lastAgreed, recorded, i);
        return "time";
    }

    private static string Name(StateSections now, StateSections? lastAgreed, IReadOnlyList<ushort> recorded, int at)
    {
        var section = now[at];
        var old = lastAgreed?.Find(section.Name);
        if (old != null)
        {
            string? field = section.FieldExplaining(old, recorded[at]);
            if (field != null) return section.Qualify(field);
        }
        // More than one field moved: the section is all that can be named.
        return section.Name;
    }

    /// <summary>The state of <paramref name="runtime"/> now, cut into its sections with every field's path.</summary>
    internal static StateSections Read(GameRuntime runtime)
    {
        var w = new StateSections.Collector();
        StateDump.Write(runtime, w);
        return w.Result;
    }
}
