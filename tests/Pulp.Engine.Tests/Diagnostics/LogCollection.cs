namespace Pulp.Engine.Tests.Diagnostics;

/// <summary>Log's sinks are process-wide, so tests that swap them run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCollection
{
    public const string Name = "Process-wide log";
}
