namespace Pulp.Engine.Tests.Core;

/// <summary>Lines that test components write as engine calls reach them, in call order.</summary>
internal sealed class CallLog
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public void Add(string line) => _lines.Add(line);

    public void Clear() => _lines.Clear();

    public int Count(string line)
    {
        int n = 0;
        foreach (var l in _lines) if (l == line) n++;
        return n;
    }

    public int IndexOf(string line) => _lines.IndexOf(line);

    /// <summary>The lines that end with <paramref name="suffix"/>, e.g. ".Awake".</summary>
    public List<string> Ending(string suffix) => _lines.Where(l => l.EndsWith(suffix, StringComparison.Ordinal)).ToList();

    /// <summary>Every line except per-frame updates, which would drown the interesting ones.</summary>
    public List<string> WithoutUpdates() => _lines.Where(l => !l.EndsWith(".Update", StringComparison.Ordinal)).ToList();
}
