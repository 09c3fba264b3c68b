/*
 * Checks calls that a component orders with Invoke and InvokeRepeating: when they run, in what
 * order, and what stops them. Each test builds a TestScene around a Counter, orders calls, steps
 * whole frames and then reads the count or the recorded times. Delays run on the scene clock, so
 * tests raise TimeScale to make several calls due in one frame. Due times often fall on a frame
 * boundary, so step counts and ranges leave about a frame for rounding.
 */
using Pulp.Engine.Tests.Core;

namespace Pulp.Engine.Tests.Timing;

public class TimedCallTests
{
    private static TestScene WithCounter(out Counter counter)
    {
        // A lambda cannot assign an out parameter, so the builder fills this local, which is
        // copied out once the scene is built.
        Counter? made = null;
        var t = new TestScene(s => made = s.CreateObject("Clock").AddComponent<Counter>());
        counter = made!;
        return t;
    }

    /// <summary>
    /// The due frame is delay / timeScale * 60, for example 0.5 / 2 * 60 = 15.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(2f, 0.5f, 15)]
    [InlineData(0.5f, 0.25f, 30)]
    [InlineData(1f, 1.5f, 90)]
    public void Invoke_runs_once_after_the_delay_in_scaled_time(float timeScale, float delay, int framesToDue)
    {
        using var t = WithCounter(out var counter);
        t.Scene.Clock.TimeScale = timeScale;
        counter.Invoke(counter.Tick, delay);

        // One frame short of due nothing may have run; the next two steps cover the due frame and
        // one more for rounding.
        t.Step(framesToDue - 1);
        Assert.Equal(0, counter.Count);
        Assert.True(counter.IsInvoking(counter.Tick));

        t.Step(2);
        Assert.Equal(1, counter.Count);
        Assert.False(counter.IsInvoking(counter.Tick));

        t.Step(200);
        Assert.Equal(1, counter.Count);
    }

    [Fact]
    public void Time_scale_zero_holds_a_pending_call_until_time_runs_again()
    {
        using var t = WithCounter(out var counter);
        counter.Invoke(counter.Tick, 0.5f);
        // 15 frames use up 0.25 s of the 0.5 s. The 600 frames at scale zero add nothing, so 14
        // more reach only 29 of the 30 frames needed, and the last two pass it.
        t.Step(15);
        t.Scene.Clock.TimeScale = 0f;
        t.Step(600);
        Assert.Equal(0, counter.Count);

        t.Scene.Clock.TimeScale = 1f;
        t.Step(14);
        Assert.Equal(0, counter.Count);
        t.Step(2);
        Assert.Equal(1, counter.Count);
    }

    [Fact]
    public void Repeating_call_waits_the_first_delay_then_every_interval()
    {
        using var t = WithCounter(out var counter);
        counter.InvokeRepeating(counter.Tick, 0.5f, 0.25f);

        // 1.9 s lies between the sixth run at 1.75 and a seventh at 2.0, so rounding cannot change
        // the count.
        t.StepSeconds(1.9f);

        float[] expected = { 0.5f, 0.75f, 1.0f, 1.25f, 1.5f, 1.75f };
        Assert.Equal(expected.Length, counter.Count);
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(counter.Times[i], expected[i] - 1e-4f, expected[i] + TestScene.FrameTime + 1e-4f);
    }

    [Fact]
    public void Repeating_call_faster_than_the_frame_runs_once_per_interval_passed()
    {
        using var t = WithCounter(out var counter);
        // The interval is shorter than a frame of about 0.0167 s, so roughly three runs must be
        // made up in each frame.
        counter.InvokeRepeating(counter.Tick, 0f, 0.005f);
        t.StepSeconds(1f);
        // 0, 0.005, …, 1.0: about 201 calls, give or take the last frame's rounding.
        Assert.InRange(counter.Count, 199, 202);
    }

    [Fact]
    public void Cancelling_one_operation_keeps_the_others()
    {
        using var t = WithCounter(out var counter);
        int other = 0;
        Action otherOp = () => other++;
        counter.Invoke(counter.Tick, 0.2f);
        counter.InvokeRepeating(otherOp, 0.1f, 0.1f);

        counter.CancelInvoke(counter.Tick);
        Assert.False(counter.IsInvoking(counter.Tick));
        Assert.True(counter.IsInvoking(otherOp));

        // The repeats fall at 0.1, 0.2, 0.3, 0.4 and 0.5 s, which makes five; stopping at 0.55
        // keeps clear of the sixth.
        t.StepSeconds(0.55f);
        Assert.Equal(0, counter.Count);
        Assert.Equal(5, other);

        // Without an argument the cancel drops whatever this component still has pending, so the
        // scheduler ends up empty.
        counter.CancelInvoke();
        t.StepSeconds(1f);
        Assert.Equal(5, other);
        Assert.Equal(0, t.Scene.Scheduler.PendingCount);
    }

