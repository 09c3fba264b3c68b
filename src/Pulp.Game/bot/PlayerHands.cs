using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Input;
using Pulp.Engine.Ui;

namespace Pulp.Game.Bot;

/// <summary>
/// How a bot's intentions become a player's input on one device. With the pointer a button is clicked where it is;
/// with the keyboard or a pad it is reached as a player would: one move of the focus per call, towards the button,
/// then Enter or pad A on it. Each call gives at most one input.
/// </summary>
public sealed class PlayerHands
{
    /// <summary>Moves in a row that may fail to bring the focus nearer before Tab is tried instead.</summary>
    private const int StuckMoves = 4;

    private readonly PlayWith _device;
    private UiButton? _lastFocus;
    private int _movesWithoutChange;
    // Which way a pad's stand-in for Tab goes next: right, then down, in turn.
    private bool _flip;

    public PlayerHands(PlayWith device) => _device = device;

    public PlayWith Device => _device;

    /// <summary>
    /// A tap that touches no button: it starts play or throws (Space, pad A; the pointer's own Space-like tap). With
    /// the keys or a pad, a focused button would take that press, so the focus is put away first (Back, in the menu):
    /// then this call gives that press instead and returns false.
    /// </summary>
    public bool Tap(Scene scene, InputState input)
    {
        if (_device != PlayWith.Pointer && scene.EventSystem.Focused != null)
        {
            Back(input);
            return false;
        }
        Tap(input);
        return true;
    }

    /// <summary>The tap itself, whatever has the focus.</summary>
    public void Tap(InputState input)
    {
        switch (_device)
        {
            case PlayWith.Keyboard: input.InjectKeyTap(Key.Space); break;
            case PlayWith.Pad: input.InjectPadTap(PadButton.A); break;
            default: input.InjectVirtualTap(); break;
        }
    }

    /// <summary>A tap at a point of the screen (the pointer only; other devices tap as <see cref="Tap"/> does).</summary>
    public void TapAt(Scene scene, InputState input, Vector2 point)
    {
        if (_device == PlayWith.Pointer) input.InjectPointerTap(point);
        else Tap(scene, input);
    }

    /// <summary>The Back action: Escape or pad B.</summary>
    public void Back(InputState input)
    {
        if (_device == PlayWith.Pad) input.InjectPadTap(PadButton.B);
        else input.InjectKeyTap(Key.Escape);
    }

    /// <summary>
    /// One step towards pressing <paramref name="target"/>: a click, or a focus move, or the press of the focused
    /// button. Returns true when the step was the press itself.
    /// </summary>
    public bool Press(Scene scene, InputState input, GameObject? target)
    {
        var rect = target?.GetComponent<UiRect>();
        if (target == null || rect == null) return false;
        if (_device == PlayWith.Pointer)
        {
            input.InjectPointerTap(rect.CanvasRect.Center);
            return true;
        }
        var events = scene.EventSystem;
        var focused = events.Focused;
        var button = target.GetComponent<UiButton>();
        if (focused != null && focused == button)
        {
            _movesWithoutChange = 0;
            if (_device == PlayWith.Pad) input.InjectPadTap(PadButton.A);
            else input.InjectKeyTap(Key.Enter);
            return true;
        }
        _movesWithoutChange = focused == _lastFocus ? _movesWithoutChange + 1 : 0;
        _lastFocus = focused;
        if (focused == null || _movesWithoutChange >= StuckMoves)
        {
            // Nothing focused yet, or the arrows lead nowhere nearer: Tab walks every button in turn.
            _movesWithoutChange = 0;
            Step(input, focused == null ? Direction.Down : Direction.Next);
            return false;
        }
        var d = rect.CanvasRect.Center - focused.GetComponent<UiRect>()!.CanvasRect.Center;
        Step(input, MathF.Abs(d.Y) >= MathF.Abs(d.X)
            ? (d.Y > 0 ? Direction.Down : Direction.Up)
            : (d.X > 0 ? Direction.Right : Direction.Left));
        return false;
    }

    private enum Direction { Up, Down, Left, Right, Next }

    private void Step(InputState input, Direction direction)
    {
        if (_device == PlayWith.Pad)
        {
            // A pad has no Tab; going on the long way round (down, then right) reaches every button of these screens.
            input.InjectPadTap(direction switch
            {
                Direction.Up => PadButton.Up,
                Direction.Left => PadButton.Left,
                Direction.Right => PadButton.Right,
                Direction.Next => (_flip = !_flip) ? PadButton.Right : PadButton.Down,
                _ => PadButton.Down,
            });
            return;
        }
        input.InjectKeyTap(direction switch
        {
            Direction.Up => Key.Up,
            Direction.Left => Key.Left,
            Direction.Right => Key.Right,
            Direction.Next => Key.Tab,
            _ => Key.Down,
        });
    }
}
