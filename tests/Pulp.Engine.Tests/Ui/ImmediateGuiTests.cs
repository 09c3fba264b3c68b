/*
 * Checks the immediate-mode button through GuiProbe, which draws it each frame and counts the
 * clicks it reports. One test moves the pointer in and out of the area between press and release;
 * the other reads the list of buttons kept for drawing.
 */
using System.Numerics;

namespace Pulp.Engine.Tests.Ui;

public class ImmediateGuiTests
{
    /// <summary>
    /// The probe's area spans x 10 to 110 and y 10 to 60.
    /// </summary>
    private static readonly Vector2 Inside = new(50, 30);
    private static readonly Vector2 Outside = new(300, 300);

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 1)]   // only the release counts
    [InlineData(true, false, 0)]
    public void A_button_reports_a_click_in_the_frame_the_pointer_is_released_inside(bool pressInside, bool releaseInside, int clicks)
    {
        using var t = new TestScene(s => s.CreateObject("Debug").AddComponent<GuiProbe>());
        var probe = t.Get<GuiProbe>("Debug");

        t.Press(pressInside ? Inside : Outside);
        Assert.Equal(0, probe.Clicks);
        t.Release(releaseInside ? Inside : Outside);
        Assert.Equal(clicks, probe.Clicks);
        t.Step(2);
        Assert.Equal(clicks, probe.Clicks);
    }

    [Fact]
    public void The_buttons_of_the_frame_are_listed_for_drawing()
    {
        using var t = new TestScene(s => s.CreateObject("Debug").AddComponent<GuiProbe>());
        t.Step(3);
        // Three frames have drawn the button, yet one entry is listed, so the list starts afresh
        // each frame.
        Assert.Single(t.Runtime.Gui.Buttons);
        Assert.Equal((GuiProbe.Area, "Go"), t.Runtime.Gui.Buttons[0]);

        t.Get<GuiProbe>("Debug").Enabled = false;
        t.Step();
        Assert.Empty(t.Runtime.Gui.Buttons);
        // Passes stays at the three frames stepped while enabled: a disabled component gets no
        // OnGui.
        Assert.Equal(3, t.Get<GuiProbe>("Debug").Passes);
    }
}
