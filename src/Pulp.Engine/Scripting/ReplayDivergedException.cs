namespace Pulp.Engine.Scripting;

/// <summary>
/// A replay reached a checkpoint with another state than the recording's. The message is the one line shown to the
/// user: <c>replay diverged at frame N: FIELD</c>.
/// </summary>
public sealed class ReplayDivergedException : Exception
{
    public ReplayDivergedException(long frame, string field)
        : base($"replay diverged at frame {frame}: {field}")
    {
        Frame = frame;
        Field = field;
    }

    /// <summary>The frame after which the state differed.</summary>
    public long Frame { get; }

    /// <summary>What differs, as precisely as the checkpoint can tell.</summary>
    public string Field { get; }
}
