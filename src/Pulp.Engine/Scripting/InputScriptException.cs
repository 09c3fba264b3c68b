namespace Pulp.Engine.Scripting;

/// <summary>
/// A script line that can't be parsed or carried out. The message is the one shown to the user:
/// <c>script line N: problem</c>.
/// </summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(int line, string problem)
        : base($"script line {line}: {problem}")
    {
        Line = line;
        Problem = problem;
    }

    /// <summary>1-based line number in the script file.</summary>
    public int Line { get; }

    /// <summary>The problem without the line prefix.</summary>
    public string Problem { get; }
}
