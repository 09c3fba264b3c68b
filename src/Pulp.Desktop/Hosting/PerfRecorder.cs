using System.Diagnostics;
using System.Text.Json;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// Frame timings and allocations of a run, written as JSON at exit (<c>--perf</c>). Frame time is update plus draw work
/// (not the wait for the display). Allocations are the main thread's bytes per frame, averaged after the first
/// <see cref="WarmupFrames"/> frames so start-up caches don't count.
/// </summary>
public sealed class PerfRecorder
{
    public const int WarmupFrames = 60;

    private double[] _update;
    private double[] _draw;
    private long[] _allocated;
    private int _count;
    private readonly int _gen0, _gen1, _gen2;
    private long _frameStart, _updateTicks, _allocStart;
    private bool _inFrame;

    public PerfRecorder(int expectedFrames = 4096)
    {
        int n = Math.Clamp(expectedFrames, 16, 1 << 20);
        _update = new double[n];
        _draw = new double[n];
        _allocated = new long[n];
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
    }

    public int Count => _count;

    /// <summary>Call right before the frame's update work.</summary>
    public void BeginFrame()
    {
        _inFrame = true;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
        _updateTicks = 0;
    }

    /// <summary>Call when the update work is done (drawing follows, if any).</summary>
    public void EndUpdate() => _updateTicks = Stopwatch.GetTimestamp() - _frameStart;

    /// <summary>Call when the frame's drawing is done (or right after <see cref="EndUpdate"/> without a window).</summary>
    public void EndFrame()
    {
        if (!_inFrame) return;
        _inFrame = false;
        long now = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        if (_updateTicks == 0) _updateTicks = now - _frameStart;
        Add(_updateTicks * 1000.0 / Stopwatch.Frequency, (now - _frameStart - _updateTicks) * 1000.0 / Stopwatch.Frequency, alloc);
    }

    /// <summary>Records one frame's numbers directly (tests, other loops).</summary>
    public void Add(double updateMs, double drawMs, long allocatedBytes)
    {
        if (_count == _update.Length)
        {
            Array.Resize(ref _update, _count * 2);
            Array.Resize(ref _draw, _count * 2);
            Array.Resize(ref _allocated, _count * 2);
        }
        _update[_count] = updateMs;
        _draw[_count] = Math.Max(0, drawMs);
        _allocated[_count] = allocatedBytes;
        _count++;
    }

    /// <summary>The summary as written to the file.</summary>
    public PerfSummary Summarize()
    {
        var totals = new double[_count];
        double updateSum = 0, drawSum = 0;
        for (int i = 0; i < _count; i++)
        {
            totals[i] = _update[i] + _draw[i];
            updateSum += _update[i];
            drawSum += _draw[i];
        }
        Array.Sort(totals);
        long allocSum = 0;
        int allocFrames = 0;
        for (int i = WarmupFrames; i < _count; i++) { allocSum += _allocated[i]; allocFrames++; }
        return new PerfSummary(
            _count,
            Percentile(totals, 0.5),
            Percentile(totals, 0.99),
            _count == 0 ? 0 : updateSum / _count,
            _count == 0 ? 0 : drawSum / _count,
            allocFrames == 0 ? 0 : (double)allocSum / allocFrames,
            GC.CollectionCount(0) - _gen0,
            GC.CollectionCount(1) - _gen1,
            GC.CollectionCount(2) - _gen2);
    }

    /// <summary>Nearest-rank percentile of sorted values; 0 when there are none.</summary>
    internal static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public void WriteFile(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var stream = File.Create(full);
        Write(stream);
    }

    public void Write(Stream stream)
    {
        var s = Summarize();
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frames", s.Frames);
        w.WriteNumber("median_ms", Math.Round(s.MedianMs, 4));
        w.WriteNumber("p99_ms", Math.Round(s.P99Ms, 4));
        w.WriteNumber("update_ms_avg", Math.Round(s.UpdateMsAvg, 4));
        w.WriteNumber("draw_ms_avg", Math.Round(s.DrawMsAvg, 4));
        w.WriteNumber("allocated_bytes_per_frame", Math.Round(s.AllocatedBytesPerFrame, 1));
        w.WriteNumber("gc_gen0", s.Gen0);
        w.WriteNumber("gc_gen1", s.Gen1);
        w.WriteNumber("gc_gen2", s.Gen2);
        w.WriteEndObject();
    }
}
