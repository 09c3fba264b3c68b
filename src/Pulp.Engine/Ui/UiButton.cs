using Pulp.Engine.Audio;
using Pulp.Engine.Core;

namespace Pulp.Engine.Ui;

/// <summary>
/// A pressable element. A press on it makes it the event system's selected element; releasing over it clicks (as does
/// Enter, Space or pad A while it has the keyboard and pad focus):
/// the scene's bindings run first, then listeners added by code. Drawn through the image on its object, tinted by state.
/// </summary>
[RequiresComponent(typeof(UiRect))]
public sealed class UiButton : Component
{
    [SceneField] public bool Interactable = true;
    [SceneField] public List<ButtonBinding> OnClick = new();
    /// <summary>Played on every click, for buttons whose handlers make no sound of their own.</summary>
    [SceneField] public AudioSource? ClickSound;
    /// <summary>False for buttons that only swallow presses (a backdrop): keyboard and pad focus pass them by.</summary>
    [SceneField] public bool Focusable = true;
    /// <summary>A control with a value (a slider): while focused, left and right change it rather than move the focus.</summary>
    [SceneField] public bool AdjustsWithArrows;

    private readonly List<Action<int>> _adjustListeners = new();

    /// <summary>Adds a listener for left (−1) and right (+1) presses while this button has the focus.</summary>
    public void AddAdjustListener(Action<int> listener) => _adjustListeners.Add(listener);

    /// <summary>Left or right on a focused control that <see cref="AdjustsWithArrows"/>.</summary>
    public void Adjust(int direction)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        for (int i = 0; i < _adjustListeners.Count; i++) _adjustListeners[i](direction);
    }

    /// <summary>True while a pointer or key press is held on this button.</summary>
    public bool IsPressed => Pressed;

    private readonly List<Action> _listeners = new();
    internal bool Hovered;
    internal bool Pressed;
    private int _clicks;

    public int ClickCount => _clicks;

    public ButtonVisual Visual => !Interactable ? ButtonVisual.Disabled : Pressed ? ButtonVisual.Pressed : Hovered ? ButtonVisual.Hover : ButtonVisual.Normal;

    /// <summary>Adds a listener from code (not copied with the object).</summary>
    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public int ListenerCount => _listeners.Count + OnClick.Count;

    /// <summary>Runs the click: the scene's bindings, then code listeners.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        _clicks++;
        ClickSound?.Play();
        for (int i = 0; i < OnClick.Count; i++) OnClick[i].Invoke();
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }

    protected internal override void OnDisable()
    {
        Hovered = false;
        Pressed = false;
    }
}
