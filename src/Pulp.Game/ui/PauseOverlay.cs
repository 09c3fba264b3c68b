using Pulp.Engine.Core;
using Pulp.Engine.Input;
using Pulp.Engine.Ui;
using Pulp.Game.Play;

namespace Pulp.Game.Ui;

/// <summary>
/// The dimmed "paused" screen. It shows while the window has no focus (the host pauses the game then), with words for
/// the device in hand, and when the pad in use goes away during play: then the game itself stops its clock until any
/// key, button or click resumes it. The shade takes the click that brings the focus back, so it throws no knife.
/// </summary>
public sealed class PauseOverlay : Component
{
    public const string PointerCaption = "Paused \u2014 click to resume";
    public const string KeyboardCaption = "Paused \u2014 press Space to resume";
    public const string PadCaption = "Paused \u2014 press A to resume";
    public const string PadGoneCaption = "Controller disconnected \u2014\npress any key or button";
    internal const string AllCaptions = PointerCaption + KeyboardCaption + PadCaption + PadGoneCaption;

    [SceneField] public GameObject? shade;
    [SceneField] public UiText? caption;
    [SceneField] public GameFlow? flow;

    private bool _padGone;
    private float _savedTimeScale = 1f;

    public bool Showing => shade != null && shade.ActiveSelf;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        var input = Runtime.Input;
        if (_padGone)
        {
            // Any press resumes. The shade stays up to the end of this frame, so the press throws nothing behind it.
            if (input.AnyPressDown)
            {
                Resume(input);
                return;
            }
        }
        else if (input.PadDisconnected && input.LastDevice == InputDevice.Pad && flow != null && flow.state == FlowState.Playing)
        {
            _padGone = true;
            var clock = Scene.Clock;
            _savedTimeScale = clock.TimeScale;
            clock.TimeScale = 0f;
        }
        Refresh();
    }

    private void Resume(InputState input)
    {
        _padGone = false;
        if (Scene.Clock.TimeScale == 0f) Scene.Clock.TimeScale = _savedTimeScale;
        input.TakeAction(InputAction.Back);
        input.TakeAction(InputAction.Pause);
        input.TakeAction(InputAction.EraseProgress);
    }

    private void Refresh()
    {
        bool paused = !Runtime.HasFocus || _padGone;
        if (shade != null && shade.ActiveSelf != paused) shade.SetActive(paused);
        if (!paused || caption == null) return;
        string text = _padGone ? PadGoneCaption : Runtime.Input.LastDevice switch
        {
            InputDevice.Keyboard => KeyboardCaption,
            InputDevice.Pad => PadCaption,
            _ => PointerCaption,
        };
        if (caption.Text != text) caption.Text = text;
    }
}
