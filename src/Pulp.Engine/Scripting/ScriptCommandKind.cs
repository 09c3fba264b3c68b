namespace Pulp.Engine.Scripting;

/// <summary>What one line of an <see cref="InputScript"/> does.</summary>
public enum ScriptCommandKind
{
    /// <summary>Press the pointer at a point, release it one frame later.</summary>
    Tap,
    /// <summary>Press the pointer and keep it held.</summary>
    Down,
    /// <summary>Release the pointer.</summary>
    Up,
    /// <summary>Press a key for one frame (with Shift held, for <c>key ShiftTab</c>).</summary>
    Key,
    /// <summary>Press a pad button for one frame.</summary>
    Pad,
    /// <summary>Tap the centre of an active UI element found by name.</summary>
    Click,
    /// <summary>Save the picture on screen as a PNG.</summary>
    Screenshot,
    /// <summary>Write a JSON state dump.</summary>
    Dump,
    /// <summary>Tell the game the window gained (argument "on") or lost ("off") the focus.</summary>
    Focus,
    /// <summary>End the run before the frame runs.</summary>
    Quit,
    /// <summary>From this frame on, step this many seconds a frame (in <see cref="ScriptCommand.Position"/>'s X).</summary>
    Delta,
    /// <summary>Move the pointer without changing the button.</summary>
    Move,
    /// <summary>Set the pad's left stick (x and y, each −1…1, y up) until the next stick line.</summary>
    Stick,
    /// <summary>Hold a named button (a key, the keyless tap, an action button) until its <see cref="ButtonUp"/>.</summary>
    ButtonDown,
    /// <summary>Release a named button.</summary>
    ButtonUp,
    /// <summary>After the frame runs, the state must hash as recorded (the argument); checked only by a replay.</summary>
    Check,
}
