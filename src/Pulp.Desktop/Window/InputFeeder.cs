using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Pulp.Engine.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Pulp.Desktop.Window;

/// <summary>
/// Turns the mouse, touch, keyboard and the first gamepad into the engine's raw input, once per frame before the
/// frame runs. Positions go through the letterbox into reference pixels; Space, Enter and pad A are a tap that
/// touches no UI, and the pad's Back button is the Back action. Alt+Enter belongs to the window (fullscreen), so Enter with Alt held is not passed on.
/// </summary>
internal sealed class InputFeeder
{
    private static readonly (XnaKeys Xna, Key Key)[] KeyMap =
    {
        (XnaKeys.Escape, Key.Escape), (XnaKeys.Delete, Key.Delete), (XnaKeys.Space, Key.Space), (XnaKeys.Enter, Key.Enter),
        (XnaKeys.F11, Key.F11), (XnaKeys.F12, Key.F12), (XnaKeys.Left, Key.Left), (XnaKeys.Right, Key.Right),
        (XnaKeys.Up, Key.Up), (XnaKeys.Down, Key.Down), (XnaKeys.Tab, Key.Tab), (XnaKeys.Back, Key.Backspace),
        (XnaKeys.M, Key.M), (XnaKeys.P, Key.P), (XnaKeys.S, Key.S),
    };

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

        bool padA = false, padBack = false;
        try
        {
            var pad = GamePad.GetState(PlayerIndex.One);
            padA = pad.IsConnected && pad.Buttons.A == ButtonState.Pressed;
            // Phones report their hardware back key as the pad's Back button.
            padBack = pad.IsConnected && pad.Buttons.Back == ButtonState.Pressed;
        }
        catch (Exception)
        {
            // Pads are optional; a backend without them reads as none connected.
        }
        input.SetVirtualPress(keys.IsKeyDown(XnaKeys.Space) || (keys.IsKeyDown(XnaKeys.Enter) && !alt) || padA);
        input.SetActionButton(InputAction.Back, padBack);
    }
}
