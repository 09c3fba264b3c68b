namespace Pulp.Engine.Input;

/// <summary>
/// What a press means to the game, whichever device made it. <see cref="InputState"/> folds keys, the pointer and pad
/// buttons into these, so game code never names a key.
/// </summary>
public enum InputAction
{
    /// <summary>The pointer went down, or Space, Enter or pad A (a press that touches no UI element).</summary>
    Tap = 0,

    /// <summary>Escape, or the pad's Back button (the hardware back key on phones).</summary>
    Back,

    /// <summary>Delete: wipe the saved progress.</summary>
    EraseProgress,
}
