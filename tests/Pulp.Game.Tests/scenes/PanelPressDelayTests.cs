using Pulp.Game.Core;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Scenes;

/// <summary>A panel that just appeared ignores presses on its buttons while it pops in, so a tap meant for the knife
/// cannot start an advert or skip a level.</summary>
public class PanelPressDelayTests
{
    /// <summary>The panels' pop-in.</summary>
    private const float PressDelay = 0.35f;

    [Fact]
    public void A_tap_on_continue_just_after_the_fail_panel_opens_starts_no_advert()
    {
        using var g = new GameFixture();
        ThrowRange.Prepare(g);
        ThrowRange.AddMissZoneAt(g, 0.3f);
        g.Step();
        g.PressKeyOnce();
        Assert.True(g.StepUntil(() => g.Game.failPanel!.ActiveSelf, 1.5f));

        // The player keeps tapping where the knife was aimed: those taps land on CONTINUE as it pops up.
        float shownAt = g.Time;
        while (g.Time - shownAt < PressDelay - 3 * GameFixture.Dt) g.Click("WatchVideoButton");
        Assert.Equal(0, g.Adverts.Count("ShowRewarded"));

        g.StepSeconds(0.1f);
        g.Click("WatchVideoButton");
        Assert.Equal(1, g.Adverts.Count("ShowRewarded"));
    }

    [Fact]
    public void A_tap_on_next_level_as_the_panel_appears_does_not_move_on()
    {
        using var g = new GameFixture();
        g.Step(5);
        g.TapKey();
        g.Step(5);
        g.Game.levelCompletePanel!.SetActive(true);
        g.Step(2);
        g.Click("NextLevelButton");
        Assert.Equal(1, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, 0));
        Assert.True(g.Game.levelCompletePanel.ActiveSelf);
        g.StepSeconds(PressDelay);
        g.Click("NextLevelButton");
        Assert.Equal(2, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, 0));
    }
}
