using Pulp.Engine.Input;

namespace Pulp.Engine.Ui;

/// <summary>
/// Immediate-mode debug buttons: a component's GUI pass calls <see cref="Button"/> with a rectangle in reference
/// pixels from the top-left; it returns true in the frame the pointer is released inside it. The host draws the
/// buttons requested this frame on top of everything.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<(RectF Rect, string Caption)> _buttons = new();
    private InputState? _input;

    /// <summary>Buttons requested this frame, for drawing.</summary>
    public IReadOnlyList<(RectF Rect, string Caption)> Buttons => _buttons;

    internal void BeginFrame(InputState input)
    {
        _input = input;
        _buttons.Clear();
    }

    public bool Button(RectF rect, string caption)
    {
        _buttons.Add((rect, caption));
        return _input != null && _input.ScreenPointerUp && rect.Contains(_input.PointerPositionTopLeft);
    }
}
