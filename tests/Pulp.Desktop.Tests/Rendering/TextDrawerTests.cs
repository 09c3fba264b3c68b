using Pulp.Desktop.Rendering;
using Pulp.Desktop.Text;
using Pulp.Engine.Ui;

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

    // What a text draws must lie inside its extent, or a panel would be taken to hide a text that shows past its edge.
    [Theory]
    [InlineData("KNIVES", TextAlign.Center, 3f)]
    [InlineData("Coins: 0   -   each knife 2500\nOWNED", TextAlign.Left, 0f)]
    [InlineData("BACK", TextAlign.Right, 2f)]
    [InlineData("Wg|jq", TextAlign.Center, 0f)] // reaches above and below the line
    public void A_text_s_extent_holds_every_glyph_it_draws_with_its_outline_and_shadow(string text, TextAlign align, float outline)
    {
        Assert.True(FontLocator.TryFind(out var regular, out var bold, out _), "a UI font is installed");
        using var drawer = new TextDrawer(regular, bold.Length > 0 ? bold : regular);
        var rect = new RectF(100f, 200f, 60f, 30f); // narrower than the text, which overflows it
        const float size = 40f;
        var shadow = new Microsoft.Xna.Framework.Vector2(2f, 3f);
        var e = drawer.Extent(text, rect, size, true, align, outline, shadow);

        var font = drawer.Font(size, true);
        var lines = text.Split('\n');
        float y = rect.Y + (rect.Height - font.LineHeight * lines.Length) / 2f;
        int glyphs = 0;
        foreach (var line in lines)
        {
            float x = MathF.Round(TextDrawer.LineX(rect, font.MeasureString(line).X, align));
            foreach (var g in font.GetGlyphs(line, new Microsoft.Xna.Framework.Vector2(x, MathF.Round(y))))
            {
                if (g.Bounds.Width == 0) continue;
                glyphs++;
                Assert.True(g.Bounds.Left - outline >= e.X && g.Bounds.Top - outline >= e.Y, $"{g.Codepoint} starts before the extent");
                Assert.True(g.Bounds.Right + outline + shadow.X <= e.X + e.Width && g.Bounds.Bottom + outline + shadow.Y <= e.Y + e.Height,
                    $"{g.Codepoint} ends past the extent");
            }
            y += font.LineHeight;
        }
        Assert.True(glyphs >= 4);
        Assert.Equal(default, drawer.Extent("", rect, size, true, align, outline, shadow));
    }
}
