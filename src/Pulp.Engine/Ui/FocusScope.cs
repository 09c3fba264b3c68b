using Pulp.Engine.Core;

namespace Pulp.Engine.Ui;

/// <summary>
/// A screen that takes part in keyboard and pad focus (a menu, a panel, a dialog, an advert). Only the scope drawn on
/// top owns the focus; each scope keeps its own focused button, so closing the screen above hands the focus back to
/// the button that opened it. The buttons of a scope are the interactable buttons below it, outside nested scopes.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Focused each time the screen is shown; null leaves it unfocused until the first navigation press.</summary>
    [SceneField] public UiButton? DefaultFocus;
    /// <summary>Where the first navigation press lands when nothing is focused (the default focus when left out).</summary>
    [SceneField] public UiButton? FirstFocus;

    /// <summary>The focused button of this screen, kept while a screen above covers it.</summary>
    public UiButton? Focused { get; internal set; }

    /// <summary>Where a navigation press from nothing lands.</summary>
    public UiButton? Entry => FirstFocus ?? DefaultFocus;

    /// <summary>Whether this screen can own the focus now: shown, and its group (if any) taking presses.</summary>
    public bool IsOpen
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var group = GetComponent<UiGroup>();
            return group == null || !group.IsActiveAndEnabled || group.Interactable;
        }
    }

    protected internal override void OnEnable() => Focused = DefaultFocus;

    /// <summary>Focuses <paramref name="button"/> on this screen (a screen's own moment, such as an advert that may now be closed).</summary>
    public void Focus(UiButton? button) => Focused = button;
}
