using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Input;

namespace Pulp.Engine.Ui;

/// <summary>
/// Routes input to UI: hover, press and click on buttons, the keyboard and pad focus, and the selected element.
/// A pointer press on a button selects it; a press anywhere else (or a key or pad tap) clears the selection. The
/// topmost element under the pointer takes the press. The focus belongs to the <see cref="FocusScope"/> drawn on
/// top: the arrows, d-pad and stick move it, Tab walks it, and Enter, Space or pad A press the focused button just as
/// a click does. While a button has the focus it is the selected element, so a key tap presses it and throws nothing.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Seconds a held direction waits before it repeats, and between repeats after that.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;

    private static readonly InputAction[] MoveActions =
    {
        InputAction.NavigateUp, InputAction.NavigateDown, InputAction.NavigateLeft, InputAction.NavigateRight,
        InputAction.FocusNext, InputAction.FocusPrevious,
    };

    // Canvas directions (y down) of the four navigation actions.
    private static readonly Vector2[] MoveDirections = { new(0, -1), new(0, 1), new(-1, 0), new(1, 0) };

    private readonly Scene _scene;
    private readonly List<Canvas> _canvases = new();
    // Apart from the hit test's list: the focus is looked up from inside code that may be walking that one.
    private readonly List<Canvas> _scopeCanvases = new();
    private readonly List<UiGroup> _groups = new();
    private readonly List<UiButton> _scopeButtons = new();
    private readonly float[] _heldFor = new float[MoveActions.Length];
    private readonly float[] _nextRepeat = new float[MoveActions.Length];
    private UiButton? _pressed;
    private UiButton? _keyPressed;
    private UiButton? _hovered;
    private GameObject? _pointerSelected;
    private bool _ringWasShown;

    internal EventSystem(Scene scene) => _scene = scene;

    /// <summary>
    /// The selected UI element, or null: the focused button while there is one, else the button a pointer pressed last
    /// (until a press elsewhere). Setting it sets the pointer's selection.
    /// </summary>
    public GameObject? Selected
    {
        get => Focused?.GameObject ?? _pointerSelected;
        set => _pointerSelected = value;
    }

    /// <summary>The button under the pointer while the pointer leads (the host shows a hand cursor over it), or null.</summary>
    public UiButton? Hovered => _hovered;

    /// <summary>True when the pointer is over a UI element that takes presses.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The screen on top that owns the focus, or null (play with no panel shown), as the scene is now.</summary>
    public FocusScope? TopScope => FindTopScope();

    /// <summary>The focused button of the screen on top, whether or not its ring shows, as the scene is now.</summary>
    public UiButton? Focused
    {
        get
        {
            var scope = FindTopScope();
            return scope == null ? null : Valid(scope);
        }
    }

    /// <summary>The focused button while its ring shows (the last input came from the keyboard or a pad), else null.</summary>
    public UiButton? VisibleFocus => _lastDevice != InputDevice.Pointer ? Focused : null;

    /// <summary>The focus ring shows: a button is focused and the last input came from the keyboard or a pad.</summary>
    public bool FocusVisible => VisibleFocus != null;

    private InputDevice _lastDevice;

    /// <summary>
    /// While true (a screen waiting for "press a key"), keys neither move the focus nor press the focused button: the
    /// screen that asked reads them itself.
    /// </summary>
    public bool CapturingKeys { get; set; }

    /// <summary>
    /// True while a modal group (a panel or dialog) is shown. It takes every press outside its own buttons, so nothing
    /// behind it (buttons or the game itself) should act on a press or a key tap meanwhile.
    /// </summary>
    public bool ModalShown
    {
        get
        {
            _scene.FindObjectsOfType(_groups);
            for (int i = 0; i < _groups.Count; i++)
                if (_groups[i].Modal && _groups[i].IsActiveAndEnabled) return true;
            return false;
        }
    }

    internal void Process(InputState input)
    {
        var pos = input.PointerPositionTopLeft;
        HitTest(pos, out var overButton, out var overUi);
        PointerOverUi = overUi;
        // While the keys or a pad lead, the ring shows where a press lands; a resting mouse shows no hover beside it.
        SetHover(input.LastDevice == InputDevice.Pointer ? overButton : null);

        _lastDevice = input.LastDevice;
        var scope = FindTopScope();
        if (scope != null) scope.Focused = Valid(scope);

        if (input.ScreenPointerDown)
        {
            // The pointer takes over: a key press under way ends, and the screen forgets its keyboard focus.
            CancelKeyPress();
            if (scope != null) scope.Focused = null;
            if (overButton != null)
            {
                _pointerSelected = overButton.GameObject;
                _pressed = overButton;
                overButton.Pressed = true;
            }
            else _pointerSelected = null;
        }

        if (input.ScreenPointerUp)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed != null)
            {
                pressed.Pressed = false;
                if (pressed == overButton && pressed.IsActiveAndEnabled) pressed.Click();
            }
        }

        if (CapturingKeys)
        {
            ResetRepeats();
            CancelKeyPress();
            return;
        }
        if (scope != null) Navigate(input, scope);
        else ResetRepeats();

        KeyPress(input, scope);
        _ringWasShown = scope?.Focused != null && input.LastDevice != InputDevice.Pointer;
    }

    /// <summary>The scope's focused button if it can still take the focus, else its default if that can, else none.</summary>
    private static UiButton? Valid(FocusScope scope)
    {
        var f = scope.Focused;
        if (f == null || CanFocus(scope, f)) return f;
        return scope.DefaultFocus != null && CanFocus(scope, scope.DefaultFocus) ? scope.DefaultFocus : null;
    }

    /// <summary>Clears the focus of the screen on top (Back in the menu): the next navigation press brings it back.</summary>
    public void ClearFocus()
    {
        CancelKeyPress();
        var scope = FindTopScope();
        if (scope != null) scope.Focused = null;
        _ringWasShown = false;
    }

    private void KeyPress(InputState input, FocusScope? scope)
    {
        var focused = scope?.Focused;
        if (input.VirtualPressDown)
        {
            if (focused == null) _pointerSelected = null;
            else
            {
                // The same wait as a pointer press: a button that just popped up ignores a press meant for what was there.
                CancelKeyPress();
                if (AcceptsPresses(focused.GameObject))
                {
                    _keyPressed = focused;
                    focused.Pressed = true;
                }
            }
        }
        if (input.VirtualPressUp && _keyPressed != null)
        {
            var pressed = _keyPressed;
            _keyPressed = null;
            pressed.Pressed = false;
            if (pressed == focused && pressed.IsActiveAndEnabled) pressed.Click();
        }
    }

    private void CancelKeyPress()
    {
        if (_keyPressed != null) _keyPressed.Pressed = false;
        _keyPressed = null;
    }

    private void Navigate(InputState input, FocusScope scope)
    {
        float dt = _scene.Clock.UnscaledDeltaTime;
        for (int i = 0; i < MoveActions.Length; i++)
        {
            var action = MoveActions[i];
            bool fire;
            if (input.ActionDown(action))
            {
                fire = input.TakeAction(action);
                _heldFor[i] = 0f;
                _nextRepeat[i] = RepeatDelay;
            }
            else if (input.ActionHeld(action))
            {
                _heldFor[i] += dt;
                fire = _heldFor[i] >= _nextRepeat[i];
                if (fire) _nextRepeat[i] += RepeatInterval;
            }
            else
            {
                _heldFor[i] = 0f;
                continue;
            }
            if (fire) Move(scope, i);
        }
    }

    private void ResetRepeats() => Array.Clear(_heldFor);

    private void Move(FocusScope scope, int move)
    {
        CollectButtons(scope);
        var from = scope.Focused;
        if (from == null)
        {
            var entry = scope.Entry;
            scope.Focused = entry != null && CanFocus(scope, entry) ? entry : FocusNavigator.InReadingOrder(_scopeButtons, null, 1);
            return;
        }
        // A press that brings the ring back shows where the focus is rather than moving it unseen.
        if (!_ringWasShown) return;
        CancelKeyPress();
        if (from.AdjustsWithArrows && move is 2 or 3)
        {
            from.Adjust(move == 2 ? -1 : 1);
            return;
        }
        UiButton? next = move switch
        {
            < 4 => FocusNavigator.Towards(_scopeButtons, from, MoveDirections[move]),
            4 => FocusNavigator.InReadingOrder(_scopeButtons, from, 1),
            _ => FocusNavigator.InReadingOrder(_scopeButtons, from, -1),
        };
        if (next != null) scope.Focused = next;
    }

    private void CollectButtons(FocusScope scope)
    {
        _scopeButtons.Clear();
        Collect(scope.GameObject, scope, _scopeButtons);
    }

    private static void Collect(GameObject go, FocusScope scope, List<UiButton> into)
    {
        if (!go.ActiveInHierarchy) return;
        if (go != scope.GameObject && go.GetComponent<FocusScope>() is { } nested && nested.Enabled) return;
        var b = go.GetComponent<UiButton>();
        if (b != null && IsFocusable(b)) into.Add(b);
        for (int i = 0; i < go.ChildCount; i++) Collect(go.GetChild(i), scope, into);
    }

    private static bool IsFocusable(UiButton b) =>
        b.IsActiveAndEnabled && b.Interactable && b.Focusable && b.GetComponent<UiRect>() is { Enabled: true };

    private static bool CanFocus(FocusScope scope, UiButton b)
    {
        if (!IsFocusable(b)) return false;
        for (var p = b.GameObject; p != null; p = p.Parent)
            if (p == scope.GameObject) return true;
        return false;
    }

    private bool AcceptsPresses(GameObject go)
    {
        double now = _scene.Clock.Time;
        for (var p = go; p != null; p = p.Parent)
        {
            var g = p.GetComponent<UiGroup>();
            if (g != null && g.IsActiveAndEnabled && !g.AcceptsPresses(now)) return false;
        }
        return true;
    }

    /// <summary>The open scope drawn last (canvases in sorting order, each in hierarchy order), unless a panel drawn
    /// after it covers it.</summary>
    private FocusScope? FindTopScope()
    {
        _scene.FindObjectsOfType(_scopeCanvases);
        _scopeCanvases.Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        FocusScope? top = null;
        for (int i = 0; i < _scopeCanvases.Count; i++)
            if (_scopeCanvases[i].IsActiveAndEnabled) FindScope(_scopeCanvases[i].GameObject, ref top);
        return top;
    }

    private static void FindScope(GameObject go, ref FocusScope? top)
    {
        if (!go.ActiveInHierarchy) return;
        // A shown panel covers every screen drawn before it, even while it fades in or out and takes no presses.
        if (go.GetComponent<UiGroup>() is { Modal: true } g && g.IsActiveAndEnabled) top = null;
        var s = go.GetComponent<FocusScope>();
        if (s != null && s.IsOpen) top = s;
        for (int i = 0; i < go.ChildCount; i++) FindScope(go.GetChild(i), ref top);
    }

    private void SortedCanvases()
    {
        _scene.FindObjectsOfType(_canvases);
        // Later canvases (higher sorting order) draw on top, so they win.
        _canvases.Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
    }

    private void SetHover(UiButton? b)
    {
        if (_hovered == b) return;
        if (_hovered != null) _hovered.Hovered = false;
        _hovered = b;
        if (b != null) b.Hovered = true;
    }

    /// <summary>The topmost interactable button under a canvas point, and whether any press-taking element is there.</summary>
    public void HitTest(Vector2 canvasPoint, out UiButton? button, out bool overUi)
    {
        button = null;
        overUi = false;
        SortedCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            if (!_canvases[i].IsActiveAndEnabled) continue;
            Visit(_canvases[i].GameObject, canvasPoint, _scene.Clock.Time, true, ref button, ref overUi);
        }
    }

    private static void Visit(GameObject go, Vector2 p, double now, bool interactable, ref UiButton? button, ref bool overUi)
    {
        if (!go.ActiveInHierarchy) return;
        var group = go.GetComponent<UiGroup>();
        bool groupOn = group != null && group.IsActiveAndEnabled;
        var rect = go.GetComponent<UiRect>();
        if (groupOn && group!.Modal)
        {
            // The backdrop: a shown panel takes any press over it, even while it fades in, and hands none to what is
            // below. Its own buttons, visited after, still take theirs.
            if (rect != null && rect.Enabled && rect.CanvasRect.Contains(p))
            {
                overUi = true;
                button = null;
            }
        }
        if (groupOn && !group!.AcceptsPresses(now)) interactable = false;
        if (interactable)
        {
            if (rect != null && rect.Enabled)
            {
                var b = go.GetComponent<UiButton>();
                var g = go.GetComponent<UiGraphic>();
                bool takes = (b != null && b.IsActiveAndEnabled && b.Interactable) || (g != null && g.IsActiveAndEnabled && g.RaycastTarget);
                if (takes && rect.CanvasRect.Contains(p))
                {
                    // Drawn later means on top: each hit replaces the previous one.
                    overUi = true;
                    button = b != null && b.IsActiveAndEnabled && b.Interactable ? b : FindButtonAbove(go);
                }
            }
        }
        for (int i = 0; i < go.ChildCount; i++) Visit(go.GetChild(i), p, now, interactable, ref button, ref overUi);
    }

    private static UiButton? FindButtonAbove(GameObject go)
    {
        for (var p = go.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() != null) return null;
            var b = p.GetComponent<UiButton>();
            if (b != null && b.IsActiveAndEnabled && b.Interactable) return b;
        }
        return null;
    }
}
