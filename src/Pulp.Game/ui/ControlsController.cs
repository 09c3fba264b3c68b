using Pulp.Engine.Core;
using Pulp.Engine.Input;
using Pulp.Engine.Ui;

namespace Pulp.Game.Ui;

/// <summary>
/// The controls list: two tap keys and two back keys, each with "change". Changing one asks "Press a key"; the next
/// key takes the slot unless it is in use elsewhere or reserved (then a line says why), and Esc cancels. "Reset to
/// defaults" puts today's keys back. Pad buttons are fixed.
/// </summary>
public sealed class ControlsController : Component
{
    public const string PressAKey = "Press a key (Esc cancels)";
    public const int TapSlots = 2, BackSlots = 2;

    /// <summary>The key names of the slots: the tap keys, then the back keys.</summary>
    [SceneField] public List<UiText> keyTexts = new();
    [SceneField] public UiText? message;

    private int _capturing = -1;

    // Ahead of the flow, so the key that answers "press a key" is not also a Back or a tap.
    protected override int UpdateOrder => -50;

    protected override void Update()
    {
        Refresh();
        if (_capturing < 0) return;
        var input = Runtime.Input;
        var key = input.FirstKeyDown();
        if (key == Key.None) return;
        int slot = _capturing;
        StopCapture();
        Answer(slot, key);
        // The key answered the question and nothing else: not Back or an erase, also under the keys just bound.
        input.TakeAction(InputAction.Back);
        input.TakeAction(InputAction.EraseProgress);
    }

    private void Answer(int slot, Key key)
    {
        if (key == Key.Escape)
        {
            Say("");
            return;
        }
        var settings = Runtime.Settings;
        bool tap = slot < TapSlots;
        string? refused = settings.Rebind(tap, tap ? slot : slot - TapSlots, key);
        if (refused != null)
        {
            Say(refused);
            return;
        }
        Say("");
        settings.NotifyChanged();
    }

    public void ChangeTap0() => Capture(0);
    public void ChangeTap1() => Capture(1);
    public void ChangeBack0() => Capture(TapSlots);
    public void ChangeBack1() => Capture(TapSlots + 1);

    public void ResetKeys()
    {
        StopCapture();
        Runtime.Settings.ResetKeys();
        Runtime.Settings.NotifyChanged();
        Say("");
    }

    public void Close()
    {
        StopCapture();
        GameObject.SetActive(false);
    }

    /// <summary>Back while the list is shown: it closes (a key being asked for takes Esc itself).</summary>
    public bool Back()
    {
        if (_capturing >= 0 || !GameObject.ActiveInHierarchy) return false;
        Close();
        return true;
    }

    protected override void OnDisable() => StopCapture();

    private void Capture(int slot)
    {
        _capturing = slot;
        Scene.EventSystem.CapturingKeys = true;
        Say(PressAKey);
    }

    private void StopCapture()
    {
        if (_capturing < 0) return;
        _capturing = -1;
        if (Scene != null) Scene.EventSystem.CapturingKeys = false;
    }

    private void Say(string text)
    {
        if (message != null && message.Text != text) message.Text = text;
    }

    private void Refresh()
    {
        var s = Runtime.Settings;
        for (int i = 0; i < keyTexts.Count; i++)
        {
            bool tap = i < TapSlots;
            var list = tap ? s.TapKeys : s.BackKeys;
            int at = tap ? i : i - TapSlots;
            string name = i == _capturing ? "?" : at < list.Count ? Name(list[at]) : "-";
            if (keyTexts[i].Text != name) keyTexts[i].Text = name;
        }
    }

    /// <summary>A key as the list shows it.</summary>
    public static string Name(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
