// The HUD under everything else on the screen canvas: the level line, the progress bar with its two level badges,
// the score, the quiet save-problem line and the miss tally the level-end stars read.
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Content;
using Pulp.Game.Core;
using Pulp.Game.Fx;
using Pulp.Game.Play;
using Pulp.Game.Ui;

namespace Pulp.Game.Scenes;

/// <summary>Builds the HUD: what play shows while the knife is thrown.</summary>
internal static class HudLayer
{
    public static (UiText Level, UiSlider Bar, UiText Score, MissTally Tally) Build(ScreenParts parts, GameObject canvas)
    {
        var kit = parts.Kit;
        var hud = kit.Ui("Hud", canvas, 0, 0, 540, 960);
        var tally = hud.AddComponent<MissTally>();
        tally.game = parts.Flow.game;
        tally.flow = parts.Flow;
        var level = kit.Label("LevelText", hud, 0, 440, 300, 44, GameManager.LevelPrefix + "1", 30, Color.White);
        ScreenParts.Outline(level, 3);
        var bar = kit.Ui("ProgressBar", hud, 0, 398, 340, 32);
        var slider = bar.AddComponent<UiSlider>();
        slider.Track = Art.Get("ui/bar_bg");
        slider.Fill = Art.Get("ui/bar_fill");
        slider.FillInset = 4;
        // The bar's ends say what filling it means: this level on the left, the next on the right.
        var current = BarEnd(kit, "BarCurrentLevel", bar, -186, "ui/button_round").GameObject.AddComponent<StoredValueText>();
        current.Key = SavedProgressStore.CurrentLevel;
        current.Absent = 1;
        var next = BarEnd(kit, "BarNextLevel", bar, 186, "ui/icon_star").GameObject.AddComponent<StoredValueText>();
        next.Key = SavedProgressStore.CurrentLevel;
        next.Absent = 1;
        next.Offset = 1;
        var score = kit.Label("ScoreText", hud, 0, 344, 300, 70, "0", 60, Color.White);
        ScreenParts.Outline(score, 4);
        var saveNotice = kit.Label("SaveProblemNotice", hud, 0, -390, 530, 40, "", 31, new Color(1f, 0.93f, 0.85f), bold: false);
        saveNotice.LaterText = SaveProblemNotice.Prefix;
        // Over the counter and whatever rolls on it: a solid outline keeps the quiet line readable.
        ScreenParts.Outline(saveNotice, 2);
        saveNotice.Enabled = false;
        saveNotice.GameObject.AddComponent<SaveProblemNotice>();
        return (level, slider, score, tally);
    }

    private static UiText BarEnd(SceneKit kit, string name, GameObject bar, float x, string art)
    {
        var badge = kit.Ui(name, bar, x, 0, 54, 54);
        SceneKit.Image(badge, art, raycast: false);
        var t = SceneKit.Text(kit.Ui(name + "Text", badge, 0, art == "ui/icon_star" ? -1 : 1, 52, 32), "1", 23, Palette.Ink);
        t.ShadowColor = Color.Clear;
        return t;
    }
}
