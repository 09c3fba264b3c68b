/*
 * Drives the pointer through canvas buttons and checks which one is selected, pressed, hovered or
 * clicked. Scenes come from UiBuild, and CenterOf gives the point to press, in pixels from the
 * canvas's top-left corner. A press picks the topmost element that accepts it and sets the
 * selection; the click comes on release, if the pointer is still over the same button. Most tests
 * overlap two elements and compare click counts to see which one took the press.
 */
using System.Numerics;
using Pulp.Engine.Tests.Core;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Tests.Ui;

public class EventSystemTests
{
    /// <summary>
    /// A 100 by 40 button at the canvas centre covers x 220 to 320 and y 460 to 500, so this point
    /// is far outside it.
    /// </summary>
    private static readonly Vector2 Empty = new(20, 20);

    /// <summary>
    /// Builds one centred button with two click handlers, a binding to Counter.Tick by method name
    /// and a listener added in code. Both write to the scene's call log, so a test can check their
    /// order.
    /// </summary>
    private static TestScene OneButton(out UiButton button)
    {
        UiButton? made = null;
        var t = new TestScene(s =>
        {
            made = UiBuild.Button(s, UiBuild.Canvas(s), "Play", 0, 0);
            var target = s.CreateObject("Target").AddComponent<Counter>();
            made.OnClick.Add(new ButtonBinding(target, nameof(Counter.Tick)));
        });
        button = made!;
        var log = t.Calls;
        button.AddListener(() => log.Add("listener"));
        return t;
    }

    [Fact]
    public void Press_selects_and_release_over_the_button_clicks_bindings_then_listeners()
    {
        using var t = OneButton(out var button);
        var center = UiBuild.CenterOf(button);

        t.Press(center);
        // Selection changes on the press already, while the click count waits for the release.
        Assert.Same(button.GameObject, t.Scene.EventSystem.Selected);
        Assert.Equal(ButtonVisual.Pressed, button.Visual);
        Assert.Equal(0, button.ClickCount);

        t.Release(center);
        Assert.Equal(1, button.ClickCount);
        Assert.Equal(new[] { "Target.Tick", "listener" }, t.Calls.Lines);
        // The pointer has not left the button, so it falls back to Hover, not Normal.
        Assert.Equal(ButtonVisual.Hover, button.Visual);
        Assert.Same(button.GameObject, t.Scene.EventSystem.Selected);

        // Frames without new input must not repeat the click.
        t.Step(3);
        Assert.Equal(1, button.ClickCount);
    }

    [Theory]
    [InlineData(true)]  // pressed on the button, let go elsewhere
    [InlineData(false)] // pressed elsewhere, let go on the button
    public void Only_a_press_and_release_both_over_the_button_click(bool pressOnButton)
    {
        using var t = OneButton(out var button);
        var center = UiBuild.CenterOf(button);
        t.Press(pressOnButton ? center : Empty);
        t.Release(pressOnButton ? Empty : center);
        Assert.Equal(0, button.ClickCount);
        Assert.Empty(t.Calls.Lines);
        Assert.NotEqual(ButtonVisual.Pressed, button.Visual);
    }

    [Fact]
    public void A_press_on_empty_space_clears_the_selection()
    {
        using var t = OneButton(out var button);
        t.Tap(UiBuild.CenterOf(button));
        Assert.NotNull(t.Scene.EventSystem.Selected);
        // The selection outlasts the release of the tap; it is the next press, over nothing, that
        // clears it.
        t.Press(Empty);
        Assert.Null(t.Scene.EventSystem.Selected);
        Assert.False(t.Scene.EventSystem.PointerOverUi);
    }

    [Fact]
    public void Releasing_over_a_different_button_clicks_neither()
    {
        UiButton? a = null, b = null;
        using var t = new TestScene(s =>
        {
            var canvas = UiBuild.Canvas(s);
            // The centres are 200 pixels apart and the buttons 40 high, so they do not overlap and
            // each point hits one button.
            a = UiBuild.Button(s, canvas, "A", 0, 100);
            b = UiBuild.Button(s, canvas, "B", 0, -100);
        });
        t.Press(UiBuild.CenterOf(a!));
        t.Release(UiBuild.CenterOf(b!));
        Assert.Equal((0, 0), (a!.ClickCount, b!.ClickCount));
    }

