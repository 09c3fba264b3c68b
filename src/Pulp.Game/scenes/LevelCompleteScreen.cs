// The LEVEL COMPLETE panel: its stars and their caption, the coins the level earned, NEXT LEVEL, the double-coins
// offer with what it adds, the advert status and the confetti.
using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Content;
using Pulp.Game.Core;
using Pulp.Game.Motion;
using Pulp.Game.Ui;

namespace Pulp.Game.Scenes;

/// <summary>Builds the level-end panel; hands back the panel and its double-coins offer, which other buttons hide.</summary>
internal static class LevelCompleteScreen
{
    /// <summary>
    /// Needs the tally that HudLayer.Build returns, so the HUD is built first. The returned offer
    /// is what FailScreen.Build takes, so this panel has to be built before that one.
    /// </summary>
    public static (GameObject Panel, GameObject DoubleCoins) Build(ScreenParts parts, GameObject panels, MissTally tally)
    {
        var kit = parts.Kit;
        var panel = parts.PanelRoot("LevelCompletePanel", panels, "LEVEL COMPLETE!", Color.Hex("#c2410c"), out var card, cardH: 600);
        SceneKit.Audio(panel, GameSounds.LevelComplete, 1f, onEnable: true);
        var stars = card.AddComponent<LevelStars>();
        stars.Tally = tally;
        for (int i = 0; i < 3; i++)
        {
            // The middle star is raised and larger: star 1 is at (0, 170) with size 96, stars 0
            // and 2 at (-100, 150) and (100, 150) with size 76. They join the list from left to
            // right, so a list index is also a position on screen.
            var st = kit.Ui("Star" + i, card, -100 + 100 * i, i == 1 ? 170 : 150, i == 1 ? 96 : 76, i == 1 ? 96 : 76);
            stars.Stars.Add(SceneKit.Image(st, "ui/icon_star", raycast: false));
        }
        var caption = kit.Label("StarsCaption", card, 0, 96, 420, 38, LevelStars.CaptionFor(0), 31, Palette.TextDark, bold: false);
        caption.LaterText = LevelStars.CaptionFor(1) + LevelStars.CaptionFor(2);
        caption.ShadowColor = Color.Clear;
        stars.Caption = caption;
        var earned = kit.Label("LevelCoins", card, 20, 52, 380, 40, "", 31, Palette.TextDark, bold: false);
        earned.ShadowColor = Color.Clear;
        // The label starts empty and takes its number from the store: 40 stored coins read "40
        // coins this level".
        ScreenParts.ShowStored(earned, SavedProgressStore.LevelCoins, "", " coins this level");
        var coinIcon = kit.Ui("LevelCoinsIcon", card, -150, 52, 34, 34);
        SceneKit.Image(coinIcon, "ui/icon_coin", raycast: false);

        var next = kit.Button("NextLevelButton", panel, 0, -2, "ui/button_green", "NEXT LEVEL");
        var nextBm = parts.Handler(next, nameof(ButtonManager.NextLevel), panel);
        var pulse = next.GameObject.AddComponent<TrigonometricScale>();
        pulse.amplitude = new Vector3(0.03f, 0.03f, 0f);
        pulse.frequency = new Vector3(5f, 5f, 0f);
        var dbl = kit.Button("DoubleCoinsButton", panel, 0, -104, "ui/button_purple", "DOUBLE COINS", icon: "ui/icon_video", fontSize: 28);
        var doubleCoins = dbl.GameObject;
        var dblBm = parts.Handler(dbl, nameof(ButtonManager.DoubleCoins), panel);
        dblBm.doubleCoinsOffer = doubleCoins;
        // Set only now because the offer button is created after NEXT LEVEL. Both handlers point
        // to the same object, so either button can hide the offer.
        nextBm.doubleCoinsOffer = doubleCoins;
        ScreenParts.Unavailable(dbl, ButtonNeed.RewardedAdvert);
        // What the offer adds, under its button (and gone with it once taken).
        var adds = kit.Label("DoubleCoinsAdds", doubleCoins, 0, -70, 420, 36, "", 31, Palette.TextDark);
        adds.ShadowColor = Color.Clear;
        // The factor comes from ButtonManager's constant, so the amount shown follows when that
        // constant changes.
        ScreenParts.ShowStored(adds, SavedProgressStore.LevelCoins, "Adds +", " coins").Factor = ButtonManager.DoubleCoinsFactor;
        parts.StatusLabel(panel, -220);
        Confetti(kit, panel);
        // Focus starts on NEXT LEVEL, so a confirming key or pad press moves on rather than
        // starting an advert.
        panel.AddComponent<FocusScope>().DefaultFocus = next;
        // Hidden last, once its contents exist. The level sound plays on enable, so it belongs to
        // the panel's opening. KnifeScript.ShowFailPanel also reads an active level-complete panel
        // as a completed level, so one left showing would suppress the fail panel.
        panel.SetActive(false);
        return (panel, doubleCoins);
    }

    /// <summary>
    /// The confetti is never switched off by itself, unlike the knife menu's purchase effect: as a
    /// child of the panel it is inactive until the panel is shown.
    /// </summary>
    private static void Confetti(SceneKit kit, GameObject panel)
    {
        var c = kit.Obj("Confetti", panel, 0, 360);
        // Screen-space particles count in canvas pixels.
        var p = SceneKit.Burst(c, "particles/spark", Palette.Gold, Palette.Coral, 40,
            new Vector2(200f, 520f), new Vector2(14f, 30f), new Vector2(0.8f, 1.6f), -700f);
        p.ScreenSpace = true;
        p.SpreadDegrees = 150f;
        p.Drag = 1.2f;
        p.ReducedShare = 1f / 3f;
        p.SpinSpeed = 360f;
        p.MaxParticles = 60;
    }
}
