using Pulp.Desktop.Window;

namespace Pulp.Desktop.Tests.Window;

/// <summary>The pacer on a simulated clock (microseconds): a loop of frames of given work, presented and then held.</summary>
public class FramePacerTests
{
    private const long Second = 1_000_000;

    /// <summary>Runs <paramref name="frames"/> frames, each taking <paramref name="work"/>(i) µs before its present;
    /// returns when each frame started.</summary>
    private static List<long> Run(FramePacer pacer, int frames, Func<int, long> work, long presentTakes = 0)
    {
        var starts = new List<long>();
        long now = 0;
        for (int i = 0; i < frames; i++)
        {
            starts.Add(now);
            now += work(i);
            // A driver with vsync makes the present itself wait for the display.
            if (presentTakes > 0) now = (now / presentTakes + 1) * presentTakes;
            pacer.Presented(now);
            now += pacer.WaitBeforeFrame(now);
        }
        return starts;
    }

    [Theory]
    [InlineData(60, 1_500)]
    [InlineData(60, 9_000)]
    [InlineData(144, 1_500)]
    public void Frames_presented_faster_than_the_display_are_held_to_its_rate(int hz, long work)
    {
        var pacer = new FramePacer(hz, Second);
        var starts = Run(pacer, 300, _ => work);
        Assert.True(pacer.Pacing);
        // After the watched presents, every frame starts one refresh after the one before.
        for (int i = FramePacer.Watched + 2; i < starts.Count; i++)
            Assert.Equal(pacer.Period, starts[i] - starts[i - 1]);
    }

    [Fact]
    public void A_driver_that_waits_for_the_display_is_left_alone()
    {
        var pacer = new FramePacer(60, Second);
        Run(pacer, 300, _ => 2_000, presentTakes: Second / 60);
        Assert.False(pacer.Pacing);
        Assert.Equal(0, pacer.WaitBeforeFrame(5 * Second));
    }

    [Fact]
    public void Pacing_starts_once_frames_get_fast_after_slow_ones()
    {
        var pacer = new FramePacer(60, Second);
        // Half a second of slow first frames (warming up), then fast ones.
        var starts = Run(pacer, 200, i => i < 30 ? 30_000 : 1_000);
        Assert.True(pacer.Pacing);
        Assert.Equal(pacer.Period, starts[^1] - starts[^2]);
    }

    [Fact]
    public void A_frame_late_by_a_refresh_or_more_restarts_the_beat_without_a_burst()
    {
        var pacer = new FramePacer(60, Second);
        long period = Second / 60;
        var starts = Run(pacer, 120, i => i == 80 ? 5 * period : 1_000);
        // After the long frame: no frames in quick succession to catch up, the beat goes on a refresh apart.
        for (int i = 82; i < starts.Count; i++) Assert.Equal(period, starts[i] - starts[i - 1]);
        // And a frame a little late is made up by the next, so the rate stays the display's.
        var steady = Run(new FramePacer(60, Second), 200, i => i % 10 == 0 ? period + 2_000 : 1_000);
        long span = steady[^1] - steady[100];
        Assert.InRange(span, 99 * period - 1, 99 * period + period / 2);
    }
}