    [Fact]
    public void The_button_drawn_last_takes_the_press()
    {
        UiButton? under = null, over = null;
        using var t = new TestScene(s =>
        {
            var canvas = UiBuild.Canvas(s);
            under = UiBuild.Button(s, canvas, "Under", 0, 0);
            // Shifted by 10 pixels, this button still covers the other's centre, so the tap lies
            // over both and the later sibling wins.
            over = UiBuild.Button(s, canvas, "Over", 10, 0);
        });
        t.Tap(UiBuild.CenterOf(under!));
        Assert.Equal((0, 1), (under!.ClickCount, over!.ClickCount));
        Assert.Same(over.GameObject, t.Scene.EventSystem.Selected);
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_on_top_whatever_the_creation_order()
    {
        UiButton? high = null, low = null;
        using var t = new TestScene(s =>
        {
            // The canvas with order 5 is created first, so creation order alone would put the
            // other on top.
            high = UiBuild.Button(s, UiBuild.Canvas(s, "HighCanvas", 5), "High", 0, 0);
            low = UiBuild.Button(s, UiBuild.Canvas(s, "LowCanvas", 0), "Low", 0, 0);
        });
        t.Tap(UiBuild.CenterOf(low!));
        Assert.Equal((1, 0), (high!.ClickCount, low!.ClickCount));
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("hidden", true)]
    [InlineData("disabled", true)]
    [InlineData("not interactable", true)]
    [InlineData("group not interactable", true)]
    [InlineData("group faded out", true)]
    [InlineData("canvas hidden", true)]
    public void A_button_that_cannot_take_presses_lets_them_through(string blocker, bool lowerGetsIt)
    {
        // Two buttons share a spot on separate canvases, the front one sorted higher. The "none"
        // case matches no branch and is the control: there the front button keeps the press.
        UiButton? under = null, over = null;
        using var t = new TestScene(s =>
        {
            under = UiBuild.Button(s, UiBuild.Canvas(s, "Back"), "Under", 0, 0);
            var front = UiBuild.Canvas(s, "Front", 1);
            over = UiBuild.Button(s, front, "Over", 0, 0);
            switch (blocker)
            {
                case "hidden": over.GameObject.SetActive(false); break;
                case "disabled": over.Enabled = false; break;
                case "not interactable": over.Interactable = false; break;
                // The group sits on the canvas object, so its setting has to reach the button from
                // an ancestor.
                case "group not interactable": front.AddComponent<UiGroup>().Interactable = false; break;
                case "group faded out": front.AddComponent<UiGroup>().Alpha = 0f; break;
                case "canvas hidden": front.SetActive(false); break;
            }
        });
        t.Tap(UiBuild.CenterOf(under!));
        // Exactly one of the two gets the click; a blocked button must not swallow it.
        Assert.Equal(lowerGetsIt ? 1 : 0, under!.ClickCount);
        Assert.Equal(lowerGetsIt ? 0 : 1, over!.ClickCount);
    }

    [Theory]
    [InlineData(false, true)]  // an image on top swallows the press
    [InlineData(true, false)]  // text does not take presses
    public void Graphics_on_top_block_presses_when_they_are_raycast_targets(bool text, bool blocks)
    {
        UiButton? button = null;
        using var t = new TestScene(s =>
        {
            var canvas = UiBuild.Canvas(s);
            button = UiBuild.Button(s, canvas, "Button", 0, 0);
            // Created after the button under the same canvas, the cover is drawn over it, and 300
            // by 300 pixels hide it entirely.
            var cover = s.CreateObject("Cover", canvas);
            if (text) cover.AddComponent<UiText>(); else cover.AddComponent<UiImage>();
            cover.GetComponent<UiRect>()!.Size = new Vector2(300, 300);
        });
        t.Tap(UiBuild.CenterOf(button!));
        Assert.Equal(blocks ? 0 : 1, button!.ClickCount);
    }

    [Fact]
    public void A_press_on_an_image_inside_a_button_goes_to_the_button()
    {
        UiButton? button = null;
        using var t = new TestScene(s =>
        {
            button = UiBuild.Button(s, UiBuild.Canvas(s), "Button", 0, 0, 200, 100);
            // The icon is a child of the button, so a press that hits the image is passed up to
            // it. The cover in the test above has no button among its parents and keeps the press.
            var icon = s.CreateObject("Icon", button.GameObject);
            icon.AddComponent<UiImage>();
            icon.GetComponent<UiRect>()!.Size = new Vector2(50, 50);
        });
        t.Press(UiBuild.CenterOf(button!));
        Assert.True(t.Scene.EventSystem.PointerOverUi);
        t.Release(UiBuild.CenterOf(button!));
        Assert.Equal(1, button!.ClickCount);
    }

    [Fact]
    public void A_button_made_not_interactable_while_held_does_not_click()
    {
        using var t = OneButton(out var button);
        var center = UiBuild.CenterOf(button);
        t.Press(center);
        // The change falls between press and release, so being interactable at the press is not
        // enough for a click.
        button.Interactable = false;
        t.Release(center);
        Assert.Equal(0, button.ClickCount);
        Assert.Equal(ButtonVisual.Disabled, button.Visual);
    }

    [Fact]
    public void Hover_follows_the_pointer()
    {
        using var t = OneButton(out var button);
        // Moving the pointer only changes the input state; the visual follows in the next step.
        t.Runtime.Input.MovePointer(UiBuild.CenterOf(button));
        t.Step();
        Assert.Equal(ButtonVisual.Hover, button.Visual);
        Assert.True(t.Scene.EventSystem.PointerOverUi);
        t.Runtime.Input.MovePointer(Empty);
        t.Step();
        Assert.Equal(ButtonVisual.Normal, button.Visual);
    }
}
