// Play feedback between the HUD and the panels: the first-throw hint, the level's title card and the callout of a
// multiple cut. Apart from the HUD because it comes and goes with play's moments, not with the level.
using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Game.Content;
using Pulp.Game.Fx;
using Pulp.Game.Motion;
using Pulp.Game.Play;
using Pulp.Game.Ui;

namespace Pulp.Game.Scenes;

/// <summary>Builds the play feedback over the HUD, under the panels: first-throw hint, level title card and cut callout.</summary>
internal static class PlayFeedbackLayer
{
    public static void Build(ScreenParts parts, GameObject canvas)
    {
        var kit = parts.Kit;
        var flow = parts.Flow;
        var root = kit.Ui("Feedback", canvas, 0, 0, 540, 960);

        var hint = kit.Ui("ThrowHint", root, 22, -372, 270, 70);
        var hintCard = kit.Ui("Card", hint, 0, 0, 440, 70);
        SceneKit.Image(hintCard, "ui/scrim", raycast: false);
        var hand = kit.Ui("Hand", hintCard, -150, 4, 54, 54);
        SceneKit.Image(hand, "ui/icon_hand", raycast: false);
        var bob = hand.AddComponent<TrigonometricMovement>();
        bob.amplitude = new Vector3(0f, 6f, 0f);
        bob.frequency = new Vector3(0f, 5f, 0f);
        var hintText = SceneKit.Text(kit.Ui("Text", hintCard, 40, 0, 340, 50), PromptTexts.Throw, 31, Color.White);
        hintText.ShadowColor = Color.Clear;
        ScreenParts.Prompt(hintText, hand, kit.KeyGlyph("KeyGlyph", hintCard, -165, 2, "SPACE"), kit.PadGlyph("PadGlyph", hintCard, -160, 2, "A"),
            (PromptTexts.Throw, 31f, 20f), (PromptTexts.ThrowKeys, 31f, 50f), (PromptTexts.ThrowPad, 31f, 30f));
        var pulse = hintCard.AddComponent<TrigonometricScale>();
        pulse.amplitude = new Vector3(0.05f, 0.05f, 0f);
        pulse.frequency = new Vector3(5f, 5f, 0f);
        var throwHint = hint.AddComponent<ThrowHint>();
        throwHint.card = hintCard;
        throwHint.flow = flow;

        var title = kit.Ui("LevelTitle", root, 0, -125, 540, 110);
        var titleCard = kit.Ui("Card", title, 0, 0, 380, 110);
        SceneKit.Image(titleCard, "ui/scrim", raycast: false);
        var titleText = SceneKit.Text(kit.Ui("Text", titleCard, 0, 2, 360, 90), GameManager.LevelPrefix + "1", 60, Palette.Gold);
        var lt = title.AddComponent<LevelTitle>();
        lt.card = titleCard;
        lt.flow = flow;
        lt.text = titleText;

        var callout = kit.Ui("CutCallout", root, 0, -20, 540, 120);
        var word = kit.Ui("Word", callout, 0, 0, 520, 120);
        var wordText = SceneKit.Text(word, CutCallout.Triple, 76, Palette.Gold);
        wordText.LaterText = CutCallout.Words;
        wordText.OutlineColor = Palette.DeepOutline;
        wordText.OutlineWidth = 5f;
        wordText.ShadowColor = new Color(0, 0, 0, 0.3f);
        var cc = callout.AddComponent<CutCallout>();
        cc.game = flow.game;
        cc.word = word;
        cc.text = wordText;
        SceneKit.Audio(callout, GameSounds.Callout, 1f);
    }
}
