namespace Pulp.Desktop.Hosting;

/// <summary>What <c>--perf</c> reports about a run.</summary>
public readonly record struct PerfSummary(
    int Frames,
    double MedianMs,
    double P99Ms,
    double UpdateMsAvg,
    double DrawMsAvg,
    double AllocatedBytesPerFrame,
    int Gen0,
    int Gen1,
    int Gen2);
