/*
 * Checks the frame-by-frame edges of the pointer, the keys and the virtual press, and what the UI
 * makes of them. The plain tests feed an InputState directly and call BeginFrame to move on one
 * frame, so down and up are differences between successive latches while held is the latched state
 * itself. The UI tests run a TestScene instead, whose Step advances input together with the event
 * system. Disabling, releasing everything and injected taps are each checked through the same
 * edges.
 */
using System.Numerics;
using Pulp.Engine.Input;
using Pulp.Engine.Tests.Ui;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// Presses and releases share this point, so only the held state changes between frames.
    /// </summary>
    private static readonly Vector2 Somewhere = new(100, 200);

    [Fact]
    public void Pointer_down_and_up_last_one_frame_each()
    {
        var input = new InputState();
        input.SetPointer(true, Somewhere);
        input.BeginFrame();
        Assert.True(input.PointerDown);
        Assert.True(input.ScreenPointerDown);
        Assert.True(input.PointerHeld);

        // Nothing is set here: raw state persists until it is changed, so the second frame sees
        // the same hold and the down edge ends while held stays true.
        input.BeginFrame();
        Assert.False(input.PointerDown);
        Assert.False(input.ScreenPointerDown);
        Assert.True(input.PointerHeld);
        Assert.False(input.PointerUp);

        input.SetPointer(false, Somewhere);
        input.BeginFrame();
        Assert.True(input.PointerUp);
        Assert.True(input.ScreenPointerUp);
        Assert.False(input.PointerHeld);

        input.BeginFrame();
        Assert.False(input.PointerUp);
        Assert.False(input.ScreenPointerUp);
    }

    [Fact]
    public void A_press_and_release_between_frames_is_not_seen()
    {
        // Raw state is latched once per frame; only what is held at the latch counts.
        var input = new InputState();
        input.SetPointer(true, Somewhere);
        input.SetPointer(false, Somewhere);
        input.BeginFrame();
        Assert.False(input.PointerDown);
    }

    /// <summary>
    /// Walks one key through press, hold, release and rest. Enter is never set, so it shows that a
    /// press does not spill over to another entry of the table.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Space)]
    [InlineData(Key.S)] // the last key, so the key table is big enough
    public void Key_down_only_on_its_frame(Key key)
    {
        var input = new InputState();
        input.SetKey(key, true);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(key));
        Assert.True(input.GetKey(key));
        Assert.False(input.GetKeyDown(Key.Enter));

        input.BeginFrame();
        Assert.False(input.GetKeyDown(key));
        Assert.True(input.GetKey(key));

        input.SetKey(key, false);
        input.BeginFrame();
        Assert.True(input.GetKeyUp(key));
        Assert.False(input.GetKey(key));
        input.BeginFrame();
        Assert.False(input.GetKeyUp(key));
    }

    /// <summary>
    /// The general pointer reads combine both sources, while the ScreenPointer reads leave the
    /// virtual one out. Code that needs a real position on the screen can tell them apart that way,
    /// on the release as well as on the press.
    /// </summary>
    [Fact]
    public void A_virtual_press_is_a_tap_but_not_a_screen_press()
    {
        var input = new InputState();
        input.SetVirtualPress(true);
        input.BeginFrame();
        Assert.True(input.PointerDown);
        Assert.True(input.VirtualPressDown);
        Assert.False(input.ScreenPointerDown);
        Assert.True(input.PointerHeld);

        input.BeginFrame();
        Assert.False(input.PointerDown);
        Assert.False(input.VirtualPressDown);

        input.SetVirtualPress(false);
        input.BeginFrame();
        Assert.True(input.PointerUp);
        Assert.False(input.ScreenPointerUp);
    }

    [Fact]
    public void A_virtual_press_clears_the_ui_selection_and_clicks_nothing()
    {
        UiButton? button = null;
        using var t = new TestScene(s => button = UiBuild.Button(s, UiBuild.Canvas(s), "Play", 0, 0));
        var center = UiBuild.CenterOf(button!);
        // A real press selects the button first; without it the null check below would pass even
        // if the virtual press cleared nothing.
        t.Press(center);
        Assert.Same(button!.GameObject, t.Scene.EventSystem.Selected);

        t.Runtime.Input.SetVirtualPress(true);
        t.Step();
        Assert.True(t.Runtime.Input.PointerDown);
        Assert.Null(t.Scene.EventSystem.Selected);
        t.Runtime.Input.SetVirtualPress(false);
        t.Step();
        // Counted after the virtual release has had its own step, so neither edge of the virtual
        // press has turned into a click.
        Assert.Equal(0, button.ClickCount);
    }

    /// <summary>
    /// Devices report y downwards and PointerPosition flips it within a height of 960: a yDown of
    /// 200 becomes 960 - 200 = 760, and x stays as it is. The middle row, 480, maps to itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 960f)]
    [InlineData(100f, 200f, 100f, 760f)]
    [InlineData(540f, 960f, 540f, 0f)]
    [InlineData(270f, 480f, 270f, 480f)]
    public void Pointer_position_counts_from_the_bottom_left(float x, float yDown, float expectedX, float expectedYUp)
    {
        var input = new InputState();
        input.MovePointer(new Vector2(x, yDown));
        input.BeginFrame();
        Assert.Equal(new Vector2(x, yDown), input.PointerPositionTopLeft);
        Assert.Equal(new Vector2(expectedX, expectedYUp), input.PointerPosition);
    }

    [Fact]
    public void Disabled_input_reads_nothing()
    {
        var input = new InputState { Enabled = false };
        input.SetPointer(true, Somewhere);
        input.SetKey(Key.Space, true);
        input.SetVirtualPress(true);
        input.BeginFrame();

        Assert.False(input.PointerDown);
        Assert.False(input.PointerHeld);
        Assert.False(input.ScreenPointerDown);
        Assert.False(input.VirtualPressDown);
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.False(input.GetKey(Key.Space));

        // Letting go must stay silent too. The hold was never readable while disabled, so its end
        // may not appear as an up edge.
        input.SetPointer(false, Somewhere);
        input.SetKey(Key.Space, false);
        input.BeginFrame();
        Assert.False(input.PointerUp);
        Assert.False(input.ScreenPointerUp);
        Assert.False(input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void Disabled_input_clicks_no_button()
    {
        UiButton? button = null;
        using var t = new TestScene(s => button = UiBuild.Button(s, UiBuild.Canvas(s), "Play", 0, 0));
        // Switched off before the tap, so neither the selection on press nor the click on release
        // can come through.
        t.Runtime.Input.Enabled = false;
        t.Tap(UiBuild.CenterOf(button!));
        Assert.Equal(0, button!.ClickCount);
        Assert.Null(t.Scene.EventSystem.Selected);
    }

    [Fact]
    public void Releasing_everything_ends_held_state()
    {
        var input = new InputState();
        input.SetPointer(true, Somewhere);
        input.SetKey(Key.Left, true);
        input.SetVirtualPress(true);
        input.BeginFrame();

        // ReleaseAll changes the raw state only; the next BeginFrame turns that into an ordinary
        // release, which is why PointerUp is expected and not just the end of the hold.
        input.ReleaseAll();
        input.BeginFrame();
        Assert.False(input.PointerHeld);
        Assert.False(input.GetKey(Key.Left));
        Assert.True(input.PointerUp);
    }

    /// <summary>
    /// The injected tap overrides the device for two frames: down in the first, up in the second
    /// even though SetKey says held. In the third the device counts again, and since the frame
    /// before read as up, its hold gives a new down edge.
    /// </summary>
    [Fact]
    public void An_injected_key_tap_goes_down_for_one_frame_and_up_the_next_whatever_the_device_says()
    {
        var input = new InputState();
        input.InjectKeyTap(Key.Escape);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Escape));
        input.SetKey(Key.Escape, true);
        input.BeginFrame();
        Assert.False(input.GetKey(Key.Escape));
        Assert.True(input.GetKeyUp(Key.Escape));
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Escape));
    }
}
