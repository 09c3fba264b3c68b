// The start menu over the waiting play field: the title, the tagline, the device-aware tap prompt and the row of
// round buttons (sound, knives, shop, settings) with their captions.
using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Content;
using Pulp.Game.Motion;
using Pulp.Game.Play;
using Pulp.Game.Ui;

namespace Pulp.Game.Scenes;

/// <summary>Builds the menu screen; hands back its shop button, which the game manager opens the shop from.</summary>
internal static class MenuScreen
{
    public static UiButton Build(ScreenParts parts, GameObject canvas)
    {
        var kit = parts.Kit;
        var flow = parts.Flow;
        var menu = kit.Ui("Menu", canvas, 0, 0, 540, 960);
        flow.menu = menu.AddComponent<UiGroup>();
        flow.screens.Add(menu);
        var title = kit.Ui("Title", menu, 0, 190, 420, 200);
        SceneKit.Image(title, "ui/title", raycast: false);
        var word = kit.Label("TitleText", title, 0, 6, 400, 150, "Pulp", 118, Color.White);
        word.OutlineColor = Color.Hex("#c2410c");
        word.OutlineWidth = 5;
        var bob = title.AddComponent<TrigonometricScale>();
        bob.amplitude = new Vector3(0.025f, 0.025f, 0f);
        bob.frequency = new Vector3(2.2f, 2.2f, 0f);
        var tagPlate = kit.Ui("TaglinePlate", menu, 0, 76, 400, 50);
        SceneKit.Image(tagPlate, "ui/scrim", raycast: false);
        SceneKit.Text(kit.Ui("Tagline", tagPlate, 0, 0, 380, 44), "Slice  -  Squeeze  -  Sip", 31, Color.White);

        var hint = kit.Label("TapHint", menu, 0, 10, 440, 60, PromptTexts.Play, 40, Color.White);
        ScreenParts.Outline(hint, 4);
        ScreenParts.Prompt(hint, null, kit.KeyGlyph("KeyGlyph", menu, -200, 10, "SPACE"), kit.PadGlyph("PadGlyph", menu, -150, 10, "A", 44),
            (PromptTexts.Play, 40f, 0f), (PromptTexts.PlayKeys, 30f, 40f), (PromptTexts.PlayPad, 34f, 26f));
        var pulse = hint.GameObject.AddComponent<TrigonometricScale>();
        pulse.amplitude = new Vector3(0.07f, 0.07f, 0f);
        pulse.frequency = new Vector3(4.5f, 4.5f, 0f);

        // Four round buttons in a row: sound, knives (the large one), shop, settings.
        var sound = kit.RoundButton("SoundButton", menu, -195, -70, "ui/icon_sound_on");
        var soundBm = sound.GameObject.AddComponent<ButtonManager>();
        soundBm.flow = flow;
        soundBm.listener = parts.Listener;
        soundBm.soundIcon = sound.GameObject.GetChild(0);
        soundBm.soundOnSprite = Art.Get("ui/icon_sound_on");
        soundBm.soundOffSprite = Art.Get("ui/icon_sound_off");
        SceneKit.Bind(sound, soundBm, nameof(ButtonManager.ToggleSound));
        sound.ClickSound = SceneKit.Audio(sound.GameObject, GameSounds.Click, 0.9f);

        var knives = kit.RoundButton("KnifeMenuButton", menu, -65, -70, "ui/icon_knife", 96);
        var knivesBm = knives.GameObject.AddComponent<ButtonManager>();
        knivesBm.flow = flow;
        SceneKit.Audio(knives.GameObject, GameSounds.Click, 0.9f);
        SceneKit.Bind(knives, knivesBm, nameof(ButtonManager.KnifeCustomize));

        var shopButton = kit.RoundButton("ShopButton", menu, 65, -70, "ui/icon_shop");
        shopButton.ClickSound = SceneKit.Audio(shopButton.GameObject, GameSounds.Click, 0.9f);
        var settings = kit.RoundButton("SettingsButton", menu, 195, -70, "ui/icon_settings");
        settings.ClickSound = SceneKit.Audio(settings.GameObject, GameSounds.Click, 0.9f);
        SceneKit.Bind(settings, flow, nameof(GameFlow.OpenSettings));
        // The menu keeps its first tap: no focus until the first arrow, Tab or pad press, which lands on KNIVES.
        menu.AddComponent<FocusScope>().FirstFocus = knives;

        // 130 apart, so the widest caption (SETTINGS) has its plate clear of its neighbours'.
        foreach (var (name, x, text) in new[] { ("SoundCaption", -195f, "SOUND"), ("KnivesCaption", -65f, "KNIVES"), ("ShopCaption", 65f, "SHOP"), ("SettingsCaption", 195f, "SETTINGS") })
        {
            var plate = kit.Ui(name + "Plate", menu, x, -138, 122, 34);
            SceneKit.Image(plate, "ui/scrim", raycast: false);
            SceneKit.Text(kit.Ui(name, plate, 0, 0, 118, 32), text, 23, Color.White);
        }
        return shopButton;
    }
}
