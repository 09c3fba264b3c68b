/*
 * Checks how a scene's clock turns real frame lengths into game time, with a TestScene feeding it
 * frames of 1/60 s. Step sends steady frames, while direct calls to Runtime.Frame send odd lengths
 * such as hitches, negative values and NaN. Most asserts allow a small tolerance because the times
 * are sums of rounded floats.
 */
using Pulp.Engine.Timing;

namespace Pulp.Engine.Tests.Timing;

public class ClockTests
{
    [Fact]
    public void Time_counts_from_the_scene_load()
    {
        using var t = new TestScene(s => s.CreateObject("A"));
        t.Step(30);
        Assert.Equal(0.5f, t.Scene.Clock.Time, 1e-4f);
        Assert.Equal(30, t.Scene.Clock.FrameCount);

        t.Load(s => s.CreateObject("B"));
        Assert.Equal(0f, t.Scene.Clock.Time);
        Assert.Equal(0, t.Scene.Clock.FrameCount);

        t.Step(1);
        Assert.Equal(TestScene.FrameTime, t.Scene.Clock.Time, 1e-6f);
        // The runtime's frame number runs on across scene loads, 30 + 1 = 31, while the clock's
        // own count restarts at 0.
        Assert.Equal(31, t.Runtime.FrameNumber);
    }

    [Fact]
    public void Smooth_step_matches_a_steady_frame_rate_and_follows_the_time_scale()
    {
        using var t = new TestScene(_ => { });
        t.Step(120);
        Assert.Equal(TestScene.FrameTime, t.Scene.Clock.SmoothDeltaTime, 1e-6f);

        t.Scene.Clock.TimeScale = 0.5f;
        t.Step(1);
        // Halving the scale shows in the very next frame, about 0.0083 s, instead of being blended
        // in slowly.
        Assert.Equal(TestScene.FrameTime * 0.5f, t.Scene.Clock.SmoothDeltaTime, 1e-6f);
    }

    [Fact]
    public void Smooth_step_softens_a_hitch_and_settles_again()
    {
        using var t = new TestScene(_ => { });
        t.Step(60);
        t.Runtime.Frame(0.1f);
        float afterHitch = t.Scene.Clock.SmoothDeltaTime;
        // One frame six times the usual length must raise the average visibly, but to no more than
        // half the hitch.
        Assert.InRange(afterHitch, TestScene.FrameTime + 0.001f, 0.05f);

        t.Step(120);
        Assert.Equal(TestScene.FrameTime, t.Scene.Clock.SmoothDeltaTime, 1e-5f);
    }

    [Theory]
    [InlineData(0.25f, Clock.MaxDeltaTime)]
    [InlineData(3f, Clock.MaxDeltaTime)]
    [InlineData(0.05f, 0.05f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_frame_advances_at_most_the_longest_step(float real, float expected)
    {
        using var t = new TestScene(_ => { });
        t.Runtime.Frame(real);
        // Long frames are cut to the maximum, while negative and NaN lengths become 0, so time
        // can't run backwards or turn into NaN.
        Assert.Equal(expected, t.Scene.Clock.DeltaTime);
        Assert.Equal(expected, t.Scene.Clock.UnscaledDeltaTime);
        Assert.Equal(expected, t.Scene.Clock.Time);
    }

    [Fact]
    public void Time_scale_scales_game_time_but_not_real_time()
    {
        using var t = new TestScene(_ => { });
        t.Scene.Clock.TimeScale = 2f;
        t.Step(30);
        // 30 frames of 1/60 s at double scale make 1 s of game time.
        Assert.Equal(1f, t.Scene.Clock.Time, 1e-4f);
        Assert.Equal(TestScene.FrameTime * 2f, t.Scene.Clock.DeltaTime, 1e-6f);
        Assert.Equal(TestScene.FrameTime, t.Scene.Clock.UnscaledDeltaTime, 1e-6f);

        t.Scene.Clock.TimeScale = 0f;
        t.Step(30);
        Assert.Equal(1f, t.Scene.Clock.Time, 1e-4f);
        Assert.Equal(0f, t.Scene.Clock.DeltaTime);
    }
}
