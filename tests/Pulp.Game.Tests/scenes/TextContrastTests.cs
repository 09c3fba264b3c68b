using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Ads;
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Scenes;

/// <summary>
/// Every text of the scene and of the house adverts reads at WCAG AA (4.5:1) against what is right behind its
/// letters: its own solid outline, or else the plate or card it sits on. A text with neither sits straight on the
/// moving world and fails.
/// </summary>
public class TextContrastTests
{
    private const double Needed = 4.5;

    /// <summary>The colour of each plate art where texts sit on it (the darker end of its fill for cards).</summary>
    private static readonly Dictionary<string, Color> Plates = new()
    {
        ["ui/panel"] = Color.Hex("#fbecd4"),
        ["ui/panel_small"] = Color.Hex("#fbecd4"),
        ["ui/tile"] = Color.Hex("#f2e6d4"),
        ["ui/button_round"] = Color.Hex("#f6e8d2"),
        ["ui/icon_star"] = Color.Hex("#ffc21a"),
        ["ui/scrim"] = Color.Hex("#1e1030").WithAlpha(0.78f),
        // The key cap of the keyboard prompts.
        ["ui/glyph_key"] = Color.Hex("#efe2cc"),
        // The dark band of the banner, where its words go.
        ["ads/banner"] = Color.Hex("#5f1790"),
    };

    private static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A));

    /// <summary>Worst contrast of <paramref name="fill"/> on a backing that may let anything show through.</summary>
    private static double WorstOn(Color fill, Color backing) =>
        backing.A >= 0.999f ? Contrast(fill, backing) : Math.Min(Contrast(fill, Over(backing, Color.White)), Contrast(fill, Over(backing, Color.Black)));

    /// <summary>The nearest plate drawn under the text: on an ancestor, or on an earlier sibling of one, under its centre.</summary>
    private static Color? PlateUnder(UiText text)
    {
        var rect = text.GetComponent<UiRect>();
        if (rect == null) return null;
        var centre = rect.CanvasRect.Center;
        for (var go = text.GameObject; go != null; go = go.Parent)
        {
            var own = PlateOf(go, centre);
            if (own != null && go != text.GameObject) return own;
            var parent = go.Parent;
            if (parent == null) break;
            for (int i = parent.ChildCount - 1; i >= 0; i--)
            {
                var sibling = parent.GetChild(i);
                if (sibling == go) continue;
                if (!IsBefore(sibling, go, parent)) continue;
                var p = PlateOf(sibling, centre);
                if (p != null) return p;
            }
        }
        return null;
    }

    private static bool IsBefore(GameObject a, GameObject b, GameObject parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i) == a) return true;
            if (parent.GetChild(i) == b) return false;
        }
        return false;
    }

    private static Color? PlateOf(GameObject go, System.Numerics.Vector2 point)
    {
        var img = go.GetComponent<UiImage>();
        var rect = go.GetComponent<UiRect>();
        if (img?.Sprite == null || rect == null || img.Color.A < 0.01f) return null;
        if (!Plates.TryGetValue(img.Sprite.Name, out var c)) return null;
        if (!rect.CanvasRect.Contains(point)) return null;
        return c * img.Color;
    }

    private static List<string> Failures(Scene scene, out int checkedTexts)
    {
        checkedTexts = 0;
        var failures = new List<string>();
        foreach (var go in scene.Objects)
        {
            var text = go.GetComponent<UiText>();
            if (text == null || text.Color.A < 0.01f) continue;
            checkedTexts++;
            string what = $"{Path(go)} \"{text.Text}\"";
            if (text.OutlineColor.A >= 0.9f && text.OutlineWidth >= 2f)
            {
                double c = Contrast(text.Color, text.OutlineColor);
                if (c < Needed) failures.Add($"{what}: {c:0.00} against its outline");
                continue;
            }
            var plate = PlateUnder(text);
            if (plate == null) { failures.Add($"{what}: no outline and no plate behind it"); continue; }
            double w = WorstOn(text.Color, plate.Value);
            if (w < Needed) failures.Add($"{what}: {w:0.00} against its plate");
        }
        return failures;
    }

    private static string Path(GameObject go) => go.Parent == null ? go.Name : Path(go.Parent) + "/" + go.Name;

    [Fact]
    public void EveryTextOfTheSceneReads()
    {
        using var g = new GameFixture();
        g.Step(2);
        Assert.Empty(Failures(g.Scene, out int texts));
        // Menu, HUD, every panel and knife tile, the feedback cards and the cut labels of every fruit.
        Assert.True(texts > 60, $"only {texts} texts seen");
    }

    [Fact]
    public void EveryTextOfTheHouseAdvertsReads()
    {
        using var g = new GameFixture(seed: 1, houseAdverts: true);
        var ads = g.House!;
        g.Step();
        ads.ShowBanner(BannerPosition.Bottom, BannerSize.Standard);
        g.StepSeconds(HouseAdvertService.RewardedLoadTime + 0.1f);
        ads.ShowRewarded();
        g.Step();
        Assert.Empty(Failures(g.Scene, out int texts));
        Assert.True(texts > 60, $"only {texts} texts seen");
    }

    [Fact]
    public void GreyedOutCaptionsStillRead() =>
        Assert.True(Contrast(LooksUnavailable.FadedCaption, LooksUnavailable.UnavailableOutline) >= Needed);
}
