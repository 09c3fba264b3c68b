namespace Pulp.Engine.Ui;

/// <summary>How a button looks right now.</summary>
public enum ButtonVisual
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
