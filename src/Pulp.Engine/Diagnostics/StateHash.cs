using System.Text;
using System.Text.Json;
using Pulp.Engine.Core;

namespace Pulp.Engine.Diagnostics;

/// <summary>
/// A checkpoint of the whole game state: the <see cref="StateDump"/> of the moment, hashed as a whole and in sections
/// (the dump's head, the store, then each object in scene order) so that a replay that differs can say where. The dump
/// is written into a buffer kept from one checkpoint to the next, and hashed token by token as JSON reads it, so the
/// digest does not depend on the dump's indentation. One instance per recorder or replay; not thread-safe.
/// </summary>
public sealed class StateHash
{
    /// <summary>Bits kept of each section's hash: enough to name the section that differs, few enough to record.</summary>
    public const int SectionBits = 12;

    /// <summary>Hex digits a section's digest is written with.</summary>
    public const int SectionDigits = SectionBits / 4;

    private readonly MemoryStream _buffer = new(1 << 20);
    private ushort[] _sections = new ushort[1024];

    /// <summary>The hash of the whole state at the last <see cref="Take"/>.</summary>
    public ulong Hash { get; private set; }

    /// <summary>Sections at the last <see cref="Take"/>: the dump's head, the store, each object.</summary>
    public int SectionCount { get; private set; }

    /// <summary>Section <paramref name="i"/>'s digest (<see cref="SectionBits"/> bits).</summary>
    public ushort Section(int i) => _sections[i];

    /// <summary>The dump the last <see cref="Take"/> hashed (valid until the next one).</summary>
    public ReadOnlySpan<byte> Dump => _buffer.GetBuffer().AsSpan(0, (int)_buffer.Length);

    /// <summary>Dumps and hashes the state of <paramref name="runtime"/> now.</summary>
    public void Take(GameRuntime runtime)
    {
        _buffer.SetLength(0);
        StateDump.Write(runtime, _buffer);
        HashDump(Dump);
    }

    /// <summary>The hash of the whole and of each section as written in a recording: 16 hex digits, a space, then
    /// <see cref="SectionDigits"/> digits per section.</summary>
    public string Format()
    {
        var sb = new StringBuilder(17 + SectionCount * SectionDigits);
        sb.Append(Hash.ToString("x16"));
        sb.Append(' ');
        for (int i = 0; i < SectionCount; i++) sb.Append(_sections[i].ToString("x3"));
        return sb.ToString();
    }

    /// <summary>Writes <see cref="Format"/> into <paramref name="into"/> without allocating; returns the characters written.</summary>
    public int FormatInto(Span<char> into)
    {
        Hash.TryFormat(into, out int n, "x16");
        into[n++] = ' ';
        for (int i = 0; i < SectionCount; i++)
        {
            _sections[i].TryFormat(into.Slice(n), out int m, "x3");
            n += m;
        }
        return n;
    }

    /// <summary>Characters <see cref="FormatInto"/> needs.</summary>
    public int FormattedLength => 17 + SectionCount * SectionDigits;

    private void HashDump(ReadOnlySpan<byte> json)
    {
        var sink = new HashSink(this);
        StateSections.Walk(json, ref sink);
        sink.Finish();
    }

    /// <summary>Hashes each section as the walk hands its tokens over; the head (section 0) is kept apart.</summary>
    private struct HashSink : StateSections.ISink
    {
        private readonly StateHash _owner;
        private ulong _head, _current, _whole;
        private int _count;

        public HashSink(StateHash owner)
        {
            _owner = owner;
            _head = FnvOffset;
            _current = FnvOffset;
            _whole = FnvOffset;
            _count = 1;
        }

        public void Open() => _current = FnvOffset;

        public void Close()
        {
            if (_count == _owner._sections.Length) Array.Resize(ref _owner._sections, _count * 2);
            _owner._sections[_count++] = Fold(_current);
            _whole = (_whole ^ _current) * FnvPrime;
        }

        public void Token(bool head, JsonTokenType type, ReadOnlySpan<byte> value, int depth)
        {
            if (head) _head = Mix(_head, type, value);
            else _current = Mix(_current, type, value);
        }

        public void Finish()
        {
            _owner._sections[0] = Fold(_head);
            // From the sections' full hashes, not their short digests, so any difference moves the whole.
            _owner.Hash = ((_whole ^ _head) * FnvPrime ^ (ulong)_count) * FnvPrime;
            _owner.SectionCount = _count;
        }
    }

    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    internal static ulong Mix(ulong h, JsonTokenType type, ReadOnlySpan<byte> value)
    {
        h = (h ^ (byte)type) * FnvPrime;
        for (int i = 0; i < value.Length; i++) h = (h ^ value[i]) * FnvPrime;
        return h;
    }

    internal const ulong Offset = FnvOffset;

    internal static ushort Fold(ulong h) => (ushort)((h ^ (h >> 12) ^ (h >> 24) ^ (h >> 36) ^ (h >> 48)) & ((1u << SectionBits) - 1));

    /// <summary>
    /// Names what differs between the state now and a recorded checkpoint, from the section digests. The section is
    /// the first whose digest differs; within it, the field named is the first that, given the value the recording
    /// most likely held, makes the digest agree: its value at the last checkpoint that agreed
    /// (<paramref name="lastAgreed"/>, a dump) if it changed here since, else a count one more or less or a flag
    /// flipped. Without such a field the section alone is named.
    /// </summary>
    /// <param name="now">The dump of the state now.</param>
    /// <param name="lastAgreed">The dump at the last checkpoint that agreed; empty when there was none.</param>
    /// <param name="recorded">The recorded section digests.</param>
    public static string Describe(ReadOnlySpan<byte> now, ReadOnlySpan<byte> lastAgreed, IReadOnlyList<ushort> recorded)
    {
        var sections = StateSections.Read(now);
        int first = -1;
        for (int i = 0; i < Math.Min(sections.Count, recorded.Count); i++)
            if (sections[i].Digest() != recorded[i]) { first = i; break; }
        if (first < 0)
        {
            if (sections.Count != recorded.Count)
                return $"objects: {sections.Count - 2} in the replay, {recorded.Count - 2} in the recording";
            return "the state (no section differs; the hash does)";
        }
        var section = sections[first];
        if (lastAgreed.Length > 0)
        {
            var before = StateSections.Read(lastAgreed);
            var old = before.Find(section.Name);
            if (old != null)
            {
                string? field = section.FieldExplaining(old, recorded[first]);
                if (field != null) return section.Qualify(field);
            }
        }
        // More than one field moved: the section is all that can be named (the head holds little but the game time).
        return first == 0 ? "time" : section.Name;
    }
}
