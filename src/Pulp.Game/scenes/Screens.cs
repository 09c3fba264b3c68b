using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Ui;
using Pulp.Game.Content;
using Pulp.Game.Mixer;
using Pulp.Game.Play;

namespace Pulp.Game.Scenes;

/// <summary>The screen UI: menu overlay, HUD, the level-end, exit and shop panels and the knife menu.</summary>
/// <remarks>Each screen has a builder of its own; this puts them together, in the order the scene's objects are made.</remarks>
internal sealed class Screens
{
    private readonly ScreenParts _parts;

    public Screens(SceneKit kit, GameFlow flow, AudioListener? listener, CoinScript? coins) =>
        _parts = new ScreenParts(kit, flow, listener, coins);

    public GameObject Canvas = null!;
    public GameObject Panels = null!;
    public GameObject LevelComplete = null!;
    public GameObject Fail = null!;
    public GameObject Exit = null!;
    public GameObject Shop = null!;
    public GameObject KnifeMenu = null!;
    public GameObject DoubleCoins = null!;
    public UiText Score = null!;
    public UiText Level = null!;
    public UiSlider Bar = null!;
    public UiButton ShopButton = null!;

    public void Build()
    {
        Canvas = _parts.Kit.ScreenCanvas("UI", 0);
        (Level, Bar, Score, var tally) = HudLayer.Build(_parts, Canvas);
        ShopButton = MenuScreen.Build(_parts, Canvas);
        // Before the panels, so the panels draw over it.
        PlayFeedbackLayer.Build(_parts, Canvas);
        Panels = _parts.Kit.Obj("Panels", Canvas);
        _parts.PanelsSound = SceneKit.Audio(Panels, GameSounds.Click, 0.9f);
        (LevelComplete, DoubleCoins) = LevelCompleteScreen.Build(_parts, Panels, tally);
        Fail = FailScreen.Build(_parts, Panels, DoubleCoins);
        Exit = LeaveDialog.Build(_parts, Panels);
        KnifeMenu = KnifeMenuScreen.Build(_parts, Panels);
        Shop = ShopScreen.Build(_parts, Panels);
        new SettingsScreens(_parts).Build(Canvas, Panels);
    }

    /// <summary>The dimmed "paused" screen on a canvas of its own above everything, adverts included.</summary>
    public void PauseScreen() => Scenes.PauseScreen.Build(_parts);

    /// <summary>The focus ring, on a canvas of its own above the panels and adverts and under the pause screen.</summary>
    public void FocusRingCanvas() => FocusRingLayer.Build(_parts);
}
