using System.Runtime.InteropServices;
using System.Text;

namespace Pulp.Engine.Diagnostics;

/// <summary>
/// A <see cref="StateDump"/> cut into the sections <see cref="StateHash"/> digests (the head, the store, each object),
/// each a list of its values with their paths. Made only to say where a replay differs, so it may allocate.
/// </summary>
internal sealed class StateSections : List<StateSections.Section>
{
    /// <summary>One token of a section: where it is, its hash tag and its bytes as hashed.</summary>
    internal readonly record struct Field(string Path, byte Tag, byte[] Value);

    /// <summary>A section's tokens in dump order (so its digest can be worked out again).</summary>
    internal sealed class Section
    {
        public Section(string name) => Name = name;

        /// <summary>"head" for the head, "store" for the store, an object's path for an object.</summary>
        public string Name { get; set; }

        public List<Field> Tokens { get; } = new();

        public ushort Digest() => Digest(-1, default, 0);

        // The digest with token `at` replaced by `with`, or with `drop` tokens from `at` left out.
        private ushort Digest(int at, Field with, int drop)
        {
            ulong h = StateHash.Offset;
            for (int i = 0; i < Tokens.Count; i++)
            {
                if (drop > 0 && i >= at && i < at + drop) continue;
                var t = drop == 0 && i == at ? with : Tokens[i];
                h = StateHash.Mix(h, t.Tag, t.Value);
            }
            return StateHash.Fold(h);
        }

        /// <summary>The path of the first value that, as the recording most likely had it, makes this section's digest
        /// <paramref name="recorded"/>; null when none does. <paramref name="before"/> is the section at the last
        /// checkpoint that agreed.</summary>
        public string? FieldExplaining(Section before, ushort recorded)
        {
            var old = new Dictionary<string, Field>(StringComparer.Ordinal);
            foreach (var t in before.Tokens)
                if (IsValue(t.Tag) && t.Path.Length > 0) old.TryAdd(t.Path, t);
            for (int i = 0; i < Tokens.Count; i++)
            {
                var t = Tokens[i];
                if (!IsValue(t.Tag)) continue;
                if (!old.TryGetValue(t.Path, out var was))
                {
                    // New since then (a store key written for the first time): the recording may not have it yet.
                    if (i > 0 && Tokens[i - 1].Tag == StateHash.Tag.Property && Digest(i - 1, default, 2) == recorded) return t.Path;
                    continue;
                }
                bool same = was.Tag == t.Tag && was.Value.AsSpan().SequenceEqual(t.Value);
                // Changed here since then: the recording may have kept the old value.
                if (!same && Digest(i, t with { Tag = was.Tag, Value = was.Value }, 0) == recorded) return t.Path;
                // Unchanged here: the recording may have moved it by the least step (a count one more or less, a flag).
                if (same)
                {
                    foreach (var guess in Neighbours(t))
                        if (Digest(i, guess, 0) == recorded) return t.Path;
                }
            }
            return null;
        }

        private static IEnumerable<Field> Neighbours(Field t)
        {
            if (t.Tag == StateHash.Tag.True) yield return t with { Tag = StateHash.Tag.False };
            else if (t.Tag == StateHash.Tag.False) yield return t with { Tag = StateHash.Tag.True };
            else if (t.Tag == StateHash.Tag.Long)
            {
                long n = BitConverter.ToInt64(t.Value);
                yield return t with { Value = BitConverter.GetBytes(n + 1) };
                yield return t with { Value = BitConverter.GetBytes(n - 1) };
            }
        }

        /// <summary>A field's name as the divergence line gives it.</summary>
        public string Qualify(string path) => Name switch
        {
            "head" => path,
            "store" => path.StartsWith("store.", StringComparison.Ordinal) ? path : "store." + path,
            _ => Name + ": " + (path.StartsWith("components.", StringComparison.Ordinal) ? path.Substring("components.".Length) : path),
        };

        private static bool IsValue(byte tag) => tag >= StateHash.Tag.String;
    }

