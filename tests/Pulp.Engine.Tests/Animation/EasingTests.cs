/*
 * Checks the easing curves at known points, then the way an AnimationTrack applies them between
 * its keys. Easing.Apply maps a fraction of a span to an eased fraction; a track finds the span
 * around a time and blends its two key values by that result.
 */
using Pulp.Engine.Animation;

namespace Pulp.Engine.Tests.Animation;

public class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.EaseIn, 0.5f, 0.125f)]
    [InlineData(Ease.EaseOut, 0.5f, 0.875f)]
    [InlineData(Ease.EaseInOut, 0.25f, 0.0625f)]
    [InlineData(Ease.EaseInOut, 0.5f, 0.5f)]
    [InlineData(Ease.EaseInOut, 0.75f, 0.9375f)]
    [InlineData(Ease.BackOut, 0.5f, 1.0876975f)]
    [InlineData(Ease.Step, 0.99f, 0f)]
    [InlineData(Ease.Step, 1f, 1f)]
    public void Curves_give_their_values(Ease ease, float t, float expected)
    {
        // The in-out curve is cubic on both halves: 4 × 0.25³ = 0.0625 at a quarter, and 1 −
        // 0.0625 = 0.9375 at three quarters.
        Assert.Equal(expected, Easing.Apply(ease, t), 1e-5f);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.EaseIn)]
    [InlineData(Ease.EaseOut)]
    [InlineData(Ease.EaseInOut)]
    [InlineData(Ease.BackOut)]
    public void Curves_start_at_zero_end_at_one_and_clamp_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f), 1e-6f);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 1e-6f);
        Assert.Equal(0f, Easing.Apply(ease, -3f), 1e-6f);
        Assert.Equal(1f, Easing.Apply(ease, 7f), 1e-6f);
    }

    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]  // halfway through the first span
    [InlineData(1f, 4f)]
    [InlineData(2f, 2f)]    // halfway back down, eased by the second key
    [InlineData(3f, 0f)]
    [InlineData(10f, 0f)]
    public void A_track_holds_its_end_keys_and_eases_by_the_key_it_leaves(float time, float expected)
    {
        // The last span is 2 s long, so time 2 is its fraction 0.5, which eases to 0.5: 4 → 0
        // gives 2.
        var track = new AnimationTrack("", TrackProperty.Position,
            Keyframe.Of(0, 2), Keyframe.Of(1, 4, Ease.EaseInOut), Keyframe.Of(3, 0));
        Assert.Equal(expected, track.Evaluate(time).X, 1e-5f);
    }

    [Fact]
    public void A_visibility_track_never_blends()
    {
        var track = new AnimationTrack("", TrackProperty.Active, Keyframe.Of(0, 1), Keyframe.Of(1, 0));
        // No easing is given, so holding the old value until the next key comes from the Active
        // property itself.
        Assert.Equal(1f, track.Evaluate(0.99f).X);
        Assert.Equal(0f, track.Evaluate(1f).X);
    }
}
