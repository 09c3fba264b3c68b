using System.Diagnostics;
using System.Text.Json;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// Frame timings and allocations of a run, written as JSON at exit (<c>--perf</c>). Frame time is update plus draw work
/// (not the wait for the display); the frame interval is present to present, so it includes the display copy and any
/// wait. Allocations are the main thread's bytes per frame, averaged after the first <see cref="WarmupFrames"/> frames
/// so start-up caches don't count; intervals skip the same warm-up when the run is long enough to have more.
/// Start-up marks are milliseconds from the process's start.
/// </summary>
public sealed class PerfRecorder
{
    public const int WarmupFrames = 60;

    private double[] _update;
    private double[] _draw;
    private long[] _allocated;
    private double[] _fill;
    private int[] _drawCalls;
    private int _count;
    private readonly List<double> _intervals;
    private readonly List<double> _presents;
    // What each interval's own frame spent updating, drawing and presenting, to tell a slow frame from a late one.
    private readonly List<(double Update, double Draw, double Present)> _parts;
    // Collections of any generation done so far, as each interval ended: tells an interval with a collection in it.
    private readonly List<int> _collectedBy;
    // The process's CPU time (every thread) each interval took; -1 where the clock can't be read.
    private readonly List<double> _cpu;
    private long _lastCpu = -1;
    private double _lastUpdateMs, _lastDrawMs;
    private readonly int _gen0, _gen1, _gen2;
    private long _frameStart, _updateTicks, _allocStart, _drawEnd, _lastPresent, _outsideTicks;
    private bool _inFrame, _presentPending, _playablePending;
    private DateTime? _processStart;
    private readonly long _madeAtTick = Environment.TickCount64;
    private long _firstPresent, _firstPlayable;

    public PerfRecorder(int expectedFrames = 4096)
    {
        int n = Math.Clamp(expectedFrames, 16, 1 << 20);
        _update = new double[n];
        _draw = new double[n];
        _allocated = new long[n];
        _fill = new double[n];
        _drawCalls = new int[n];
        _intervals = new List<double>(n);
        _presents = new List<double>(n);
        _parts = new List<(double, double, double)>(n);
        _collectedBy = new List<int>(n);
        _cpu = new List<double>(n);
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
    }

    public int Count => _count;

    /// <summary>Milliseconds from process start to the first frame shown in the window (0 when none was).</summary>
    public double FirstPresentMs => SinceStart(_firstPresent);

    /// <summary>Milliseconds from process start to the first frame of the game itself shown (after loading).</summary>
    public double FirstPlayableMs => SinceStart(_firstPlayable);

    /// <summary>Call right before the frame's update work.</summary>
    public void BeginFrame()
    {
        _inFrame = true;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
        _updateTicks = 0;
        _outsideTicks = 0;
    }

    /// <summary>Call when the update work is done (drawing follows, if any).</summary>
    public void EndUpdate() => _updateTicks = Stopwatch.GetTimestamp() - _frameStart;

    /// <summary>
    /// Leaves <paramref name="ticks"/> (of <see cref="Stopwatch"/>) spent inside the open frame's drawing out of its
    /// draw time: presenting the frame before, held back so it is filled while this one is worked out.
    /// </summary>
    public void LeaveOutOfFrame(long ticks)
    {
        if (_inFrame) _outsideTicks += ticks;
    }

    /// <summary>Call when the frame's drawing is done (or right after <see cref="EndUpdate"/> without a window).</summary>
    public void EndFrame() => EndFrame(0, 0);

    /// <summary>Ends a drawn frame: <paramref name="fillScreens"/> is the area drawn over the picture's area.</summary>
    public void EndFrame(double fillScreens, int drawCalls)
    {
        if (!_inFrame) return;
        _inFrame = false;
        long now = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        if (_updateTicks == 0) _updateTicks = now - _frameStart;
        _lastUpdateMs = _updateTicks * 1000.0 / Stopwatch.Frequency;
        _lastDrawMs = (now - _frameStart - _updateTicks - _outsideTicks) * 1000.0 / Stopwatch.Frequency;
        Add(_lastUpdateMs, _lastDrawMs, alloc, fillScreens, drawCalls);
        _drawEnd = now;
        _presentPending = true;
    }

    /// <summary>Call when the game's own picture (not the loading screen) is drawn for the first time.</summary>
    public void MarkFirstPlayable() => _playablePending = true;

    /// <summary>Call right after the back buffer was presented.</summary>
    public void MarkPresent()
    {
        long now = Stopwatch.GetTimestamp();
        if (_firstPresent == 0) _firstPresent = now;
        if (_playablePending)
        {
            _playablePending = false;
            _firstPlayable = now;
        }
        if (_presentPending)
        {
            _presentPending = false;
            double present = (now - _drawEnd) * 1000.0 / Stopwatch.Frequency;
            _presents.Add(present);
            long cpu = ProcessClock.Nanoseconds();
            if (_lastPresent != 0)
                AddInterval((now - _lastPresent) * 1000.0 / Stopwatch.Frequency, _lastUpdateMs, _lastDrawMs, present,
                    cpu < 0 || _lastCpu < 0 ? -1 : (cpu - _lastCpu) / 1e6);
            _lastPresent = now;
            _lastCpu = cpu;
        }
    }