    /// <summary>The section named <paramref name="name"/> (the first, if objects share a path), or null.</summary>
    public Section? Find(string name)
    {
        foreach (var s in this) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Takes a dump's tokens section by section, with the path of every value.</summary>
    internal sealed class Collector : DumpWriter
    {
        // Read back as the hash wrote them: what a checkpoint leaves out is left out here too.
        public override bool Checking => true;

        private readonly Section _head = new("head");
        private Section? _current;
        private bool _headDone;
        // Names (or [index]) of the containers the next token is inside, from the section's top.
        private readonly List<string> _path = new();
        private readonly List<int> _index = new();
        private string? _pending;

        public Collector() => Result.Add(_head);

        public StateSections Result { get; } = new();

        public override void Section(bool start)
        {
            if (start)
            {
                _current = new Section(Result.Count == 1 ? "store" : "object");
                Result.Add(_current);
                _path.Clear();
                _index.Clear();
                _pending = null;
            }
            else
            {
                _current = null;
                _headDone = true;
            }
        }

        private Section? Target => _current ?? (_headDone ? null : _head);

        private void Container(byte tag, bool array)
        {
            var section = Target;
            if (section == null) return;
            string name = NextName();
            if (tag is StateHash.Tag.StartObject or StateHash.Tag.StartArray)
            {
                _path.Add(name);
                _index.Add(array ? 0 : -1);
            }
            else if (_path.Count > 0)
            {
                _path.RemoveAt(_path.Count - 1);
                _index.RemoveAt(_index.Count - 1);
            }
            section.Tokens.Add(new Field("", tag, Array.Empty<byte>()));
        }

        private void Value(byte tag, ReadOnlySpan<byte> bytes, string? text = null)
        {
            var section = Target;
            if (section == null) return;
            string path = Join(NextName());
            section.Tokens.Add(new Field(path, tag, bytes.ToArray()));
            if (section != _head && path == "path" && text != null) section.Name = text;
        }

        private void Value<T>(byte tag, T value) where T : unmanaged => Value(tag, MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref value, 1)));

        public override void WriteStartObject() => Container(StateHash.Tag.StartObject, false);
        public override void WriteEndObject() => Container(StateHash.Tag.EndObject, false);
        public override void WriteStartArray() => Container(StateHash.Tag.StartArray, true);
        public override void WriteEndArray() => Container(StateHash.Tag.EndArray, true);

        public override void WritePropertyName(string name)
        {
            var section = Target;
            if (section == null) return;
            _pending = name;
            section.Tokens.Add(new Field("", StateHash.Tag.Property, MemoryMarshal.AsBytes(name.AsSpan()).ToArray()));
        }

        public override void WriteStringValue(ReadOnlySpan<char> value) => Value(StateHash.Tag.String, MemoryMarshal.AsBytes(value), value.ToString());
        public override void WriteNullValue() => Value(StateHash.Tag.Null, default);
        public override void WriteBooleanValue(bool value) => Value(value ? StateHash.Tag.True : StateHash.Tag.False, default);
        public override void WriteNumberValue(long value) => Value(StateHash.Tag.Long, value);
        public override void WriteNumberValue(ulong value) => Value(StateHash.Tag.ULong, value);
        public override void WriteNumberValue(float value) => Value(StateHash.Tag.Float, value);
        public override void WriteNumberValue(double value) => Value(StateHash.Tag.Double, value);
        public override void WriteNumberValue(decimal value) => Value(StateHash.Tag.Decimal, value);

        // The name of the value that comes next: the pending property, or the next index of the array it is in.
        private string NextName()
        {
            if (_pending != null)
            {
                var n = _pending;
                _pending = null;
                return n;
            }
            if (_index.Count > 0 && _index[^1] >= 0)
            {
                int i = _index[^1];
                _index[^1] = i + 1;
                return "[" + i + "]";
            }
            return "";
        }

        private string Join(string leaf)
        {
            var sb = new StringBuilder();
            foreach (var p in _path) Append(sb, p);
            Append(sb, leaf);
            return sb.ToString();
        }

        private static void Append(StringBuilder sb, string part)
        {
            if (part.Length == 0) return;
            if (sb.Length > 0 && part[0] != '[') sb.Append('.');
            sb.Append(part);
        }
    }
}
