using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Pulp.Engine.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Pulp.Desktop.Window;

/// <summary>
/// Turns the mouse, touch, keyboard and the first gamepad into the engine's raw input, once per frame before the
/// frame runs. Positions go through the letterbox into reference pixels; Space, Enter and pad A are a tap that
/// touches no UI, the pad's B and Back buttons are the Back action, and the d-pad and left stick move the focus. Alt+Enter belongs to the window (fullscreen), so Enter with Alt held is not passed on.
/// </summary>
internal sealed class InputFeeder
{
    private static readonly (XnaKeys Xna, Key Key)[] KeyMap = BuildKeyMap();

    private static (XnaKeys, Key)[] BuildKeyMap()
    {
        var map = new List<(XnaKeys, Key)>
        {
            (XnaKeys.Escape, Key.Escape), (XnaKeys.Delete, Key.Delete), (XnaKeys.Space, Key.Space), (XnaKeys.Enter, Key.Enter),
            (XnaKeys.Left, Key.Left), (XnaKeys.Right, Key.Right), (XnaKeys.Up, Key.Up), (XnaKeys.Down, Key.Down),
            (XnaKeys.Tab, Key.Tab), (XnaKeys.Back, Key.Backspace),
        };
        // Letters and function keys share their names; digits are D0…D9 on both sides.
        foreach (var key in Enum.GetValues<Key>())
        {
            string name = key.ToString();
            bool letter = name.Length == 1;
            bool digit = name.Length == 2 && name[0] == 'D' && char.IsDigit(name[1]);
            bool function = name.Length >= 2 && name[0] == 'F' && char.IsDigit(name[1]);
            if ((letter || digit || function) && Enum.TryParse<XnaKeys>(name, out var xna)) map.Add((xna, key));
        }
        return map.ToArray();
    }

    // The pad's buttons as the engine names them.
    private static readonly (Buttons Xna, PadButton Pad)[] PadMap =
    {
        (Buttons.A, PadButton.A), (Buttons.B, PadButton.B), (Buttons.X, PadButton.X), (Buttons.Y, PadButton.Y),
        (Buttons.Start, PadButton.Start), (Buttons.Back, PadButton.Back), (Buttons.DPadUp, PadButton.Up),
        (Buttons.DPadDown, PadButton.Down), (Buttons.DPadLeft, PadButton.Left), (Buttons.DPadRight, PadButton.Right),
    };

    private int _padIndex = -1;
    private bool _padsBroken;

    private bool _touchBroken;

    public void Feed(InputState input, Letterbox box, KeyboardState keys)
    {
        var mouse = Mouse.GetState();
        bool held = mouse.LeftButton == ButtonState.Pressed;
        var at = box.ToCanvas(mouse.X, mouse.Y);

        if (!_touchBroken)
        {
            try
            {
                var touches = TouchPanel.GetState();
                for (int i = 0; i < touches.Count; i++)
                {
                    var t = touches[i];
                    if (t.State is TouchLocationState.Pressed or TouchLocationState.Moved)
                    {
                        held = true;
                        at = box.ToCanvas(t.Position.X, t.Position.Y);
                        break;
                    }
                }
            }
            catch (Exception)
            {
                _touchBroken = true; // no touch support on this platform build; the mouse is enough
            }
        }
        input.SetPointer(held, at);

        bool alt = keys.IsKeyDown(XnaKeys.LeftAlt) || keys.IsKeyDown(XnaKeys.RightAlt);
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (xna, key) = KeyMap[i];
            bool down = keys.IsKeyDown(xna) && !(alt && key == Key.Enter);
            input.SetKey(key, down);
        }

        input.SetKey(Key.Shift, keys.IsKeyDown(XnaKeys.LeftShift) || keys.IsKeyDown(XnaKeys.RightShift));
        FeedPad(input);
    }

    /// <summary>
    /// The first connected pad, looked for again whenever the one in use goes away, so a pad plugged in at any time is
    /// used. Space, Enter and pad A tap through the engine's own mapping; the host only reports what is held.
    /// </summary>
    private void FeedPad(InputState input)
    {
        if (_padsBroken) return;
        try
        {
            GamePadState pad = default;
            bool connected = false;
            if (_padIndex >= 0)
            {
                pad = GamePad.GetState(_padIndex);
                connected = pad.IsConnected;
            }
            if (!connected)
            {
                _padIndex = -1;
                for (int i = 0; i < GamePad.MaximumGamePadCount && i < 4; i++)
                {
                    pad = GamePad.GetState(i);
                    if (!pad.IsConnected) continue;
                    _padIndex = i;
                    connected = true;
                    break;
                }
            }
            input.SetPadConnected(connected);
            if (!connected) return;
            for (int i = 0; i < PadMap.Length; i++) input.SetPadButton(PadMap[i].Pad, pad.IsButtonDown(PadMap[i].Xna));
            var stick = pad.ThumbSticks.Left;
            input.SetPadStick(new System.Numerics.Vector2(stick.X, stick.Y));
        }
        catch (Exception)
        {
            // Pads are optional; a backend without them reads as none connected from now on.
            _padsBroken = true;
            input.SetPadConnected(false);
        }
    }
}
