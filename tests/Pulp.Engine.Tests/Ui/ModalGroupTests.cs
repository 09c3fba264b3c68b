/*
 * Builds one plain button and two hidden modal panels, shows panels in a chosen order and taps to
 * see who gets the press. Build returns the scene and hands out the pieces in a Layout. Tests step
 * a frame after SetActive and before they tap, so the event system has seen the change.
 */
using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Tests.Ui;

/// <summary>Modal groups: the one shown last is in front, it takes every press over it, and its buttons can wait
/// out a press delay.</summary>
public class ModalGroupTests
{
    /// <summary>
    /// Carries what the scene builder creates out to the test; the fields are set once Build
    /// returns.
    /// </summary>
    private sealed class Layout
    {
        public UiButton Below = null!;
        public GameObject PanelA = null!;
        public GameObject PanelB = null!;
        public UiButton ButtonA = null!;
        public UiButton ButtonB = null!;
    }

    /// <summary>A button on the canvas and two hidden full-screen modal panels, each with a button in the same spot.</summary>
    private static TestScene Build(out Layout l, float pressDelay = 0f)
    {
        var made = new Layout();
        var t = new TestScene(s =>
        {
            var canvas = UiBuild.Canvas(s);
            made.Below = UiBuild.Button(s, canvas, "Below", 0, 0);
            // Both panels share this parent, so their order among its children decides which one
            // is in front.
            var holder = s.CreateObject("Panels", canvas);
            foreach (var name in new[] { "A", "B" })
            {
                var panel = s.CreateObject(name, holder);
                panel.AddComponent<UiRect>().Size = new Vector2(Canvas.Width, Canvas.Height);
                var group = panel.AddComponent<UiGroup>();
                group.Modal = true;
                group.PressDelay = pressDelay;
                // Placed 100 pixels above the centre, clear of the Below button, so a tap on
                // Below's centre meets the panel but not the panel's own button.
                var button = UiBuild.Button(s, panel, name + "Button", 0, 100);
                if (name == "A") { made.PanelA = panel; made.ButtonA = button; }
                else { made.PanelB = panel; made.ButtonB = button; }
                // Hidden last, after setup, so that a test's SetActive(true) is what shows the
                // panel.
                panel.SetActive(false);
            }
        });
        l = made;
        return t;
    }

    [Fact]
    public void A_shown_panel_takes_presses_beside_its_buttons_and_hands_none_to_what_is_below()
    {
        using var t = Build(out var l);
        l.PanelA.SetActive(true);
        t.Step();
        Assert.True(t.Scene.EventSystem.ModalShown);

        t.Tap(UiBuild.CenterOf(l.Below));
        Assert.Equal(0, l.Below.ClickCount);
        // Near the corner there is only the panel: no button is hit, yet the point still counts as
        // over the UI.
        t.Scene.EventSystem.HitTest(new Vector2(10, 10), out var hit, out bool overUi);
        Assert.Null(hit);
        Assert.True(overUi);

        t.Tap(UiBuild.CenterOf(l.ButtonA));
        Assert.Equal(1, l.ButtonA.ClickCount);

        l.PanelA.SetActive(false);
        t.Step();
        Assert.False(t.Scene.EventSystem.ModalShown);
        t.Tap(UiBuild.CenterOf(l.Below));
        Assert.Equal(1, l.Below.ClickCount);
    }

    [Fact]
    public void The_panel_shown_last_comes_to_the_front_and_takes_the_press()
    {
        using var t = Build(out var l);
        // A was created first and would sit behind B. Being shown last must move it to index 1,
        // the last of the two children, which is drawn on top.
        l.PanelB.SetActive(true);
        l.PanelA.SetActive(true);
        t.Step();
        Assert.Same(l.PanelA, l.PanelA.Parent!.GetChild(1));

        t.Tap(UiBuild.CenterOf(l.ButtonA));
        Assert.Equal(1, l.ButtonA.ClickCount);
        Assert.Equal(0, l.ButtonB.ClickCount);
    }

    [Fact]
    public void Buttons_of_a_panel_ignore_presses_for_its_press_delay()
    {
        using var t = Build(out var l, pressDelay: 0.3f);
        l.PanelA.SetActive(true);
        t.Step();
        t.Tap(UiBuild.CenterOf(l.ButtonA));
        t.StepSeconds(0.2f);
        t.Tap(UiBuild.CenterOf(l.ButtonA));
        Assert.Equal(0, l.ButtonA.ClickCount);
        Assert.Equal(0, l.Below.ClickCount);

        // The two waits make 0.3 s, and the first step and the taps add frames, so the third tap
        // falls after the delay, while the second came at little more than 0.2 s.
        t.StepSeconds(0.1f);
        t.Tap(UiBuild.CenterOf(l.ButtonA));
        Assert.Equal(1, l.ButtonA.ClickCount);
    }
}
