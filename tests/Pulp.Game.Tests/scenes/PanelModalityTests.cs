using Pulp.Engine.Input;
using Pulp.Engine.Rendering;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Scenes;

/// <summary>
/// A shown panel or dialog takes every press outside its buttons: a tap beside them or a key tap throws nothing
/// and starts nothing behind it. With no panel shown, taps play as ever.
/// </summary>
public class PanelModalityTests
{
    private static GameFixture Playing()
    {
        var g = new GameFixture();
        g.Step(5);
        g.TapKey();
        g.StepSeconds(0.5f);
        Assert.Equal(1, g.PlayState);
        return g;
    }

    /// <summary>A tap on the dimmed backdrop well away from any button, then a Space tap.</summary>
    private static void PressBesideTheButtons(GameFixture g)
    {
        g.Tap(40, 900);
        g.Tap(500, 60);
        g.TapKey();
    }

    [Theory]
    [InlineData("LevelCompletePanel")]
    [InlineData("FailPanel")]
    [InlineData("ExitPanel")]
    public void Presses_beside_a_level_panel_throw_no_knife(string panel)
    {
        using var g = Playing();
        var waiting = g.WaitingKnife!;
        g.Show(g.Object(panel));

        PressBesideTheButtons(g);
        g.StepSeconds(1f);

        Assert.False(waiting.thrown);
        Assert.True(g.Object(panel).ActiveSelf);
        if (panel != "FailPanel") Assert.False(g.Game.failPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("KnifeMenu")]
    [InlineData("ShopPanel")]
    public void Presses_beside_a_menu_panel_do_not_start_play(string panel)
    {
        using var g = new GameFixture();
        g.Step(5);
        g.Show(g.Object(panel));

        PressBesideTheButtons(g);
        g.Step(5);

        Assert.Equal(0, g.WaitingKnife!.gameStarted);
        Assert.Equal(0, g.PlayState);
    }

    [Fact]
    public void The_back_key_over_a_panel_opens_no_second_dialog()
    {
        using var g = Playing();
        g.Show(g.Game.failPanel!);
        g.Key(Key.Escape);
        Assert.False(g.Game.backKeyPanel!.ActiveSelf);
    }

    [Fact]
    public void A_level_completed_while_a_miss_waits_for_its_panel_stays_completed()
    {
        using var g = new GameFixture();
        ThrowRange.Prepare(g);
        ThrowRange.AddMissZoneAt(g, 0.3f);
        g.Step();
        g.PressKeyOnce();
        Assert.True(g.StepUntil(() => !g.WaitingKnife?.GetComponent<SpriteRenderer>()!.Enabled ?? false, 0.6f), "no miss");
        // A cut from another knife completes the level before the fail panel is due.
        g.Game.levelCompletePanel!.SetActive(true);
        g.StepSeconds(1f);

        Assert.False(g.Game.failPanel!.ActiveSelf);
        Assert.True(g.WaitingKnife!.GetComponent<SpriteRenderer>()!.Enabled);
    }

    [Fact]
    public void A_cut_over_the_fail_panel_does_not_open_the_level_complete_panel()
    {
        using var g = Playing();
        g.Show(g.Game.failPanel!);
        g.Game.progressBar!.Value = 1f;
        g.Game.AdvanceProgress();
        Assert.False(g.Game.levelCompletePanel!.ActiveSelf);
    }
}
