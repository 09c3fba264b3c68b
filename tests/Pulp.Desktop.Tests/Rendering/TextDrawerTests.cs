using Pulp.Desktop.Rendering;
using Pulp.Desktop.Text;

namespace Pulp.Desktop.Tests.Rendering;

public class TextDrawerTests
{
    [Fact]
    public void A_growing_label_reuses_a_short_ladder_of_glyph_sizes_close_to_what_it_asks_for()
    {
        var used = new HashSet<float>();
        for (float size = 10f; size <= 200f; size += 0.25f)
        {
            float snapped = TextDrawer.LadderSize(size);
            used.Add(snapped);
            Assert.InRange(size / snapped, 0.93f, 1.07f); // ladder steps plus rounding to whole pixels
        }
        Assert.InRange(used.Count, 40, 56); // 10→200 px is 4.3 octaves of 12 steps, not 190 whole-pixel sizes
    }

    [Theory]
    [InlineData(1f, 4f)]
    [InlineData(16f, 16f)]
    [InlineData(32f, 32f)]
    [InlineData(64f, 64f)]
    public void The_ladder_keeps_octaves_of_16_exact_and_never_goes_below_4_px(float size, float expected) =>
        Assert.Equal(expected, TextDrawer.LadderSize(size));

    [Theory]
    [InlineData(66f, 60f, 60f)] // a pop's overshoot keeps the resting glyphs
    [InlineData(54f, 60f, 60f)] // a press
    [InlineData(20f, 60f, 60f)] // a pop from small, a third of the way
    [InlineData(10f, 60f, 10f)] // far below: a ladder size near the size drawn
    [InlineData(90f, 60f, 91f)] // far above: enlarged glyphs would blur
    [InlineData(32f, 0f, 32f)] // no resting size given: the ladder
    public void Changing_text_keeps_its_resting_glyphs_within_a_sharp_scale_and_takes_the_ladder_beyond(float size, float resting, float expected) =>
        Assert.Equal(expected, TextDrawer.ChangingSize(size, resting));

    // Sizes a label is drawn at, frame after frame, at a frame rate; true where it should still count as changing.
    [Theory]
    [InlineData("rest, at rest", 60f, new[] { 48f, 48f }, new[] { false, false })]
    [InlineData("born mid-pop, settles", 60f, new[] { 30f, 40f, 48f, 48f, 48f, 48f, 48f, 48f, 48f, 48f, 48f }, new[] { true, true, true, true, true, true, true, true, true, true, false })]
    [InlineData("a hit-stop at 200 fps", 200f, new[] { 40f, 40f, 40f, 40f, 40f, 40f, 40f, 40f, 40f, 40f }, new[] { true, true, true, true, true, true, true, true, true, true })]
    [InlineData("held small for long", 60f, new[] { 40f, 40f, 40f, 40f, 40f, 40f, 40f, 40f, 40f, 40f }, new[] { true, true, true, true, true, true, true, true, false, false })]
    public void A_text_counts_as_at_rest_once_its_size_held_still_for_a_moment_of_real_time(string _, float fps, float[] sizes, bool[] changing)
    {
        Assert.True(FontLocator.TryFind(out var regular, out var bold, out _), "a UI font is installed");
        using var drawer = new TextDrawer(regular, bold.Length > 0 ? bold : regular) { FrameSeconds = 1f / fps };
        var label = new object();
        for (int i = 0; i < sizes.Length; i++)
            Assert.True(changing[i] == drawer.IsChanging(label, sizes[i], 48f), $"frame {i} at {sizes[i]} px");
    }
}
