/*
 * Checks that calls with no delay, or hardly any, neither run twice in a frame nor stall the
 * scheduler. Each test first steps 30 frames so the clock is away from zero, then orders the call
 * and counts runs per frame. At TimeScale 100 those frames amount to 50 s.
 */
using Pulp.Engine.Tests.Core;

namespace Pulp.Engine.Tests.Timing;

public class ZeroDelayTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(100f)] // late in a long scene, where a tiny nudge to the due time is lost in rounding
    public void A_repeating_call_without_interval_runs_once_a_frame(float timeScale)
    {
        Counter? counter = null;
        using var t = new TestScene(s => counter = s.CreateObject("C").AddComponent<Counter>());
        t.Scene.Clock.TimeScale = timeScale;
        t.Step(30);
        counter!.InvokeRepeating(counter.Tick, 0f, 0f);
        t.Step(10);
        Assert.Equal(10, counter.Count);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(100f)]
    public void A_call_that_orders_itself_again_without_delay_runs_once_a_frame(float timeScale)
    {
        Counter? counter = null;
        using var t = new TestScene(s => counter = s.CreateObject("C").AddComponent<Counter>());
        t.Scene.Clock.TimeScale = timeScale;
        t.Step(30);
        // Orders itself from inside its own run. The new call must wait for the next frame, or a
        // single step would never end.
        void Again()
        {
            counter!.Tick();
            counter.Invoke(Again, 0f);
        }
        counter!.Invoke(Again, 0f);
        t.Step(10);
        Assert.Equal(10, counter.Count);
    }

    [Fact]
    public void A_tiny_interval_late_in_a_scene_still_moves_on()
    {
        Counter? counter = null;
        using var t = new TestScene(s => counter = s.CreateObject("C").AddComponent<Counter>());
        t.Scene.Clock.TimeScale = 100f;
        t.Step(30); // 50 s in: 1e-6 s is below the clock's resolution here
        // Back at normal speed a frame spans about 16,667 intervals, well under the upper bound.
        // The step has to return even though adding the interval to the due time may not change
        // it.
        t.Scene.Clock.TimeScale = 1f;
        counter!.InvokeRepeating(counter.Tick, 0f, 1e-6f);
        t.Step(1);
        Assert.InRange(counter.Count, 1, 100_000);
    }
}