    [Theory]
    [InlineData("self")]
    [InlineData("parent")]
    [InlineData("component")]
    public void A_call_whose_owner_is_removed_before_it_is_due_never_runs(string removed)
    {
        Counter? counter = null;
        using var t = new TestScene(s =>
        {
            var parent = s.CreateObject("Parent");
            counter = s.CreateObject("Child", parent).AddComponent<Counter>();
        });
        counter!.Invoke(counter.Tick, 0.3f);
        counter.InvokeRepeating(counter.Tick, 0.1f, 0.1f);
        // One frame is well under 0.1 s, so both calls are still pending when the owner goes.
        t.Step(1);

        switch (removed)
        {
            case "self": t.Scene.Destroy(t.Get("Child")); break;
            case "parent": t.Scene.Destroy(t.Get("Parent")); break;
            default: counter.GameObject.RemoveComponent(counter); break;
        }
        t.StepSeconds(1f);

        Assert.Equal(0, counter.Count);
        Assert.Equal(0, t.Scene.Scheduler.PendingCount);
    }

    [Fact]
    public void An_owner_destroyed_by_an_earlier_call_of_the_same_frame_loses_its_later_call()
    {
        Counter? victim = null, killer = null;
        using var t = new TestScene(s =>
        {
            killer = s.CreateObject("Killer").AddComponent<Counter>();
            victim = s.CreateObject("Victim").AddComponent<Counter>();
        });
        // The destroy is due at 0.1 and the victim's call at 0.11. One frame at scale 10 covers
        // about 0.167 s, so the removal must count at once, not from the next frame.
        killer!.Invoke(() => t.Scene.Destroy(victim!.GameObject), 0.1f);
        victim!.Invoke(victim.Tick, 0.11f);
        t.Scene.Clock.TimeScale = 10f; // both fall due in the first frame
        t.Step(1);
        Assert.Equal(0, victim.Count);
    }

    [Fact]
    public void Calls_due_in_the_same_frame_run_in_due_order_then_in_order_given()
    {
        using var t = WithCounter(out var counter);
        var order = new List<string>();
        counter.Invoke(() => order.Add("c"), 0.03f);
        counter.Invoke(() => order.Add("a"), 0.01f);
        counter.Invoke(() => order.Add("b1"), 0.02f);
        counter.Invoke(() => order.Add("b2"), 0.02f);
        // The repeat falls due at 0.015 and 0.035, and next at 0.055, outside the 0.05 s frame.
        // That puts it once between a and b1 and once after c.
        counter.InvokeRepeating(() => order.Add("r"), 0.015f, 0.02f);
        t.Scene.Clock.TimeScale = 3f; // one frame covers 0.05 s

        t.Step(1);

        Assert.Equal(new[] { "a", "r", "b1", "b2", "c", "r" }, order);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.001f)] // several runs inside one frame
    public void A_repeating_call_cancelled_from_inside_itself_stops(float interval)
    {
        using var t = WithCounter(out var counter);
        int runs = 0;
        // The variable is declared first so that the lambda can name itself; the cancel needs the
        // same delegate that was ordered.
        Action op = null!;
        op = () =>
        {
            runs++;
            if (runs == 3) counter.CancelInvoke(op);
        };
        // At 0.001 s about 16 runs fit in one frame, so a count of exactly 3 shows that the cancel
        // also ends the catch-up within that frame.
        counter.InvokeRepeating(op, interval, interval);

        t.StepSeconds(1f);

        Assert.Equal(3, runs);
        Assert.False(counter.IsInvoking(op));
    }

    [Fact]
    public void A_call_can_order_the_next_one()
    {
        using var t = WithCounter(out var counter);
        void Chain()
        {
            counter.Tick();
            if (counter.Count < 3) counter.Invoke(Chain, 0.2f);
        }
        counter.Invoke(Chain, 0.2f);
        t.StepSeconds(2f);
        Assert.Equal(3, counter.Count);
        // Three links of 0.2 s give 0.6 s; each link may start up to a frame late, hence the three
        // frames of slack.
        Assert.InRange(counter.Times[2], 0.6f - 1e-4f, 0.6f + 3 * TestScene.FrameTime);
    }

    [Fact]
    public void Time_until_reports_the_time_left()
    {
        using var t = WithCounter(out var counter);
        counter.Invoke(counter.Tick, 1f);
        t.StepSeconds(0.25f);
        Assert.Equal(0.75f, t.Scene.Scheduler.TimeUntil(counter, counter.Tick)!.Value, 1e-4f);
        // A fresh lambda was never ordered, so there is no time to report and the answer is null,
        // not zero.
        Assert.Null(t.Scene.Scheduler.TimeUntil(counter, () => { }));
    }
}
