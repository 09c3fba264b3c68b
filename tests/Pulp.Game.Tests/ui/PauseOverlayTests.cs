using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Ui;

/// <summary>The paused screen follows the window's focus, and the click that brings the focus back throws nothing.</summary>
public class PauseOverlayTests
{
    private static PauseOverlay Pause(GameFixture g) => g.Object("PauseOverlay").GetComponent<PauseOverlay>()!;

    [Fact]
    public void ShadeShowsWhileTheWindowHasNoFocusAndGoesWhenItComesBack()
    {
        using var g = new GameFixture();
        g.Step(5);
        Assert.False(Pause(g).Showing);
        g.Runtime.HasFocus = false;
        g.Step();
        Assert.True(Pause(g).Showing);
        g.Step(30);
        Assert.True(Pause(g).Showing, "paused until the focus is back");
        g.Runtime.HasFocus = true;
        g.Step();
        Assert.False(Pause(g).Showing);
    }

    [Fact]
    public void TheClickThatBringsTheFocusBackThrowsNoKnife()
    {
        using var g = new GameFixture();
        g.Step(5);
        g.TapKey();
        g.StepSeconds(0.5f);
        var knife = g.Knife;
        g.Runtime.HasFocus = false;
        g.Step(3);

        // The host hands the focus back in the same frame as the click that asked for it.
        g.Runtime.HasFocus = true;
        g.Tap(270, 600);
        Assert.False(knife.thrown);
        Assert.False(Pause(g).Showing);

        g.Tap(270, 600);
        Assert.True(knife.thrown, "the next tap plays on");
    }
}
