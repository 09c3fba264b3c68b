/*
 * Builds the settings, controls, erase and restore panels and the toast, all hidden until
 * something shows them. Build runs the parts in dependency order, because the erase and restore
 * questions keep the toast, and the settings panel keeps the controls panel and binds to the
 * restore question. Each panel starts from ScreenParts.PanelRoot, gets its controller component
 * and has its buttons bound to that controller's methods by name. References the rest of the game
 * needs, such as panels and close or NO buttons, are left on the shared GameFlow.
 */
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Content;
using Pulp.Game.Play;
using Pulp.Game.Ui;

namespace Pulp.Game.Scenes;

/// <summary>
/// The settings screens: the SETTINGS panel (volume, shake, effects, vibration, fullscreen, vsync, controls, erase,
/// restore, quit), its controls list, the erase and restore questions, and the toast that says what was done.
/// </summary>
internal sealed class SettingsScreens
{
    private readonly SceneKit _kit;
    private readonly ScreenParts _screens;
    private readonly GameFlow _flow;

    public SettingsScreens(ScreenParts screens)
    {
        _kit = screens.Kit;
        _screens = screens;
        _flow = screens.Flow;
    }

    /// <summary>
    /// Order matters: the toast comes first because both questions store it, and the controls and
    /// restore panels come before the settings panel, which takes them as arguments. Call it after
    /// the panels' holder exists on the canvas, so the toast is a later sibling and draws over the
    /// panels.
    /// </summary>
    public void Build(GameObject canvas, GameObject panels)
    {
        var toast = ToastLine(canvas);
        var controls = ControlsPanel(panels);
        var restore = RestorePanel(panels, toast);
        SettingsPanel(panels, controls, restore);
        ErasePanel(panels, toast);
    }

    /// <summary>
    /// Same binding as SceneKit.Bind, but hands the button back so creation, click sound and
    /// binding can be written as one expression. The method travels as a string, so callers use
    /// nameof to have the compiler catch a rename.
    /// </summary>
    private static UiButton Bind(UiButton button, Component target, string method)
    {
        SceneKit.Bind(button, target, method);
        return button;
    }

    /// <summary>
    /// Adds an audio source to the button's own object, so each button clicks through its own
    /// source, and returns the same button for chaining.
    /// </summary>
    private static UiButton Clicking(UiButton button)
    {
        button.ClickSound = SceneKit.Audio(button.GameObject, GameSounds.Click, 0.9f);
        return button;
    }

    /// <summary>A setting's row: its name on the left, its control on the right.</summary>
    private void RowLabel(GameObject card, float y, string name)
    {
        // The object's name is the caption without its spaces: "Screen shake" becomes
        // "ScreenshakeLabel". The 220 wide box centred on -120 covers -230 to -10, which leaves
        // the right half of the card to the control.
        var label = _kit.Label(name.Replace(" ", "", StringComparison.Ordinal) + "Label", card, -120, y, 220, 40, name, 31, Palette.TextDark, bold: false);
        label.Align = TextAlign.Left;
    }

    /// <summary>A value that cycles when pressed: a small pill whose caption is the value.</summary>
    private UiText ValueButton(string name, GameObject card, float y, SettingsController target, string method)
    {
        var b = Clicking(_kit.Button(name, card, 130, y, "ui/button_blue", "FULL", 170, 52, fontSize: 23));
        Bind(b, target, method);
        // SceneKit.Button makes the caption before anything else under the button, so child 0 is
        // the text. Adding another child ahead of it there would break this lookup.
        var caption = b.GameObject.GetChild(0).GetComponent<UiText>()!;
        // Characters of the other values, run together to be rendered ahead so a change of caption
        // doesn't stall on new glyphs; this string itself isn't the caption.
        caption.LaterText = "REDUCEDOFFON";
        return caption;
    }

