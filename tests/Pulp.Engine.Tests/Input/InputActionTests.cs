/*
 * Drives a bare InputState by hand to pin down how raw device state becomes action presses. The
 * order is the same throughout: the set calls record what is held, BeginFrame latches it against
 * the frame before, and then the actions are read. A press is the change from up to down between
 * two latches, so a test that leaves out a BeginFrame loses an edge.
 */
using System.Numerics;
using Pulp.Engine.Input;

namespace Pulp.Engine.Tests.Input;

/// <summary>Keys, pad buttons and the pointer fold into actions; an action's press is taken once per frame.</summary>
public class InputActionTests
{
    public enum Source { EscapeKey, DeleteKey, PadBack }

    [Theory]
    [InlineData(Source.EscapeKey, InputAction.Back)]
    [InlineData(Source.PadBack, InputAction.Back)]
    [InlineData(Source.DeleteKey, InputAction.EraseProgress)]
    public void A_mapped_press_is_its_action_on_its_frame_only(Source source, InputAction action)
    {
        var input = new InputState();
        Press(input, source, true);
        input.BeginFrame();
        Assert.True(input.ActionDown(action));
        // Going through the whole enum catches a source that also triggers a second action.
        foreach (var other in Enum.GetValues<InputAction>())
            if (other != action) Assert.False(input.ActionDown(other));

        input.BeginFrame();
        Assert.False(input.ActionDown(action)); // still held: no new press
        // The release needs a BeginFrame of its own: let go and pressed again between two latches,
        // the source would look held throughout and give no second press.
        Press(input, source, false);
        input.BeginFrame();
        Press(input, source, true);
        input.BeginFrame();
        Assert.True(input.ActionDown(action));
    }

    [Fact]
    public void Taking_an_action_succeeds_once_per_frame_even_with_two_sources_pressed()
    {
        var input = new InputState();
        input.SetKey(Key.Escape, true);
        input.SetActionButton(InputAction.Back, true);
        input.BeginFrame();
        Assert.True(input.TakeAction(InputAction.Back));
        Assert.False(input.TakeAction(InputAction.Back));
        Assert.True(input.ActionDown(InputAction.Back)); // looking still sees the press
        Assert.False(input.TakeAction(InputAction.EraseProgress));

        // Both sources are latched as up first, so the injected tap makes a new edge. The take
        // above belonged to an earlier frame and must not use up this one.
        input.SetKey(Key.Escape, false);
        input.SetActionButton(InputAction.Back, false);
        input.BeginFrame();
        input.InjectKeyTap(Key.Escape);
        input.BeginFrame();
        Assert.True(input.TakeAction(InputAction.Back));
    }

    [Fact]
    public void Tap_is_the_pointer_press_and_nothing_reads_while_disabled()
    {
        var input = new InputState();
        input.SetPointer(true, new Vector2(10, 10));
        input.SetKey(Key.Delete, true);
        input.BeginFrame();
        Assert.True(input.ActionDown(InputAction.Tap));
        Assert.Equal(input.PointerDown, input.ActionDown(InputAction.Tap));

        // Key, pad button and virtual press are all held, so a source that bypasses Enabled shows
        // up here.
        var off = new InputState { Enabled = false };
        off.SetKey(Key.Escape, true);
        off.SetActionButton(InputAction.Back, true);
        off.SetVirtualPress(true);
        off.BeginFrame();
        foreach (var a in Enum.GetValues<InputAction>())
        {
            Assert.False(off.ActionDown(a));
            Assert.False(off.TakeAction(a));
        }
    }

    [Fact]
    public void Releasing_everything_on_focus_loss_lets_go_of_a_held_pad_button()
    {
        var input = new InputState();
        input.SetActionButton(InputAction.Back, true);
        input.BeginFrame();
        input.ReleaseAll();
        input.BeginFrame();
        // If ReleaseAll had left the button held, setting it again would change nothing and there
        // would be no press to see.
        input.SetActionButton(InputAction.Back, true);
        input.BeginFrame();
        Assert.True(input.ActionDown(InputAction.Back)); // a fresh press after the release
    }

    /// <summary>
    /// PadBack is handled by the default branch, so a new Source value without its own case would
    /// press Back.
    /// </summary>
    private static void Press(InputState input, Source source, bool held)
    {
        switch (source)
        {
            case Source.EscapeKey: input.SetKey(Key.Escape, held); break;
            case Source.DeleteKey: input.SetKey(Key.Delete, held); break;
            default: input.SetActionButton(InputAction.Back, held); break;
        }
    }
}
