using Pulp.Engine.Ui;
using Pulp.Game.Ads;
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Scenes;

/// <summary>
/// Every text of the scene and of the game's adverts is drawn at least 14.4 reference pixels tall: 12 screen pixels
/// in fullscreen on a 1280×800 handheld, where the 540×960 picture is drawn at 800/960 of its size.
/// </summary>
public class TextSizeTests
{
    public const float Smallest = 14.4f;

    // DejaVu Sans (regular and bold) in units of the font size as the renderer takes it: FontStashSharp sizes a font
    // by its ascender-to-descender height (2384 units), not its em (2048), so an x-height of 0.547 em is 0.470 of the
    // size and a cap height of 0.729 em is 0.626 (measured on screenshots: SOUND at 34 px is 21 px tall).
    public const float XHeight = 1120f / 2384f, CapHeight = 1493f / 2384f;

    [Fact]
    public void No_text_is_smaller_than_twelve_pixels_on_a_1280x800_screen()
    {
        using var g = new GameFixture(houseAdverts: true);
        g.Step(5);
        // The banner as the game shows it; full-screen adverts are built once the service starts.
        g.House!.ShowBanner(BannerPosition.Bottom, BannerSize.Standard);
        g.Step();
        // Every text, shown now or later (panels, the knife menu, adverts, toasts are built hidden).
        var texts = new List<UiText>();
        foreach (var go in g.Scene.Objects)
            if (!go.IsDestroyed && go.GetComponent<UiText>() is { } t) texts.Add(t);
        Assert.NotEmpty(texts);
        var small = new List<string>();
        foreach (var t in texts)
        {
            float scale = MathF.Abs(t.Transform.LossyScale.Y);
            float size = t.FontSize * scale;
            string all = t.Text + t.LaterText;
            bool lower = all.Any(char.IsLower);
            float glyph = size * (lower ? XHeight : CapHeight);
            if (glyph < Smallest - 0.01f) small.Add($"{t.GameObject.Path} \"{t.Text.Replace('\n', ' ')}\": size {size:0.0} lower {lower} glyph {glyph:0.0}");
        }
        // A prompt that follows the device in hand sets its own size for each device's words.
        foreach (var go in g.Scene.Objects)
        {
            if (go.IsDestroyed || go.GetComponent<DevicePrompt>() is not { text: { } shown } prompt) continue;
            float scale = MathF.Abs(shown.Transform.LossyScale.Y);
            for (int i = 0; i < prompt.words.Count && i < prompt.wordsSize.Count; i++)
            {
                float glyph = prompt.wordsSize[i] * scale * (prompt.words[i].Any(char.IsLower) ? XHeight : CapHeight);
                if (glyph < Smallest - 0.01f) small.Add($"{go.Path} \"{prompt.words[i]}\": size {prompt.wordsSize[i] * scale:0.0} glyph {glyph:0.0}");
            }
        }
        File.WriteAllLines(Path.Combine(Path.GetTempPath(), "pulp-small-texts.txt"), small);
        Assert.True(small.Count == 0, string.Join("\n", small));
        // The measure itself: the smallest text of all, for the record.
        float least = texts.Min(t => t.FontSize * MathF.Abs(t.Transform.LossyScale.Y));
        Assert.True(least >= Smallest - 0.01f, $"smallest text {least:0.0}");
    }
}