    /// <summary>
    /// Expects the controls and restore panels to be finished. The card sits at height 0 instead of
    /// PanelRoot's default 20, so a position means the same place whether its parent is the panel
    /// or the card.
    /// </summary>
    private void SettingsPanel(GameObject panels, GameObject controls, GameObject restore)
    {
        var panel = _screens.PanelRoot("SettingsPanel", panels, "SETTINGS", Color.Hex("#c2410c"), out var card, "ui/panel", 500, 840, 0);
        var c = panel.AddComponent<SettingsController>();
        c.flow = _flow;
        c.controlsPanel = controls;
        c.sample = SceneKit.Audio(panel, GameSounds.Click, 1f);
        _flow.settingsPanel = panel;

        // Setting rows step down by 58, from 250 to -40, and the wide buttons below by 66, from
        // -112 to -310. A label and its control are given the same height by hand, so a new row
        // means changing both and moving what lies under it.
        RowLabel(card, 250, "Effects volume");
        // The focusable button is the outer 140 by 40 box and the 26 high bar is its child, so the
        // area is taller than the bar drawn. It ends at x 155, just short of the value text, which
        // starts at 165.
        var volume = _kit.Ui("VolumeSlider", card, 85, 250, 140, 40);
        var volumeButton = volume.AddComponent<UiButton>();
        volumeButton.AdjustsWithArrows = true;
        var bar = _kit.Ui("VolumeBar", volume, 0, 0, 140, 26);
        c.volumeBar = bar.AddComponent<UiSlider>();
        c.volumeBar.Track = Art.Get("ui/bar_bg");
        c.volumeBar.Fill = Art.Get("ui/bar_fill");
        c.volumeBar.FillInset = 4;
        c.volumeButton = volumeButton;
        c.volumeText = _kit.Label("VolumeValue", card, 200, 250, 70, 34, "100 %", 23, Palette.TextDark);
        c.volumeText.LaterText = "0123456789 %";

        RowLabel(card, 192, "Screen shake");
        c.shakeText = ValueButton("ShakeButton", card, 192, c, nameof(SettingsController.CycleShake));
        RowLabel(card, 134, "Effects");
        c.effectsText = ValueButton("EffectsButton", card, 134, c, nameof(SettingsController.CycleEffects));
        RowLabel(card, 76, "Vibration");
        c.vibrationText = ValueButton("VibrationButton", card, 76, c, nameof(SettingsController.ToggleVibration));
        RowLabel(card, 18, "Fullscreen");
        c.fullscreenText = ValueButton("FullscreenButton", card, 18, c, nameof(SettingsController.ToggleFullscreen));
        RowLabel(card, -40, "VSync");
        c.vsyncText = ValueButton("VsyncButton", card, -40, c, nameof(SettingsController.ToggleVsync));

        Bind(Clicking(_kit.Button("ControlsButton", card, 0, -112, "ui/button_blue", "CONTROLS", 300, 62, fontSize: 24)), c, nameof(SettingsController.OpenControls));
        Bind(Clicking(_kit.Button("EraseProgressButton", card, 0, -178, "ui/button_orange", "ERASE PROGRESS\u2026", 300, 62, fontSize: 24)), c, nameof(SettingsController.AskToErase));
        var restoreButton = Clicking(_kit.Button("RestoreBackupButton", card, 0, -244, "ui/button_purple", "RESTORE BACKUP", 300, 62, fontSize: 24));
        // The button opens the question directly, without passing through the settings controller.
        // It needs the RestoreQuestion that RestorePanel adds, hence that panel being built
        // earlier.
        SceneKit.Bind(restoreButton, restore.GetComponent<RestoreQuestion>()!, nameof(RestoreQuestion.Open));
        c.restoreButton = restoreButton.GameObject;
        Bind(Clicking(_kit.Button("QuitButton", card, 0, -310, "ui/button_green", "QUIT", 300, 62, fontSize: 24)), c, nameof(SettingsController.Quit));

        var close = Clicking(_kit.RoundButton("SettingsCloseButton", panel, 222, 388, "ui/icon_close", 72));
        Bind(close, c, nameof(SettingsController.Close));
        // The flow gets the close button as well as the panel, so code outside this class can
        // reach it.
        _flow.settingsCloseButton = close;
        var scope = panel.AddComponent<FocusScope>();
        scope.DefaultFocus = volumeButton;
        panel.SetActive(false);
    }

