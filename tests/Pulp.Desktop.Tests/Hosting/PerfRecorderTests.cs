/*
 * Checks how PerfRecorder turns frame and interval samples into summary figures and a JSON report.
 * Most tests feed made-up times through Add and AddInterval, so the expected numbers can be worked
 * out by hand. The others drive the live sequence of BeginFrame, EndUpdate, EndFrame and
 * MarkPresent, and assert only what holds for real clock readings. Frames and present-to-present
 * intervals are separate series, and the warm-up is left out of some figures but not of others.
 */
using System.Text.Json;
using Pulp.Desktop.Hosting;

namespace Pulp.Desktop.Tests.Hosting;

public class PerfRecorderTests
{
    /// <summary>
    /// The rank is p times the count, rounded up and counted from 1: 0.5 of 5 values is 2.5, so the
    /// third is taken, and 0.99 of 10 is 9.9, so the tenth. No value is interpolated, an empty
    /// array gives 0, and the input must already be sorted.
    /// </summary>
    [Theory]
    [InlineData(new double[0], 0.5, 0)]
    [InlineData(new[] { 4.0 }, 0.99, 4)]
    [InlineData(new[] { 1.0, 2, 3, 4 }, 0.5, 2)]
    [InlineData(new[] { 1.0, 2, 3, 4, 5 }, 0.5, 3)]
    [InlineData(new[] { 1.0, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 0.99, 100)]
    [InlineData(new[] { 1.0, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 0.9, 9)]
    public void Percentiles_use_the_nearest_rank(double[] sorted, double p, double expected) =>
        Assert.Equal(expected, PerfRecorder.Percentile(sorted, p));

    [Fact]
    public void Allocations_are_averaged_after_the_warmup_and_times_summed_per_frame()
    {
        var perf = new PerfRecorder(16);
        // A megabyte per warm-up frame would swamp the average if it were counted.
        for (int i = 0; i < PerfRecorder.WarmupFrames; i++) perf.Add(1, 1, 1_000_000);
        for (int i = 0; i < 40; i++) perf.Add(2, 1, i % 2 == 0 ? 100 : 300);
        var s = perf.Summarize();
        // The frame count and the times include the warm-up, 60 frames here plus the 40 after it.
        // Only the allocation average leaves it out: 20 frames of 100 bytes and 20 of 300 give
        // 200.
        Assert.Equal(100, s.Frames);
        Assert.Equal(200, s.AllocatedBytesPerFrame);
        Assert.Equal(2, s.MedianMs); // 60 frames of 2 ms, 40 of 3 ms
        Assert.Equal(3, s.P99Ms);
        Assert.Equal((60 * 1 + 40 * 2) / 100.0, s.UpdateMsAvg, 6);
        Assert.Equal(1, s.DrawMsAvg, 6);
    }

    [Fact]
    public void Fill_draw_calls_and_intervals_are_summarised_per_frame()
    {
        var perf = new PerfRecorder(16);
        // Ten frames are fewer than the warm-up, yet these figures must still come out, so they
        // cover every frame. Five fills of 1.0 and five of 2.0 average 1.5, and the 99th
        // percentile of ten updates is the tenth, 5 ms.
        for (int i = 0; i < 10; i++) perf.Add(i == 9 ? 5 : 1, 1, 0, fillScreens: i % 2 == 0 ? 1.0 : 2.0, drawCalls: 4);
        // The two long intervals come last, clear of the warm-up, and two in a hundred are enough
        // for the 99th percentile to land on 40 while the median stays at 16.
        for (int i = 0; i < 100; i++) perf.AddInterval(i >= 98 ? 40 : 16);
        var s = perf.Summarize();
        Assert.Equal(1.5, s.FillScreensAvg, 6);
        Assert.Equal(4, s.DrawCallsAvg, 6);
        Assert.Equal(5, s.UpdateP99Ms);
        Assert.Equal(16, s.FrameIntervalMedianMs);
        Assert.Equal(40, s.FrameIntervalP99Ms);
        Assert.Equal(40, s.FrameIntervalMaxMs);
    }

    [Fact]
    public void The_slowest_interval_after_the_warmup_is_split_into_its_frame_s_update_draw_and_present()
    {
        var perf = new PerfRecorder(16);
        // At 90 ms this would be the maximum if it counted, so the 40 below proves it was left
        // out.
        perf.AddInterval(90, 80, 5, 5); // in the warm-up: not counted
        for (int i = 1; i < 200; i++) perf.AddInterval(i == 150 ? 40 : 16, 1, 2, 3);
        // This is interval 200 counting from 0, warm-up included, which is the Index the list must
        // give it. Its update is longer than that of interval 150, so the split has to follow the
        // interval's length and not its parts.
        perf.AddInterval(30, 20, 4, 6);
        var s = perf.Summarize();
        Assert.Equal(40, s.FrameIntervalMaxMs);
        Assert.Equal((1.0, 2.0, 3.0), (s.SlowestUpdateMs, s.SlowestDrawMs, s.SlowestPresentMs));

        // The list behind it: slowest first, the warm-up left out, each with its own frame's parts.
        var slowest = perf.Slowest();
        Assert.Equal(PerfRecorder.SlowestListed, slowest.Count);
        Assert.Equal((150, 40.0, 1.0, 2.0, 3.0), (slowest[0].Index, slowest[0].Ms, slowest[0].Update, slowest[0].Draw, slowest[0].Present));
        Assert.Equal((200, 30.0, 20.0), (slowest[1].Index, slowest[1].Ms, slowest[1].Update));
        Assert.All(slowest.Skip(2), x => Assert.Equal(16, x.Ms));
    }

    [Fact]
    public void A_frame_s_draw_time_leaves_out_the_wait_for_the_frame_before_it_presented()
    {
        var perf = new PerfRecorder(16);
        perf.BeginFrame();
        perf.EndUpdate();
        // The amount is in Stopwatch ticks, and Frequency ticks make one second. Taking that from
        // a frame of far less would go below zero, so the draw time has to stop at 0.
        perf.LeaveOutOfFrame(System.Diagnostics.Stopwatch.Frequency); // a second, far more than the frame took
        perf.EndFrame();
        Assert.Equal(0, perf.Summarize().DrawMsAvg);
    }

    [Fact]
    public void Start_marks_are_fixed_when_the_presents_happen_not_when_they_are_read()
    {
        var perf = new PerfRecorder(16);
        Assert.Equal(0, perf.FirstPresentMs);
        Assert.Equal(0, perf.FirstPlayableMs);
        perf.MarkPresent();
        perf.MarkFirstPlayable();
        // A later present must not move the first mark. Had it done so, the mark would fall after
        // the playable one and break the order checked at the end.
        perf.MarkPresent();
        double present = perf.FirstPresentMs, playable = perf.FirstPlayableMs;
        Thread.Sleep(20);
        // The tolerance is far below the 20 ms slept, so a mark worked out anew on reading would
        // fail.
        Assert.Equal(present, perf.FirstPresentMs, 0.5);
        Assert.Equal(playable, perf.FirstPlayableMs, 0.5);
        // Read after both marks, the time since the process started is an upper limit for them.
        double uptime = (DateTime.UtcNow - System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        Assert.True(present > 0 && present <= playable && playable <= uptime, $"present {present}, playable {playable}, uptime {uptime}");
    }

    [Fact]
    public void The_report_has_every_field()
    {
        var perf = new PerfRecorder();
        perf.BeginFrame();
        perf.EndUpdate();
        perf.EndFrame();
        var ms = new MemoryStream();
        perf.Write(ms);
        using var doc = JsonDocument.Parse(ms.ToArray());
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // The comparison covers order as well as names, so a new, renamed or moved field has to be
        // changed here too. The CPU fields are absent because this run has no interval to take
        // them from.
        Assert.Equal(new[] { "frames", "median_ms", "p99_ms", "update_ms_avg", "draw_ms_avg", "allocated_bytes_per_frame", "gc_gen0", "gc_gen1", "gc_gen2",
            "first_present_ms", "first_playable_ms", "frame_interval_ms_median", "frame_interval_ms_p99", "frame_interval_ms_max",
            "frame_interval_max_update_ms", "frame_interval_max_draw_ms", "frame_interval_max_present_ms", "update_ms_p99",
            "present_ms_avg", "fill_screens_avg", "draw_calls_avg", "peak_rss_mb", "gc_committed_mb", "slowest_intervals" }, names);
        Assert.Equal(1, doc.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Each_interval_s_cpu_time_tells_a_long_wait_from_a_costly_frame()
    {
        var perf = new PerfRecorder(16);
        perf.AddInterval(90, 80, 5, 5, cpuMs: 500); // in the warm-up: not counted
        // CPU time is 12 for odd intervals, 10 for even ones and 35 for interval 120. That one
        // exception leaves the tens just short of half: intervals 60 to 199, for instance, hold 69
        // tens, 70 twelves and one 35, so the median is 12.
        for (int i = 1; i < 200; i++)
            perf.AddInterval(i == 150 ? 40 : 16, 1, 2, 3, cpuMs: i == 120 ? 35 : i % 2 == 0 ? 10 : 12);
        Assert.Equal((12.0, 35.0), perf.CpuPerInterval());

        // The longest interval waited (no more work than any); the costliest was no longer than the rest.
        Assert.Equal((150, 10.0), (perf.Slowest()[0].Index, perf.Slowest()[0].Cpu));
        Assert.Equal((120, 16.0, 35.0), (perf.Slowest(byCpu: true)[0].Index, perf.Slowest(byCpu: true)[0].Ms, perf.Slowest(byCpu: true)[0].Cpu));

        var root = Report(perf);
        Assert.Equal(12, root.GetProperty("frame_cpu_ms_median").GetDouble());
        Assert.Equal(35, root.GetProperty("frame_cpu_ms_max").GetDouble());
        Assert.Equal(10, root.GetProperty("frame_interval_max_cpu_ms").GetDouble());
        Assert.Equal(120, root.GetProperty("costliest_intervals")[0].GetProperty("interval").GetInt32());
        Assert.Equal(35, root.GetProperty("costliest_intervals")[0].GetProperty("cpu_ms").GetDouble());
    }

    [Fact]
    public void Without_a_cpu_clock_the_report_leaves_the_cpu_figures_out()
    {
        var perf = new PerfRecorder(16);
        // A cpuMs of -1 means unknown. One such interval after the warm-up is enough to make both
        // figures -1 and drop the CPU fields from the report, rather than summarise the rest.
        for (int i = 0; i < 200; i++) perf.AddInterval(i == 100 ? 40 : 16, 1, 2, 3, cpuMs: i == 100 ? -1 : 10);
        Assert.Equal((-1.0, -1.0), perf.CpuPerInterval());
        var root = Report(perf);
        foreach (var name in new[] { "frame_cpu_ms_median", "frame_cpu_ms_max", "frame_interval_max_cpu_ms", "costliest_intervals" })
            Assert.False(root.TryGetProperty(name, out _), name);
        // The slowest interval is the one whose CPU time is unknown: listed without it.
        Assert.Equal(100, root.GetProperty("slowest_intervals")[0].GetProperty("interval").GetInt32());
        Assert.False(root.GetProperty("slowest_intervals")[0].TryGetProperty("cpu_ms", out _));
    }

    [Fact]
    public void Presents_read_the_process_cpu_clock_on_linux()
    {
        var perf = new PerfRecorder(16);
        for (int i = 0; i < 3; i++)
        {
            perf.BeginFrame();
            perf.EndUpdate();
            perf.EndFrame();
            perf.MarkPresent();
        }
        var (median, max) = perf.CpuPerInterval();
        if (OperatingSystem.IsLinux())
        {
            Assert.True(ProcessClock.Nanoseconds() > 0);
            // Since -1 stands for no reading, a median of 0 or more shows the clock was read, even
            // in a run of three presents.
            Assert.True(median >= 0 && max >= median, $"median {median}, max {max}");
        }
        else Assert.Equal((-1.0, -1.0), (median, max));
    }

    private static JsonElement Report(PerfRecorder perf)
    {
        var ms = new MemoryStream();
        perf.Write(ms);
        // Clone detaches the element from its JsonDocument, so callers can use it without holding
        // the document.
        return JsonDocument.Parse(ms.ToArray()).RootElement.Clone();
    }
}
