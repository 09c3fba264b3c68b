namespace Pulp.Engine.Input;

/// <summary>The buttons of a gamepad that the game reads; the four directions are the d-pad.</summary>
public enum PadButton
{
    A = 0,
    B,
    X,
    Y,
    Start,
    Back,
    Up,
    Down,
    Left,
    Right,
}
