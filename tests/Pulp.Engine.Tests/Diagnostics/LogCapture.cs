using Pulp.Engine.Diagnostics;

namespace Pulp.Engine.Tests.Diagnostics;

/// <summary>
/// Records log lines while alive. By default only lines from the creating thread count, so tests running
/// in parallel don't see each other's warnings.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly bool _allThreads;
    private readonly List<string> _lines = new();

    public LogCapture(bool allThreads = false)
    {
        _allThreads = allThreads;
        Log.Quiet = true;
        Log.LineWritten += OnLine;
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToArray();
        }
    }

    public int CountContaining(string fragment) => Lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.LineWritten -= OnLine;

    private void OnLine(string line)
    {
        if (!_allThreads && Environment.CurrentManagedThreadId != _thread)
            return;
        lock (_lines)
            _lines.Add(line);
    }
}
