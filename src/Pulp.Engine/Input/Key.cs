namespace Pulp.Engine.Input;

/// <summary>Keys the game and host react to, named as input scripts name them (digits as <c>D0</c>…<c>D9</c> or
/// <c>0</c>…<c>9</c>).</summary>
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
    /// <summary>Either shift key: Shift with Tab moves the focus backwards.</summary>
    Shift,
    A, B, C, D, E, F, G, H, I, J, K, L, N, O, Q, R, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10,
}