    private GameObject ControlsPanel(GameObject panels)
    {
        var panel = _screens.PanelRoot("ControlsPanel", panels, "CONTROLS", Color.Hex("#c2410c"), out var card, "ui/panel", 500, 620, 0);
        var c = panel.AddComponent<ControlsController>();
        _flow.controls = c;
        string[] rows = { "Tap", "Tap", "Back", "Back" };
        // Runs parallel to rows: entry i is the handler of row i, so both arrays must keep the
        // same length and order. Rows 0 and 1 are the two tap keys, 2 and 3 the two back keys.
        string[] methods = { nameof(ControlsController.ChangeTap0), nameof(ControlsController.ChangeTap1), nameof(ControlsController.ChangeBack0), nameof(ControlsController.ChangeBack1) };
        UiButton? first = null;
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows go down 66 at a time: 164, 98, 32 and -34, which keeps the last one clear of
            // the message at -112.
            float y = 164 - 66 * i;
            var label = _kit.Label("ControlsRow" + i, card, -170, y, 100, 40, rows[i], 31, Palette.TextDark, bold: false);
            label.Align = TextAlign.Left;
            // Wide enough for the longest name, "Backspace".
            var key = _kit.Label("ControlsKey" + i, card, -30, y, 170, 40, "-", 31, Palette.Ink);
            key.LaterText = "EscapeEnterSpaceBackspace?-ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789F";
            // Added in row order, so the list index matches the row and its entry in methods.
            c.keyTexts.Add(key);
            var change = Clicking(_kit.Button("ControlsChange" + i + "Button", card, 150, y, "ui/button_blue", "CHANGE", 150, 52, fontSize: 23));
            Bind(change, c, methods[i]);
            // Keeps the top row's button only, which becomes the panel's default focus after the
            // loop.
            first ??= change;
        }
        // One line: the longest, "Backspace is already a back key", just fits.
        c.message = _kit.Label("ControlsMessage", card, 0, -112, 460, 40, "", 31, Palette.Warning, bold: false);
        c.message.LaterText = ControlsController.PressAKey + "is already a tap back key moves the focus erases progress toggles fullscreen";
        Bind(Clicking(_kit.Button("ControlsResetButton", card, 0, -176, "ui/button_orange", "RESET TO DEFAULTS", 320, 60, fontSize: 23)), c, nameof(ControlsController.ResetKeys));
        Bind(Clicking(_kit.Button("ControlsDoneButton", card, 0, -250, "ui/button_green", "DONE", 220, 60, fontSize: 24)), c, nameof(ControlsController.Close));
        panel.AddComponent<FocusScope>().DefaultFocus = first;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A yes/no question like the leave-level dialog: NO has the focus, and Back answers NO (through the flow).</summary>
    private GameObject Question(GameObject panels, string name, string header, string text, string yesName, string noName,
        out UiText question, out UiButton yesButton, out UiButton noButton)
    {
        // Room for three lines of the question between the header and the buttons.
        var panel = _screens.PanelRoot(name, panels, header, Color.Hex("#c2410c"), out var card, "ui/panel_small", 500, 390, 0);
        // The text spans 90 down to -26, between the header, which ends at 119, and the buttons,
        // whose tops are at -70. A longer question needs a taller card.
        question = _kit.Label("Question", card, 0, 32, 470, 116, text, 31, Palette.TextDark, bold: false);
        var row = _kit.Ui("Buttons", panel, 0, -112, 440, 100);
        yesButton = Clicking(_kit.Button(yesName, row, -100, 0, "ui/button_orange", "YES", 180, 84));
        noButton = Clicking(_kit.Button(noName, row, 100, 0, "ui/button_green", "NO", 180, 84));
        panel.AddComponent<FocusScope>().DefaultFocus = noButton;
        // The panel is returned still active and with nothing bound to its buttons; the caller
        // adds the component that answers, binds YES and NO, and hides it.
        return panel;
    }

    private void ErasePanel(GameObject panels, Toast toast)
    {
        // The question's wording is fixed, so its label is discarded here, whereas RestorePanel
        // keeps it to be filled in later.
        var panel = Question(panels, "EraseConfirmPanel", "ERASE PROGRESS?", EraseQuestion.Question, "EraseYesButton", "EraseNoButton",
            out _, out var yes, out var no);
        var q = panel.AddComponent<EraseQuestion>();
        q.toast = toast;
        Bind(yes, q, nameof(EraseQuestion.Yes));
        Bind(no, q, nameof(EraseQuestion.No));
        // Nothing is returned, because this panel is reached through the flow rather than through
        // the settings panel's arguments.
        _flow.erasePanel = panel;
        _flow.eraseNoButton = no;
        panel.SetActive(false);
    }

    private GameObject RestorePanel(GameObject panels, Toast toast)
    {
        var panel = Question(panels, "RestoreConfirmPanel", "RESTORE BACKUP?", "", "RestoreYesButton", "RestoreNoButton",
            out var question, out var yes, out var no);
        // The label starts empty and RestoreQuestion holds it. This string is a supply of
        // characters to render ahead for a sentence with a date in it, so it isn't meant to read
        // correctly.
        question.LaterText = "Go back to the progress saved on\n0123456789 JanuaryFebMchApilMyJunJlyAgstSeptOcNvDc,:?";
        var q = panel.AddComponent<RestoreQuestion>();
        q.question = question;
        q.toast = toast;
        Bind(yes, q, nameof(RestoreQuestion.Yes));
        Bind(no, q, nameof(RestoreQuestion.No));
        _flow.restorePanel = panel;
        _flow.restoreNoButton = no;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The toast: a dark plate near the bottom, over the panels.</summary>
    private Toast ToastLine(GameObject canvas)
    {
        // Its parent is the canvas and not the panels' holder, so hiding a panel doesn't hide the
        // message about what was just done.
        var holder = _kit.Ui("Toast", canvas, 0, -300, 540, 80);
        var card = _kit.Ui("ToastCard", holder, 0, 0, 500, 96);
        // Not a raycast target, so the plate doesn't catch presses meant for a button under it.
        SceneKit.Image(card, "ui/scrim", raycast: false);
        var text = SceneKit.Text(_kit.Ui("ToastText", card, 0, 0, 480, 84), "", 31, Color.White, bold: false);
        text.LaterText = EraseQuestion.Erased + RestoreQuestion.Restored;
        var toast = holder.AddComponent<Toast>();
        toast.card = card;
        toast.text = text;
        // Only the card is hidden. The Toast component sits on the holder, which stays active, so
        // it isn't switched off along with the card it shows.
        card.SetActive(false);
        return toast;
    }
}
