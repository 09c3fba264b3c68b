using System.Numerics;
using Pulp.Engine.Input;

namespace Pulp.Engine.Scripting;

/// <summary>
/// One parsed script line: the frame it applies before, what it does and its argument
/// (a point in reference pixels from the top-left, a key, a pad button, an object name, a button name, a file path or a
/// checkpoint; a <c>dt</c> line's seconds are in the position's X).
/// </summary>
public readonly record struct ScriptCommand(int Line, int Frame, ScriptCommandKind Kind, Vector2 Position, Key Key, string Argument, PadButton Pad = PadButton.A);
