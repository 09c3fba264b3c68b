using Pulp.Engine.Core;

namespace Pulp.Engine.Ui;

/// <summary>Fades a UI subtree as one (alpha multiplies every element below) and can make it ignore presses.</summary>
public sealed class UiGroup : Component
{
    [SceneField] public float Alpha = 1f;
    [SceneField] public bool Interactable = true;
    /// <summary>Seconds the host keeps drawing the subtree, fading, after it was hidden (0: it vanishes at once).
    /// Only the picture lingers: the objects are inactive at once and take no input.</summary>
    [SceneField] public float FadeOutSeconds;
    /// <summary>A panel or dialog: each time it is shown it moves in front of its siblings, so the one opened last is
    /// drawn on top and takes the presses; while shown, its rectangle takes every press outside its own buttons
    /// (see <see cref="EventSystem.ModalShown"/>).</summary>
    [SceneField] public bool Modal;
    /// <summary>Seconds of game time after each showing during which the buttons below ignore presses (while the
    /// group appears), so a tap meant for what was there before cannot land on a button that just popped up.</summary>
    [SceneField] public float PressDelay;

    private double _shownAt = double.NegativeInfinity;

    private double _hiddenAt = double.NaN;

    protected internal override void OnEnable()
    {
        _hiddenAt = double.NaN;
        _shownAt = Scene.Clock.Time;
        if (Modal) Transform.SetAsLastSibling();
    }

    protected internal override void OnDisable()
    {
        if (!GameObject.IsDestroyed) _hiddenAt = Scene.Clock.Time;
    }

    /// <summary>Whether the buttons below take presses at scene time <paramref name="now"/>.</summary>
    public bool AcceptsPresses(double now) => Interactable && Alpha > 0.01f && now - _shownAt >= PressDelay;

    /// <summary>Opacity of the fading picture at scene time <paramref name="now"/>: 1 when just hidden, 0 once faded.</summary>
    public float FadeOutAlpha(double now)
    {
        if (FadeOutSeconds <= 0f || double.IsNaN(_hiddenAt)) return 0f;
        return (float)Math.Clamp(1.0 - (now - _hiddenAt) / FadeOutSeconds, 0.0, 1.0);
    }
}
