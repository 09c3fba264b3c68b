namespace Pulp.Engine.Input;

/// <summary>Keys the game and host react to.</summary>
public enum Key
{
    None = 0,
    Escape,
    Delete,
    Space,
    Enter,
    F11,
    F12,
    Left,
    Right,
    Up,
    Down,
    Tab,
    Backspace,
    M,
    P,
    S,
}
