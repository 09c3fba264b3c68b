using Pulp.Engine.Tests.Core;
using Pulp.Engine.Timing;

namespace Pulp.Engine.Tests.Timing;

/// <summary>Hours into a session the clock still keeps time, and delayed calls and removals still come due.</summary>
public class LongSessionClockTests
{
    /// <summary>Runs the clock on by <paramref name="hours"/> of 60-frames-a-second play, without stepping a scene.</summary>
    private static void RunOn(Clock clock, double hours)
    {
        long frames = (long)(hours * 3600 * 60);
        for (long i = 0; i < frames; i++) clock.Advance(TestScene.FrameTime);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(10.0)]
    [InlineData(146.0)]
    public void A_second_of_frames_is_a_second_of_game_time(double hours)
    {
        var clock = new Clock();
        RunOn(clock, hours);
        double before = clock.Time;
        for (int i = 0; i < 60; i++) clock.Advance(TestScene.FrameTime);
        Assert.Equal(1.0, clock.Time - before, 1e-5);
    }

    [Fact]
    public void After_146_hours_a_delayed_call_and_a_delayed_removal_still_happen_on_time()
    {
        using var t = new TestScene(s =>
        {
            s.CreateObject("Timer").AddComponent<Counter>();
            s.CreateObject("Doomed");
        });
        RunOn(t.Scene.Clock, 146.0);
        var timer = t.Get<Counter>("Timer");
        var doomed = t.Get("Doomed");
        timer.Invoke(timer.Tick, 1f);
        t.Scene.Destroy(doomed, 1f);

        t.Step(55);
        Assert.Equal(0, timer.Count);
        Assert.False(doomed.IsDestroyed);
        t.Step(10);
        Assert.Equal(1, timer.Count);
        Assert.True(doomed.IsDestroyed);
    }
}
