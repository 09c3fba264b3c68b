using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Input;

namespace Pulp.Engine.Ui;

/// <summary>
/// Routes the pointer to UI: hover, press and click on buttons, and the selected element. A press on a button selects
/// it; a press anywhere else (or a key or pad tap) clears the selection. The topmost element under the pointer takes the press.
/// </summary>
public sealed class EventSystem
{
    private readonly Scene _scene;
    private readonly List<Canvas> _canvases = new();
    private UiButton? _pressed;

    internal EventSystem(Scene scene) => _scene = scene;

    /// <summary>The selected UI element, or null.</summary>
    public GameObject? Selected { get; set; }

    /// <summary>True when the pointer is over a UI element that takes presses.</summary>
    public bool PointerOverUi { get; private set; }

    private readonly List<UiGroup> _groups = new();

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
        SetHover(overButton);

        if (input.VirtualPressDown)
            Selected = null;

        if (input.ScreenPointerDown)
        {
            if (overButton != null)
            {
                Selected = overButton.GameObject;
                _pressed = overButton;
                overButton.Pressed = true;
            }
            else Selected = null;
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
    }

    private UiButton? _hovered;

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
        _scene.FindObjectsOfType(_canvases);
        // Later canvases (higher sorting order) draw on top, so they win.
        _canvases.Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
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