    // The marks are only timestamps: the process's start time and the clock's are read when a figure is asked for,
    // since the first reading of either takes milliseconds that would otherwise land on the frame being measured.
    private double SinceStart(long mark)
    {
        if (mark == 0) return 0;
        if (_processStart == null)
        {
            try
            {
                _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
            {
                _processStart = DateTime.UtcNow - TimeSpan.FromMilliseconds(Environment.TickCount64 - _madeAtTick);
            }
        }
        double sinceMark = Stopwatch.GetElapsedTime(mark).TotalMilliseconds;
        return Math.Max(0, (DateTime.UtcNow - _processStart.Value).TotalMilliseconds - sinceMark);
    }

    /// <summary>Records one frame's numbers directly (tests, other loops).</summary>
    public void Add(double updateMs, double drawMs, long allocatedBytes, double fillScreens = 0, int drawCalls = 0)
    {
        if (_count == _update.Length)
        {
            Array.Resize(ref _update, _count * 2);
            Array.Resize(ref _draw, _count * 2);
            Array.Resize(ref _allocated, _count * 2);
            Array.Resize(ref _fill, _count * 2);
            Array.Resize(ref _drawCalls, _count * 2);
        }
        _update[_count] = updateMs;
        _draw[_count] = Math.Max(0, drawMs);
        _allocated[_count] = allocatedBytes;
        _fill[_count] = fillScreens;
        _drawCalls[_count] = drawCalls;
        _count++;
    }

    /// <summary>Records a present-to-present interval and what its frame spent on update, draw and present.</summary>
    public void AddInterval(double ms, double updateMs = 0, double drawMs = 0, double presentMs = 0, double cpuMs = -1)
    {
        _intervals.Add(ms);
        _cpu.Add(cpuMs);
        _parts.Add((updateMs, drawMs, presentMs));
        _collectedBy.Add(GC.CollectionCount(0));
    }

    /// <summary>The summary as written to the file.</summary>
    public PerfSummary Summarize()
    {
        var totals = new double[_count];
        var updates = new double[_count];
        double updateSum = 0, drawSum = 0, fillSum = 0, callSum = 0;
        for (int i = 0; i < _count; i++)
        {
            totals[i] = _update[i] + _draw[i];
            updates[i] = _update[i];
            updateSum += _update[i];
            drawSum += _draw[i];
            fillSum += _fill[i];
            callSum += _drawCalls[i];
        }
        Array.Sort(totals);
        Array.Sort(updates);
        long allocSum = 0;
        int allocFrames = 0;
        for (int i = WarmupFrames; i < _count; i++) { allocSum += _allocated[i]; allocFrames++; }
        int skip = IntervalWarmup;
        var intervals = new double[_intervals.Count - skip];
        _intervals.CopyTo(skip, intervals, 0, intervals.Length);
        int slowest = -1;
        for (int i = skip; i < _intervals.Count; i++)
            if (slowest < 0 || _intervals[i] > _intervals[slowest]) slowest = i;
        var parts = slowest >= 0 ? _parts[slowest] : default;
        Array.Sort(intervals);
        double presentSum = 0;
        foreach (var p in _presents) presentSum += p;
        return new PerfSummary(
            _count,
            Percentile(totals, 0.5),
            Percentile(totals, 0.99),
            _count == 0 ? 0 : updateSum / _count,
            _count == 0 ? 0 : drawSum / _count,
            allocFrames == 0 ? 0 : (double)allocSum / allocFrames,
            GC.CollectionCount(0) - _gen0,
            GC.CollectionCount(1) - _gen1,
            GC.CollectionCount(2) - _gen2,
            FirstPresentMs,
            FirstPlayableMs,
            Percentile(intervals, 0.5),
            Percentile(intervals, 0.99),
            intervals.Length == 0 ? 0 : intervals[^1],
            Percentile(updates, 0.99),
            _presents.Count == 0 ? 0 : presentSum / _presents.Count,
            _count == 0 ? 0 : fillSum / _count,
            _count == 0 ? 0 : callSum / _count,
            parts.Update,
            parts.Draw,
            parts.Present);
    }

    // Intervals of the warm-up left out of their figures, when the run is long enough to have more.
    private int IntervalWarmup => _intervals.Count > 2 * WarmupFrames ? WarmupFrames : 0;

    /// <summary>How many of the slowest intervals the report lists.</summary>
    public const int SlowestListed = 8;

    /// <summary>
    /// The slowest intervals after the warm-up, slowest first: the interval's number (from the first present), its
    /// length, its frame's update, draw and present, whether a collection ran in it, and the process's CPU time in it
    /// (-1 where unknown). By CPU time instead (<paramref name="byCpu"/>), the intervals that cost the most work.
    /// </summary>
    public List<(int Index, double Ms, double Update, double Draw, double Present, bool Collected, double Cpu)> Slowest(bool byCpu = false)
    {
        int skip = IntervalWarmup;
        var order = new List<int>(_intervals.Count - skip);
        for (int i = skip; i < _intervals.Count; i++) order.Add(i);
        var key = byCpu ? _cpu : _intervals;
        order.Sort((a, b) => key[b].CompareTo(key[a]));
        var list = new List<(int, double, double, double, double, bool, double)>(SlowestListed);
        for (int k = 0; k < order.Count && k < SlowestListed; k++)
        {
            int i = order[k];
            var (u, d, p) = _parts[i];
            list.Add((i, _intervals[i], u, d, p, i > 0 && _collectedBy[i] != _collectedBy[i - 1], _cpu[i]));
        }
        return list;
    }

    /// <summary>The median and the largest of the process's CPU time per interval after the warm-up, in
    /// milliseconds; (-1, -1) where the clock can't be read.</summary>
    public (double Median, double Max) CpuPerInterval()
    {
        int skip = IntervalWarmup;
        var cpu = new double[_cpu.Count - skip];
        for (int i = skip; i < _cpu.Count; i++)
        {
            if (_cpu[i] < 0) return (-1, -1);
            cpu[i - skip] = _cpu[i];
        }
        if (cpu.Length == 0) return (-1, -1);
        Array.Sort(cpu);
        return (Percentile(cpu, 0.5), cpu[^1]);
    }

    /// <summary>The process's largest resident set so far, in MiB.</summary>
    internal static double PeakRssMb()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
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
        w.WriteNumber("first_present_ms", Math.Round(s.FirstPresentMs, 1));
        w.WriteNumber("first_playable_ms", Math.Round(s.FirstPlayableMs, 1));
        w.WriteNumber("frame_interval_ms_median", Math.Round(s.FrameIntervalMedianMs, 4));
        w.WriteNumber("frame_interval_ms_p99", Math.Round(s.FrameIntervalP99Ms, 4));
        w.WriteNumber("frame_interval_ms_max", Math.Round(s.FrameIntervalMaxMs, 4));
        w.WriteNumber("frame_interval_max_update_ms", Math.Round(s.SlowestUpdateMs, 4));
        w.WriteNumber("frame_interval_max_draw_ms", Math.Round(s.SlowestDrawMs, 4));
        w.WriteNumber("frame_interval_max_present_ms", Math.Round(s.SlowestPresentMs, 4));
        w.WriteNumber("update_ms_p99", Math.Round(s.UpdateP99Ms, 4));
        w.WriteNumber("present_ms_avg", Math.Round(s.PresentMsAvg, 4));
        w.WriteNumber("fill_screens_avg", Math.Round(s.FillScreensAvg, 3));
        w.WriteNumber("draw_calls_avg", Math.Round(s.DrawCallsAvg, 2));
        w.WriteNumber("peak_rss_mb", Math.Round(PeakRssMb(), 1));
        // The managed heap's share of that, to tell the game's objects from textures and the driver.
        w.WriteNumber("gc_committed_mb", Math.Round(GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0), 1));
        var (cpuMedian, cpuMax) = CpuPerInterval();
        if (cpuMedian >= 0)
        {
            // Work, not waiting: what the interval cost the process's threads, however late the machine ran them.
            w.WriteNumber("frame_cpu_ms_median", Math.Round(cpuMedian, 4));
            w.WriteNumber("frame_cpu_ms_max", Math.Round(cpuMax, 4));
        }
        var slowest = Slowest();
        if (cpuMedian >= 0 && slowest.Count > 0) w.WriteNumber("frame_interval_max_cpu_ms", Math.Round(slowest[0].Cpu, 4));
        WriteIntervals(w, "slowest_intervals", slowest);
        if (cpuMedian >= 0) WriteIntervals(w, "costliest_intervals", Slowest(byCpu: true));
        w.WriteEndObject();
    }

    private static void WriteIntervals(Utf8JsonWriter w, string name, List<(int Index, double Ms, double Update, double Draw, double Present, bool Collected, double Cpu)> list)
    {
        w.WriteStartArray(name);
        foreach (var (index, ms, update, draw, present, collected, cpu) in list)
        {
            w.WriteStartObject();
            w.WriteNumber("interval", index);
            w.WriteNumber("ms", Math.Round(ms, 3));
            w.WriteNumber("update_ms", Math.Round(update, 3));
            w.WriteNumber("draw_ms", Math.Round(draw, 3));
            w.WriteNumber("present_ms", Math.Round(present, 3));
            w.WriteBoolean("collected", collected);
            if (cpu >= 0) w.WriteNumber("cpu_ms", Math.Round(cpu, 3));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
