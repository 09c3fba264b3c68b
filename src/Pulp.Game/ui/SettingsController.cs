using System.Globalization;
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Preferences;
using Pulp.Engine.Ui;
using Pulp.Game.Play;

namespace Pulp.Game.Ui;

/// <summary>
/// The SETTINGS panel: every control changes a setting at once (the host applies and saves it) and shows its value.
/// The volume moves in steps of 10 with the arrows or by dragging, and plays a short sample at the new level.
/// </summary>
public sealed class SettingsController : Component
{
    public const string On = "ON", Off = "OFF";

    [SceneField] public GameFlow? flow;
    [SceneField] public UiButton? volumeButton;
    [SceneField] public UiSlider? volumeBar;
    [SceneField] public UiText? volumeText;
    [SceneField] public UiText? shakeText;
    [SceneField] public UiText? effectsText;
    [SceneField] public UiText? vibrationText;
    [SceneField] public UiText? fullscreenText;
    [SceneField] public UiText? vsyncText;
    [SceneField] public AudioSource? sample;
    [SceneField] public GameObject? controlsPanel;
    /// <summary>Shown while a backup exists; looked for when the panel opens and after each question closes.</summary>
    [SceneField] public GameObject? restoreButton;

    private int _shownVolume = -1;
    private bool _covered;

    private GameSettings Settings => Runtime.Settings;

    protected override void Start()
    {
        volumeButton?.AddAdjustListener(AdjustVolume);
        Refresh();
    }

    protected override void OnEnable() => FindBackup();

    protected override void Update()
    {
        DragVolume();
        Refresh();
        // A question over the panel (erase, restore) may have made or used a backup: look again once it closes.
        bool covered = Scene.EventSystem.TopScope is { } top && top.GameObject != GameObject;
        if (_covered && !covered) FindBackup();
        _covered = covered;
    }

    private void FindBackup()
    {
        if (restoreButton == null) return;
        bool any = Runtime.Services.Get<Core.SavedProgressStore>()?.NewestBackup() != null;
        if (restoreButton.ActiveSelf != any) restoreButton.SetActive(any);
    }

    /// <summary>Left or right on the focused volume: one step down or up.</summary>
    public void AdjustVolume(int direction) => SetVolume(Settings.EffectsVolume + direction * GameSettings.VolumeStep);

    private void SetVolume(int percent)
    {
        int before = Settings.EffectsVolume;
        Settings.EffectsVolume = percent;
        if (Settings.EffectsVolume == before) return;
        Settings.NotifyChanged();
        // At the new level: the host has applied it by now.
        sample?.Play();
    }

    // While the pointer holds the volume bar, the value follows it.
    private void DragVolume()
    {
        if (volumeButton == null || volumeBar == null || !volumeButton.IsPressed || !Runtime.Input.PointerHeld) return;
        var rect = volumeBar.GetComponent<UiRect>()!.CanvasRect;
        float x = Runtime.Input.PointerPositionTopLeft.X;
        float share = Math.Clamp((x - rect.X) / Math.Max(1f, rect.Width), 0f, 1f);
        SetVolume((int)MathF.Round(share * 100f));
    }

    public void CycleShake()
    {
        Settings.ScreenShake = Settings.ScreenShake switch { ShakeLevel.Full => ShakeLevel.Reduced, ShakeLevel.Reduced => ShakeLevel.Off, _ => ShakeLevel.Full };
        Settings.NotifyChanged();
    }

    public void CycleEffects()
    {
        Settings.Effects = Settings.Effects == EffectsLevel.Full ? EffectsLevel.Reduced : EffectsLevel.Full;
        Settings.NotifyChanged();
    }

    public void ToggleVibration()
    {
        Settings.Vibration = !Settings.Vibration;
        Settings.NotifyChanged();
    }

    public void ToggleFullscreen()
    {
        Settings.Fullscreen = !Settings.Fullscreen;
        Settings.NotifyChanged();
    }

    public void ToggleVsync()
    {
        Settings.Vsync = !Settings.Vsync;
        Settings.NotifyChanged();
    }

    public void OpenControls() => controlsPanel?.SetActive(true);

    public void AskToErase() => flow?.AskToErase();

    /// <summary>Saves and ends the game with exit code 0 (the host writes everything out on the way).</summary>
    public void Quit()
    {
        Runtime.Store.Flush();
        Runtime.RequestQuit();
    }

    public void Close() => GameObject.SetActive(false);

    private void Refresh()
    {
        var s = Settings;
        if (s.EffectsVolume != _shownVolume)
        {
            _shownVolume = s.EffectsVolume;
            if (volumeBar != null) volumeBar.Value = s.EffectsVolume / 100f;
            if (volumeText != null) volumeText.Text = s.EffectsVolume.ToString(CultureInfo.InvariantCulture) + " %";
        }
        Show(shakeText, s.ScreenShake switch { ShakeLevel.Reduced => "REDUCED", ShakeLevel.Off => Off, _ => "FULL" });
        Show(effectsText, s.Effects == EffectsLevel.Reduced ? "REDUCED" : "FULL");
        Show(vibrationText, s.Vibration ? On : Off);
        Show(fullscreenText, s.Fullscreen ? On : Off);
        Show(vsyncText, s.Vsync ? On : Off);
    }

    private static void Show(UiText? text, string value)
    {
        if (text != null && text.Text != value) text.Text = value;
    }
}
