using System.Text;
using System.Text.Json;

namespace Pulp.Engine.Diagnostics;

/// <summary>
/// A <see cref="StateDump"/> cut into the sections <see cref="StateHash"/> digests (the head, the store, each object),
/// each a list of its fields with their paths. Made only to say where a replay differs, so it may allocate.
/// </summary>
internal sealed class StateSections : List<StateSections.Section>
{
    /// <summary>Receives a dump's tokens section by section (see <see cref="Walk"/>).</summary>
    internal interface ISink
    {
        /// <summary>A section (the store, or an object) begins.</summary>
        void Open();

        /// <summary>The section begun last ends.</summary>
        void Close();

        /// <summary>A token: of the head (frame, scene, time) when <paramref name="head"/>, else of the open section.</summary>
        void Token(bool head, JsonTokenType type, ReadOnlySpan<byte> value, int depth);
    }

    /// <summary>Hands the tokens of a dump to <paramref name="sink"/>: the root's own braces, the store's and each
    /// object's braces, and the "store" and "objects" names are left out, so a section's tokens are its content.</summary>
    internal static void Walk<T>(ReadOnlySpan<byte> json, ref T sink) where T : struct, ISink
    {
        var reader = new Utf8JsonReader(json);
        int part = 0; // 0 the head, 1 the store, 2 the objects
        while (reader.Read())
        {
            var type = reader.TokenType;
            int depth = reader.CurrentDepth;
            if (depth == 0) continue;
            if (depth == 1)
            {
                if (type == JsonTokenType.PropertyName)
                {
                    if (reader.ValueTextEquals("store"u8)) { part = 1; continue; }
                    if (reader.ValueTextEquals("objects"u8)) { part = 2; continue; }
                    part = 0;
                }
                else if (part == 1 && type is JsonTokenType.StartObject or JsonTokenType.EndObject)
                {
                    if (type == JsonTokenType.StartObject) sink.Open();
                    else { sink.Close(); part = 0; }
                    continue;
                }
                else if (part == 2 && type is JsonTokenType.StartArray or JsonTokenType.EndArray)
                {
                    if (type == JsonTokenType.EndArray) part = 0;
                    continue;
                }
            }
            if (part == 2 && depth == 2 && type is JsonTokenType.StartObject or JsonTokenType.EndObject)
            {
                if (type == JsonTokenType.StartObject) sink.Open();
                else sink.Close();
                continue;
            }
            sink.Token(part == 0, type, reader.ValueSpan, depth);
        }
    }

    /// <summary>One field: where it is in its section, and its JSON token as written.</summary>
    internal readonly record struct Field(string Path, JsonTokenType Type, byte[] Value);

    /// <summary>A section's fields in dump order, every token kept (so its digest can be worked out again).</summary>
    internal sealed class Section
    {
        public Section(string name) => Name = name;

        /// <summary>"time" for the head, "store" for the store, an object's path for an object.</summary>
        public string Name { get; set; }

        public List<Field> Tokens { get; } = new();

        public ushort Digest() => Digest(-1, default);

        private ushort Digest(int replace, Field with)
        {
            ulong h = StateHash.Offset;
            for (int i = 0; i < Tokens.Count; i++)
            {
                var t = i == replace ? with : Tokens[i];
                h = StateHash.Mix(h, t.Type, t.Value);
            }
            return StateHash.Fold(h);
        }

        /// <summary>The field whose value at <paramref name="before"/> makes this section's digest
        /// <paramref name="recorded"/>, or null.</summary>
        public string? FieldExplaining(Section before, ushort recorded)
        {
            var old = new Dictionary<string, Field>(StringComparer.Ordinal);
            foreach (var t in before.Tokens)
                if (IsValue(t.Type) && t.Path.Length > 0) old.TryAdd(t.Path, t);
            for (int i = 0; i < Tokens.Count; i++)
            {
                var t = Tokens[i];
                if (!IsValue(t.Type)) continue;
                if (!old.TryGetValue(t.Path, out var was))
                {
                    // New since then (a store key written for the first time): the recording may not have it yet.
                    if (i > 0 && Tokens[i - 1].Type == JsonTokenType.PropertyName && DigestWithout(i - 1, 2) == recorded) return t.Path;
                    continue;
                }
                bool same = was.Type == t.Type && was.Value.AsSpan().SequenceEqual(t.Value);
                // Changed here since then: the recording may have kept the old value.
                if (!same && Digest(i, t with { Type = was.Type, Value = was.Value }) == recorded) return t.Path;
                // Unchanged here: the recording may have moved it by the least step (a count one more or less, a flag).
                if (same)
                {
                    foreach (var guess in Neighbours(t))
                        if (Digest(i, guess) == recorded) return t.Path;
                }
            }
            return null;
        }

