namespace Pulp.Engine.Input;

/// <summary>
/// What a press means to the game, whichever device made it. <see cref="InputState"/> folds keys, the pointer and pad
/// buttons into these, so game code never names a key.
/// </summary>
public enum InputAction
{
    /// <summary>The pointer went down, or Space, Enter or pad A (a press that touches no UI element).</summary>
    Tap = 0,

    /// <summary>Escape, or the pad's B or Back button (the hardware back key on phones).</summary>
    Back,

    /// <summary>Delete: wipe the saved progress.</summary>
    EraseProgress,

    /// <summary>The pad's Start button: during play it asks whether to leave the level.</summary>
    Pause,

    /// <summary>Up arrow, d-pad up or the left stick pushed up: focus moves up.</summary>
    NavigateUp,

    /// <summary>Down arrow, d-pad down or the stick pushed down.</summary>
    NavigateDown,

    /// <summary>Left arrow, d-pad left or the stick pushed left.</summary>
    NavigateLeft,

    /// <summary>Right arrow, d-pad right or the stick pushed right.</summary>
    NavigateRight,

    /// <summary>Tab: focus moves on in reading order.</summary>
    FocusNext,

    /// <summary>Shift+Tab: focus moves back in reading order.</summary>
    FocusPrevious,
}
