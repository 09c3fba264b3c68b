/*
 * Checks how pad input, Tab and Shift turn into actions, and how each frame's input decides which
 * device counts as the last one used. Most tests get an InputState from a shared helper that stops
 * on the very frame of the press, while the longer ones step through frames themselves because
 * they depend on what earlier frames left behind. Actions are read after BeginFrame, as edges or
 * as holds.
 */
using System.Numerics;
using Pulp.Engine.Input;

namespace Pulp.Engine.Tests.Input;

/// <summary>The pad's buttons and stick as actions, and which device the player used last.</summary>
public class PadAndDeviceTests
{
    /// <summary>
    /// Runs an empty frame first, so the press is an edge against a latched idle state. It returns
    /// right after the second BeginFrame, so callers read the frame on which the press is down; one
    /// more BeginFrame would end it.
    /// </summary>
    private static InputState Pressed(Action<InputState> press)
    {
        var input = new InputState();
        input.BeginFrame();
        press(input);
        input.BeginFrame();
        return input;
    }

    [Theory]
    [InlineData(PadButton.A, InputAction.Tap)]
    [InlineData(PadButton.B, InputAction.Back)]
    [InlineData(PadButton.Back, InputAction.Back)]
    [InlineData(PadButton.Start, InputAction.Pause)]
    [InlineData(PadButton.Up, InputAction.NavigateUp)]
    [InlineData(PadButton.Down, InputAction.NavigateDown)]
    [InlineData(PadButton.Left, InputAction.NavigateLeft)]
    [InlineData(PadButton.Right, InputAction.NavigateRight)]
    public void Pad_buttons_are_actions(PadButton button, InputAction action)
    {
        var input = Pressed(i => i.SetPadButton(button, true));
        Assert.True(input.ActionDown(action));
        Assert.Equal(InputDevice.Pad, input.LastDevice);
        foreach (var other in Enum.GetValues<InputAction>())
            if (other != action) Assert.False(input.ActionDown(other), $"{button} also reads as {other}");
    }

    /// <summary>
    /// The dead zone ends somewhere between 0.4 and 0.6. Positive y is up, unlike the pointer's raw
    /// y, and one direction is expected per row: (-0.6, 0.2) is left only. A null action equals
    /// none of the four, so that row expects them all to be false.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0f, null)]
    [InlineData(0.6f, 0f, InputAction.NavigateRight)]
    [InlineData(-0.6f, 0.2f, InputAction.NavigateLeft)]
    [InlineData(0f, 0.9f, InputAction.NavigateUp)]
    [InlineData(0.1f, -0.7f, InputAction.NavigateDown)]
    public void The_stick_counts_as_a_direction_past_its_dead_zone(float x, float y, InputAction? action)
    {
        var input = Pressed(i => i.SetPadStick(new Vector2(x, y)));
        foreach (var a in new[] { InputAction.NavigateUp, InputAction.NavigateDown, InputAction.NavigateLeft, InputAction.NavigateRight })
            Assert.Equal(a == action, input.ActionDown(a));
        // A stick inside the dead zone must not claim the player's device either, so it stays at
        // the starting value, Pointer.
        Assert.Equal(action == null ? InputDevice.Pointer : InputDevice.Pad, input.LastDevice);
    }

    [Fact]
    public void Tab_moves_on_and_shift_tab_moves_back()
    {
        var tab = Pressed(i => i.SetKey(Key.Tab, true));
        Assert.True(tab.ActionDown(InputAction.FocusNext));
        Assert.False(tab.ActionDown(InputAction.FocusPrevious));
        // Shift and Tab go down in the same frame, and the held Shift must replace FocusNext, not
        // add to it.
        var back = Pressed(i => { i.SetKey(Key.Shift, true); i.SetKey(Key.Tab, true); });
        Assert.True(back.ActionDown(InputAction.FocusPrevious));
        Assert.False(back.ActionDown(InputAction.FocusNext));
    }

    [Fact]
    public void The_last_device_follows_keys_pads_and_a_moving_pointer_but_not_a_resting_one()
    {
        var input = new InputState();
        input.SetPointer(false, new Vector2(100, 100));
        input.BeginFrame();
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
        input.SetKey(Key.Down, true);
        input.BeginFrame();
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        // The key's release and an idle frame follow, so no key is down when the device is read
        // again; it is remembered, not worked out from what is held.
        input.SetKey(Key.Down, false);
        input.BeginFrame();
        input.BeginFrame();
        // A mouse that stays where it is takes nothing from the keys.
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        input.InjectPadTap(PadButton.A);
        input.BeginFrame();
        Assert.Equal(InputDevice.Pad, input.LastDevice);
        Assert.True(input.PointerDown);
        // The injected tap gets a frame to end in, so that its release does not share a frame with
        // the pointer's move.
        input.BeginFrame();
        input.MovePointer(new Vector2(140, 100));
        input.BeginFrame();
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
        Assert.True(input.PointerMoved);
    }

    [Fact]
    public void A_pad_that_goes_away_reads_as_disconnected_for_one_frame_and_lets_go_of_its_buttons()
    {
        var input = new InputState();
        input.SetPadConnected(true);
        input.SetPadButton(PadButton.Right, true);
        input.BeginFrame();
        Assert.True(input.PadConnected);
        Assert.True(input.ActionHeld(InputAction.NavigateRight));
        // Right is never released through SetPadButton; the disconnect alone has to end the hold.
        input.SetPadConnected(false);
        input.BeginFrame();
        Assert.True(input.PadDisconnected);
        Assert.False(input.ActionHeld(InputAction.NavigateRight));
        input.BeginFrame();
        Assert.False(input.PadDisconnected);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Any_press_is_seen_whatever_the_device(bool pad)
    {
        // Y and Q stand for inputs that none of the action tests here map, so AnyPressDown has to
        // look at the raw presses and not at the actions.
        var input = Pressed(i =>
        {
            if (pad) i.SetPadButton(PadButton.Y, true);
            else i.SetKey(Key.Q, true);
        });
        Assert.True(input.AnyPressDown);
        input.BeginFrame();
        Assert.False(input.AnyPressDown);
    }
}
