namespace Pulp.Engine.Input;

/// <summary>The kind of device the player used last: prompts and the focus ring follow it.</summary>
public enum InputDevice
{
    /// <summary>Mouse or touch (the default until a key or pad button is pressed).</summary>
    Pointer = 0,
    Keyboard,
    Pad,
}
