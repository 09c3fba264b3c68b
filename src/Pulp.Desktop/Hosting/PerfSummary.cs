namespace Pulp.Desktop.Hosting;

/// <summary>What <c>--perf</c> reports about a run. The slowest interval's own frame is split into its update, draw
/// and present; what is left of the interval was spent outside the frame (the window system, the machine).</summary>
public readonly record struct PerfSummary(
    int Frames,
    double MedianMs,
    double P99Ms,
    double UpdateMsAvg,
    double DrawMsAvg,
    double AllocatedBytesPerFrame,
    int Gen0,
    int Gen1,
    int Gen2,
    double FirstPresentMs = 0,
    double FirstPlayableMs = 0,
    double FrameIntervalMedianMs = 0,
    double FrameIntervalP99Ms = 0,
    double FrameIntervalMaxMs = 0,
    double UpdateP99Ms = 0,
    double PresentMsAvg = 0,
    double FillScreensAvg = 0,
    double DrawCallsAvg = 0,
    double SlowestUpdateMs = 0,
    double SlowestDrawMs = 0,
    double SlowestPresentMs = 0);
