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
}
