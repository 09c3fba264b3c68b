/*
 * Drives the settings screens through a GameFixture as a player would, by keys, clicks and pointer
 * drags, then checks the stored setting, the text on screen and the flow state. WithSettingsOpen
 * brings each test to the open panel, and the tests on key bindings go on into the controls list.
 * Settings.Changed is counted where one notification per change matters. The erase and restore
 * test needs a database file, since backups are looked up by its path; that file lives in a
 * directory made per test instance and deleted in Dispose.
 */
using System.Numerics;
using Pulp.Engine.Audio;
using Pulp.Engine.Input;
using Pulp.Engine.Preferences;
using Pulp.Engine.Storage;
using Pulp.Engine.Ui;
using Pulp.Game.Core;
using Pulp.Game.Play;
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Ui;

/// <summary>The settings panel: every control changes its setting at once, the keys can be changed, erase and
/// restore ask first, Quit ends the run.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pulp-settings-panel-" + Guid.NewGuid().ToString("N"));

    public SettingsPanelTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Opens the panel from the menu and checks the flow state, so a panel that fails to open is
    /// reported here and not as a puzzling failure later on. The caller owns the returned fixture
    /// and must dispose it.
    /// </summary>
    private static GameFixture WithSettingsOpen(IntStore? store = null, Action<SavedProgressStore>? seed = null)
    {
        var g = new GameFixture(store: store, seedStore: seed);
        g.Step(5);
        g.Click("SettingsButton");
        g.Step(25);
        Assert.Equal(FlowState.Settings, g.Flow.state);
        return g;
    }

    [Fact]
    public void The_volume_moves_in_steps_with_the_arrows_plays_a_sample_and_tells_the_host()
    {
        using var g = WithSettingsOpen();
        int changes = 0;
        g.Runtime.Settings.Changed += () => changes++;
        var sample = g.Object("SettingsPanel").GetComponent<AudioSource>()!;
        Assert.Equal("VolumeSlider", g.FocusName);
        g.Key(Key.Left); // the first press shows the ring
        g.Key(Key.Left);
        g.Key(Key.Left);
        // Three presses make two steps, because the first only reveals the focus ring: 100, 90,
        // 80. Each step raises Changed once and plays the sample once.
        Assert.Equal(80, g.Runtime.Settings.EffectsVolume);
        Assert.Equal(2, changes);
        Assert.Equal(2, sample.PlayCount);
        Assert.Equal("80 %", g.Object("VolumeValue").GetComponent<UiText>()!.Text);
        Assert.Equal("VolumeSlider", g.FocusName);
        g.Key(Key.Right);
        g.Key(Key.Right);
        g.Key(Key.Right);
        // Two presses go 80, 90, 100; the third finds the volume at its top and raises no Changed,
        // so the count is 2 + 2 = 4.
        Assert.Equal(100, g.Runtime.Settings.EffectsVolume);
        Assert.Equal(4, changes);
    }

    [Fact]
    public void Dragging_the_volume_bar_sets_the_volume_where_the_pointer_is()
    {
        using var g = WithSettingsOpen();
        var bar = g.Object("VolumeBar").GetComponent<UiRect>()!.CanvasRect;
        g.Runtime.Input.SetPointer(true, bar.Center);
        g.Step(2);
        Assert.Equal(50, g.Runtime.Settings.EffectsVolume);
        // The pointer is still held but now 30 units left of the bar: the drag goes on outside it,
        // and the volume stops at 0 instead of going negative.
        g.Runtime.Input.SetPointer(true, new Vector2(bar.X - 30, bar.Center.Y));
        g.Step(2);
        Assert.Equal(0, g.Runtime.Settings.EffectsVolume);
        g.Runtime.Input.SetPointer(false, new Vector2(bar.X - 30, bar.Center.Y));
        g.Step();
    }

    /// <summary>
    /// Each row gives a button, the number of presses from the default setting, and the text
    /// expected afterwards. Screen shake starts at FULL and has three states, so the third press
    /// comes round to FULL again; the other buttons have two.
    /// </summary>
    public static TheoryData<string, int, string> Toggles => new()
    {
        { "ShakeButton", 1, "REDUCED" },
        { "ShakeButton", 2, "OFF" },
        { "ShakeButton", 3, "FULL" },
        { "EffectsButton", 1, "REDUCED" },
        { "EffectsButton", 2, "FULL" },
        { "VibrationButton", 1, "OFF" },
        { "FullscreenButton", 1, "ON" },
        { "VsyncButton", 1, "OFF" },
        { "VsyncButton", 2, "ON" },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void Each_setting_button_changes_its_setting_at_once(string button, int presses, string shown)
    {
        using var g = WithSettingsOpen();
        int changes = 0;
        g.Runtime.Settings.Changed += () => changes++;
        for (int i = 0; i < presses; i++) g.Click(button);
        g.Step();
        // One notification per press, even when the last press brings the setting back to where it
        // began.
        Assert.Equal(presses, changes);
        Assert.Equal(shown, g.Object(button + "Label").GetComponent<UiText>()!.Text);
        var s = g.Runtime.Settings;
        // Label and stored setting are compared with the same expected text, so a label that
        // changes without its setting fails, and so does the reverse. VsyncButton falls to the
        // last arm.
        string actual = button switch
        {
            "ShakeButton" => s.ScreenShake.ToString().ToUpperInvariant(),
            "EffectsButton" => s.Effects.ToString().ToUpperInvariant(),
            "VibrationButton" => s.Vibration ? "ON" : "OFF",
            "FullscreenButton" => s.Fullscreen ? "ON" : "OFF",
            _ => s.Vsync ? "ON" : "OFF",
        };
        Assert.Equal(shown, actual);
    }

    [Fact]
    public void Back_closes_the_innermost_of_the_settings_screens_first()
    {
        using var g = WithSettingsOpen();
        g.Click("ControlsButton");
        g.Step(25);
        // The controls list lies over the settings panel, so one Escape closes the list only and a
        // second one returns to the menu.
        g.Key(Key.Escape);
        Assert.False(g.Object("ControlsPanel").ActiveSelf);
        Assert.True(g.Object("SettingsPanel").ActiveSelf);
        g.Key(Key.Escape);
        Assert.False(g.Object("SettingsPanel").ActiveSelf);
        Assert.Equal(FlowState.Menu, g.Flow.state);
    }

    [Fact]
    public void A_tap_key_changed_to_another_key_taps_and_the_old_one_no_longer_does()
    {
        using var g = WithSettingsOpen();
        g.Click("ControlsButton");
        g.Step(25);
        g.Click("ControlsChange0Button");
        Assert.Equal(ControlsController.PressAKey, g.Object("ControlsMessage").GetComponent<UiText>()!.Text);
        g.Key(Key.K);
        // Row 0 replaces the first tap key in its place; Enter, the second, stays as it was.
        Assert.Equal(new[] { Key.K, Key.Enter }, g.Runtime.Settings.TapKeys);
        Assert.Equal("K", g.Object("ControlsKey0").GetComponent<UiText>()!.Text);
        g.Key(Key.Escape);
        g.Key(Key.Escape);
        g.Step(20);
        Assert.Equal(FlowState.Menu, g.Flow.state);
        // The old key is tried first, while the menu is still up: K starts play, and after that an
        // ignored Space could no longer be told from the flow state.
        g.Key(Key.Space);
        Assert.Equal(FlowState.Menu, g.Flow.state);
        g.Key(Key.K);
        Assert.Equal(FlowState.Playing, g.Flow.state);
    }

    /// <summary>
    /// Enter is refused both for a back key and for the other tap key, so a key can't be bound
    /// twice. Escape leaves the question without being bound, and Delete and Down are refused
    /// because they have fixed uses.
    /// </summary>
    [Theory]
    [InlineData("ControlsChange2Button", Key.Enter, "Enter is already a tap key")]
    [InlineData("ControlsChange0Button", Key.Enter, "Enter is already a tap key")]
    [InlineData("ControlsChange1Button", Key.Escape, "")]
    [InlineData("ControlsChange0Button", Key.Delete, "Delete erases progress")]
    [InlineData("ControlsChange3Button", Key.Down, "Down moves the focus")]
    public void A_key_in_use_elsewhere_or_reserved_is_refused_with_a_line_and_esc_cancels(string change, Key key, string message)
    {
        using var g = WithSettingsOpen();
        g.Click("ControlsButton");
        g.Step(25);
        g.Click(change);
        g.Key(key);
        // Nothing changed, and the list is still up: the key went to the question, not to Back or the focus.
        Assert.Equal(GameSettings.DefaultTapKeys, g.Runtime.Settings.TapKeys);
        Assert.Equal(GameSettings.DefaultBackKeys, g.Runtime.Settings.BackKeys);
        Assert.Equal(message, g.Object("ControlsMessage").GetComponent<UiText>()!.Text);
        Assert.True(g.Object("ControlsPanel").ActiveSelf);
        // A refusal or a cancel also ends the key capture; if it stayed on, the next key press
        // would go to the question again.
        Assert.False(g.Scene.EventSystem.CapturingKeys);
    }

    [Fact]
    public void A_key_bound_as_back_answers_the_question_only_and_leaves_the_list_open()
    {
        using var g = WithSettingsOpen();
        g.Click("ControlsButton");
        g.Step(25);
        g.Click("ControlsChange3Button");
        // Backspace becomes a back key with this press, but the same press must not also act as
        // Back and close the list.
        g.Key(Key.Backspace);
        Assert.Equal(new[] { Key.Escape, Key.Backspace }, g.Runtime.Settings.BackKeys);
        Assert.True(g.Object("ControlsPanel").ActiveSelf);
        // From now on it is Back.
        g.Key(Key.Backspace);
        Assert.False(g.Object("ControlsPanel").ActiveSelf);
    }

    [Fact]
    public void Reset_puts_the_keys_of_today_back()
    {
        using var g = WithSettingsOpen();
        // Both lists are cut to one key, so the reset has to bring back their length as well as
        // their keys. SetKeys is followed by NotifyChanged here to announce the new bindings.
        g.Runtime.Settings.SetKeys(new[] { Key.K }, new[] { Key.Q });
        g.Runtime.Settings.NotifyChanged();
        g.Click("ControlsButton");
        g.Step(25);
        g.Click("ControlsResetButton");
        Assert.Equal(GameSettings.DefaultTapKeys, g.Runtime.Settings.TapKeys);
        Assert.Equal(GameSettings.DefaultBackKeys, g.Runtime.Settings.BackKeys);
    }

    [Fact]
    public void Quit_saves_and_asks_the_host_to_end_the_run()
    {
        using var g = WithSettingsOpen(seed: p => p.WriteInt(SavedProgressStore.CoinBalance, 12));
        Assert.False(g.Runtime.QuitRequested);
        g.Click("QuitButton");
        Assert.True(g.Runtime.QuitRequested);
        // Nothing may be left waiting to be written once the host has been asked to end the run.
        Assert.Equal(0, g.Store.PendingWrites);
    }

    [Fact]
    public void Erase_from_settings_asks_keeps_a_backup_and_restore_brings_it_back_and_can_itself_be_undone()
    {
        string db = Path.Combine(_dir, "progress.db");
        using var g = WithSettingsOpen(IntStore.Open(db), p => p.WriteInt(SavedProgressStore.CoinBalance, 300));
        // No backup exists yet, so there is nothing to restore and the button is hidden.
        Assert.False(g.Object("RestoreBackupButton").ActiveSelf);

        g.Click("EraseProgressButton");
        g.Step(25);
        Assert.Equal(FlowState.ConfirmErase, g.Flow.state);
        // Focus begins on No, so a confirm key pressed too soon does not erase anything.
        Assert.Equal("EraseNoButton", g.FocusName);
        g.Click("EraseNoButton");
        Assert.Equal(300, g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0));

        g.Click("EraseProgressButton");
        g.Step(25);
        g.Click("EraseYesButton");
        g.Step();
        Assert.Equal(0, g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0));
        Assert.Equal(EraseQuestion.Erased, g.Object("ToastText").GetComponent<UiText>()!.Text);
        Assert.True(g.Object("RestoreBackupButton").ActiveSelf);

        g.Click("RestoreBackupButton");
        g.Step(25);
        Assert.Equal("RestoreNoButton", g.FocusName);
        Assert.StartsWith("Go back to the progress saved on", g.Object("RestoreConfirmPanel").GetComponent<RestoreQuestion>()!.question!.Text);
        // Escape answers the question with No: the panel closes and the balance stays at 0.
        g.Key(Key.Escape);
        Assert.False(g.Object("RestoreConfirmPanel").ActiveSelf);
        Assert.Equal(0, g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0));

        g.Click("RestoreBackupButton");
        g.Step(25);
        g.Click("RestoreYesButton");
        Assert.Equal(300, g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0));
        // Erasing kept one backup and restoring kept another, which makes 2. Assert.True is used
        // for its message, which lists the files in the directory on failure.
        Assert.True(2 == IntStore.Backups(db).Count, string.Join(", ", Directory.GetFiles(_dir).Select(Path.GetFileName)));

        // The restore kept what it replaced (the erased progress): restoring again goes back to that.
        g.Step(2);
        g.Click("RestoreBackupButton");
        g.Step(25);
        g.Click("RestoreYesButton");
        // The second restore takes the newer backup, holding 0, and not the older one with 300.
        Assert.Equal(0, g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0));
        // Pending writes must reach the file before the read-only store below can see them.
        g.Runtime.Store.Flush();
        using var reopened = IntStore.OpenReadOnly(db);
        Assert.Equal(0, reopened.ReadInt(SavedProgressStore.CoinBalance, 0));
    }
}
