namespace Pulp.Engine.Core;

/// <summary>Where the game's window is on screen, in screen pixels (the host keeps it up to date).</summary>
public readonly record struct WindowBounds(int X, int Y, int Width, int Height);
