/*
 * Checks that a freeze stops game time for a span of real time and that delayed calls wait with
 * it. Each test sets a freeze on the scene's clock, then steps frames of 1/60 s and compares game
 * time, the frame's delta or the freeze left over.
 */
using Pulp.Engine.Tests.Core;

namespace Pulp.Engine.Tests.Timing;

public class FreezeTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]   // the freeze runs on real time, whatever the scale
    [InlineData(0.5f)]
    public void A_freeze_holds_game_time_for_that_much_real_time(float timeScale)
    {
        using var t = new TestScene(_ => { });
        var clock = t.Scene.Clock;
        clock.TimeScale = timeScale;
        t.Step(10);
        double before = clock.Time;

        clock.Freeze(0.1f);
        // Six frames last 0.1 s, the whole freeze, so game time hasn't moved yet although the
        // unscaled delta goes on.
        t.Step(6);
        Assert.Equal(before, clock.Time, 1e-5f);
        Assert.Equal(TestScene.FrameTime, clock.UnscaledDeltaTime, 1e-6f);

        t.Step(1);
        Assert.Equal(before + TestScene.FrameTime * timeScale, clock.Time, 1e-4f);
        Assert.Equal(0f, clock.FreezeLeft, 1e-6f);
    }

    [Fact]
    public void A_freeze_ending_inside_a_frame_lets_the_rest_of_the_frame_through()
    {
        using var t = new TestScene(_ => { });
        var clock = t.Scene.Clock;
        clock.Freeze(0.025f);
        t.Step(1);
        Assert.Equal(0f, clock.DeltaTime);
        t.Step(1);
        // The first frame uses up 0.0167 s of the freeze and leaves 0.0083 s. The second spends
        // that and passes on its other 0.0083 s.
        Assert.Equal(2 * TestScene.FrameTime - 0.025f, clock.DeltaTime, 1e-5f);
    }

    [Fact]
    public void A_shorter_freeze_does_not_cut_a_longer_one_short()
    {
        using var t = new TestScene(_ => { });
        var clock = t.Scene.Clock;
        clock.Freeze(0.2f);
        // Overlapping freezes keep the longer time left and don't add up: 0.2 stays 0.2, then 0.3
        // replaces it.
        clock.Freeze(0.05f);
        Assert.Equal(0.2f, clock.FreezeLeft);
        clock.Freeze(0.3f);
        Assert.Equal(0.3f, clock.FreezeLeft);
    }

    [Fact]
    public void Timed_calls_wait_out_a_freeze()
    {
        Counter? counter = null;
        using var t = new TestScene(s => counter = s.CreateObject("C").AddComponent<Counter>());
        counter!.Invoke(counter.Tick, 0.05f);
        t.Scene.Clock.Freeze(0.5f);
        t.StepSeconds(0.5f);
        Assert.Equal(0, counter.Count);
        // The 0.05 s delay only starts to run down now. Three frames would land right on it, where
        // rounding could decide, so a fourth makes the call certain.
        t.Step(4);
        Assert.Equal(1, counter.Count);
    }
}
