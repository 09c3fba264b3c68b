/*
 * Checks that a slider keeps its value within its range, reports it as a fraction, and carries it
 * over to a copy of its object.
 */
using System.Numerics;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Tests.Ui;

public class UiSliderTests
{
    /// <summary>
    /// The fraction is measured from MinValue: 15 in 10 to 20 gives 5 / 10 = 0.5. In the reversed
    /// range 2 is held to 1, which is MinValue, so the fraction is 0. An empty range also gives 0,
    /// where a plain division would be 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 2f, 1f, 1f)]
    [InlineData(0f, 1f, -1f, 0f, 0f)]
    [InlineData(10f, 20f, 15f, 15f, 0.5f)]
    [InlineData(10f, 20f, 5f, 10f, 0f)]
    [InlineData(10f, 20f, 25f, 20f, 1f)]
    [InlineData(-5f, 5f, 0f, 0f, 0.5f)]
    [InlineData(1f, 0f, 2f, 1f, 0f)]     // a reversed range still clamps
    [InlineData(5f, 5f, 7f, 5f, 0f)]     // an empty range has one value
    public void The_value_is_clamped_to_the_range(float min, float max, float set, float value, float normalized)
    {
        using var t = new TestScene(s =>
        {
            var slider = s.CreateObject("Bar").AddComponent<UiSlider>();
            slider.MinValue = min;
            slider.MaxValue = max;
        });
        var slider = t.Get<UiSlider>("Bar");
        slider.Value = set;
        Assert.Equal(value, slider.Value);
        Assert.Equal(normalized, slider.Normalized, 1e-6f);
    }

    [Fact]
    public void A_copy_keeps_the_value()
    {
        using var t = new TestScene(s => s.CreateObject("Bar").AddComponent<UiSlider>().Value = 0.25f);
        // Instantiate has to carry over a value set on the component, not start the copy from the
        // default.
        var copy = t.Scene.Instantiate(t.Get("Bar"), Vector3.Zero);
        Assert.Equal(0.25f, copy.GetComponent<UiSlider>()!.Value);
    }
}
