namespace Pulp.Game.Bot;

/// <summary>The device a bot plays with: the pointer (taps and clicks), the keyboard alone, or a pad alone.</summary>
public enum PlayWith
{
    Pointer = 0,
    Keyboard,
    Pad,
}