        private static IEnumerable<Field> Neighbours(Field t)
        {
            if (t.Type == JsonTokenType.True) yield return t with { Type = JsonTokenType.False, Value = "false"u8.ToArray() };
            else if (t.Type == JsonTokenType.False) yield return t with { Type = JsonTokenType.True, Value = "true"u8.ToArray() };
            else if (t.Type == JsonTokenType.Number && long.TryParse(Encoding.UTF8.GetString(t.Value), out long n))
            {
                yield return t with { Value = Encoding.UTF8.GetBytes((n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) };
                yield return t with { Value = Encoding.UTF8.GetBytes((n - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) };
            }
        }

        private ushort DigestWithout(int from, int count)
        {
            ulong h = StateHash.Offset;
            for (int i = 0; i < Tokens.Count; i++)
                if (i < from || i >= from + count) h = StateHash.Mix(h, Tokens[i].Type, Tokens[i].Value);
            return StateHash.Fold(h);
        }

        /// <summary>A field's name as the divergence line gives it.</summary>
        public string Qualify(string path) => Name switch
        {
            "head" => path,
            "store" => "store." + path,
            _ => Name + ": " + (path.StartsWith("components.", StringComparison.Ordinal) ? path.Substring("components.".Length) : path),
        };

        private static bool IsValue(JsonTokenType t) =>
            t is JsonTokenType.String or JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False or JsonTokenType.Null;
    }

    /// <summary>The section named <paramref name="name"/> (the first, if objects share a path), or null.</summary>
    public Section? Find(string name)
    {
        foreach (var s in this) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Cuts a dump into its sections.</summary>
    public static StateSections Read(ReadOnlySpan<byte> json)
    {
        var sink = new CollectSink(new StateSections());
        Walk(json, ref sink);
        return sink.Result;
    }

    private struct CollectSink : ISink
    {
        private readonly Section _head = new("head");
        private Section? _current;
        // Names (or [index]) of the containers the next token is inside, from the section's top.
        private readonly List<string> _path = new();
        private readonly List<int> _index = new();
        private string? _pending;

        public CollectSink(StateSections result)
        {
            Result = result;
            result.Add(_head);
        }

        public StateSections Result { get; }

        public void Open()
        {
            _current = new Section(Result.Count == 1 ? "store" : "object");
            Result.Add(_current);
            _path.Clear();
            _index.Clear();
            _pending = null;
        }

        public void Close() => _current = null;

        public void Token(bool head, JsonTokenType type, ReadOnlySpan<byte> value, int depth)
        {
            var section = head || _current == null ? _head : _current;
            if (type == JsonTokenType.PropertyName)
            {
                _pending = Encoding.UTF8.GetString(value);
                section.Tokens.Add(new Field("", type, value.ToArray()));
                return;
            }
            string name = NextName();
            if (type is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                _path.Add(name);
                _index.Add(type == JsonTokenType.StartArray ? 0 : -1);
                section.Tokens.Add(new Field("", type, value.ToArray()));
                return;
            }
            if (type is JsonTokenType.EndObject or JsonTokenType.EndArray)
            {
                if (_path.Count > 0) { _path.RemoveAt(_path.Count - 1); _index.RemoveAt(_index.Count - 1); }
                section.Tokens.Add(new Field("", type, value.ToArray()));
                return;
            }
            string path = Join(name);
            section.Tokens.Add(new Field(path, type, value.ToArray()));
            if (section != _head && _path.Count == 0 && name == "path" && type == JsonTokenType.String)
                section.Name = Encoding.UTF8.GetString(value);
        }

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
