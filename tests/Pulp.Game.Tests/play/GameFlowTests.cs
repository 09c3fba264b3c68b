/*
 * Walks through the menu, play, shop, knife menu and dialogs with keys and clicks, and checks the
 * flow state against the panels and game values at each stop. Where a real win or miss would take
 * too long, a test shows the panel or calls the flow directly. The steps between inputs are part
 * of the walk, since panels and the menu fade take time to settle. A new screen or way back should
 * leave the same menu behind as the ones tested here.
 */
using Pulp.Engine.Input;
using Pulp.Game.Core;
using Pulp.Game.Play;
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Play;

/// <summary>The flow's one state follows the player through the screens, and the three ways back meet in one.</summary>
public class GameFlowTests
{
    [Fact]
    public void The_state_follows_play_the_exit_dialog_and_the_way_back()
    {
        using var g = new GameFixture();
        g.Step(5);
        Assert.Equal(FlowState.Menu, g.Flow.state);

        g.TapKey();
        // The state changes with the tap itself; no further frame is run before this check.
        Assert.Equal(FlowState.Playing, g.Flow.state);
        g.StepSeconds(1f);

        g.Key(Key.Escape);
        Assert.Equal(FlowState.ConfirmExit, g.Flow.state);
        g.StepSeconds(0.5f);
        g.Click("ExitNoButton");
        g.Step();
        Assert.Equal(FlowState.Playing, g.Flow.state);

        g.StepSeconds(0.5f);
        g.Key(Key.Escape);
        g.StepSeconds(0.5f);
        g.Click("ExitYesButton");
        g.Step();
        Assert.Equal(FlowState.Menu, g.Flow.state);
        // PlayState is a separate value from the flow state and has to return to 0 along with it.
        Assert.Equal(0, g.PlayState);
    }

    [Fact]
    public void The_knife_menu_opened_from_the_shop_goes_back_to_the_shop()
    {
        using var g = new GameFixture();
        g.Step(30);
        g.Click("ShopButton");
        g.Step(30);
        Assert.Equal(FlowState.Shop, g.Flow.state);

        g.Click("ShopKnivesButton");
        g.Step(30);
        Assert.Equal(FlowState.KnifeMenu, g.Flow.state);
        Assert.True(g.Flow.knifeMenuOpen);

        // The knife menu has to remember where it was opened from: its back button leads to the
        // shop here, not to the main menu.
        g.Click(ButtonManager.KnifeBackButton);
        Assert.Equal(FlowState.Shop, g.Flow.state);
        // Back over the shop closes it, as its close button does; nothing else opens.
        g.Key(Key.Escape);
        Assert.Equal(FlowState.Menu, g.Flow.state);
        Assert.False(g.Game.buttonPanel!.ActiveSelf);
        Assert.False(g.Game.backKeyPanel!.ActiveSelf);
    }

    /// <summary>
    /// Each value selects both the panel to show and the button to click on it.
    /// </summary>
    public enum WayBack { NextLevel, NoThanks, ExitYes }

    /// <summary>
    /// Going on to the next level keeps the score of 7, while giving up or leaving clears it to 0.
    /// </summary>
    [Theory]
    [InlineData(WayBack.NextLevel, false)]
    [InlineData(WayBack.NoThanks, true)]
    [InlineData(WayBack.ExitYes, true)]
    public void Every_way_back_leaves_the_same_menu(WayBack way, bool scoreCleared)
    {
        using var g = new GameFixture(seedStore: p =>
        {
            p.WriteInt(SavedProgressStore.FirstRunDone, 1);
            p.WriteInt(SavedProgressStore.CurrentLevel, 4);
        });
        g.Step(5);
        g.TapKey();
        g.StepSeconds(1f);
        // Makes sure there is a fruit to remove, so that the null check after the return means
        // something.
        Assert.NotNull(g.Game.currentFruit);
        // Score and progress are set by hand to values other than zero, so a reset that was left
        // out shows up.
        g.Game.score = 7;
        g.Game.progressTarget = 0.5f;
        var panel = way switch
        {
            WayBack.NextLevel => g.Game.levelCompletePanel!,
            WayBack.NoThanks => g.Game.failPanel!,
            _ => g.Game.backKeyPanel!,
        };
        g.Show(panel);
        g.Click(way switch { WayBack.NextLevel => "NextLevelButton", WayBack.NoThanks => "NoThanksButton", _ => "ExitYesButton" });
        g.Step();

        Assert.Equal(FlowState.Menu, g.Flow.state);
        Assert.Equal(0, g.PlayState);
        Assert.Null(g.Game.currentFruit);
        Assert.Equal(0, g.Mixer.piecesIn);
        Assert.Equal(0, g.Mixer.piecesNeeded);
        Assert.Equal(0f, g.Game.progressTarget);
        Assert.Equal(0, g.WaitingKnife!.gameStarted);
        Assert.Equal(scoreCleared ? 0 : 7, g.Game.score);
        // The store starts at level 4; finishing it leads to 5, and the other two ways stay on 4.
        Assert.Equal(GameManager.LevelPrefix + (way == WayBack.NextLevel ? "5" : "4"), g.Game.levelText!.Text);

        // The next tap starts play again, as from the first menu.
        g.StepSeconds(0.5f);
        // Starting again shows that the return left nothing behind that blocks the next round.
        g.TapKey();
        Assert.Equal(FlowState.Playing, g.Flow.state);
        Assert.Equal(1, g.PlayState);
    }

    [Fact]
    public void A_miss_while_the_leave_dialog_is_open_ends_the_question_and_declining_leaves_a_bare_menu()
    {
        using var g = new GameFixture();
        g.Step(5);
        g.TapKey();
        g.StepSeconds(1f);
        g.Key(Key.Escape);
        g.StepSeconds(0.5f);
        Assert.Equal(FlowState.ConfirmExit, g.Flow.state);

        // The knife thrown before Escape misses: the attempt is over, so is the question.
        g.Flow.Fail();
        g.StepSeconds(0.5f);
        Assert.False(g.Game.backKeyPanel!.ActiveSelf);
        Assert.Equal(FlowState.Failed, g.Flow.state);

        g.Click("NoThanksButton");
        g.Step();
        Assert.Equal(FlowState.Menu, g.Flow.state);
        // Declining must not bring the earlier exit question back, so both panels have to be
        // closed in the menu.
        Assert.False(g.Game.backKeyPanel!.ActiveSelf);
        Assert.False(g.Game.failPanel!.ActiveSelf);
    }

    [Fact]
    public void The_fading_menu_takes_no_presses_once_play_has_started_and_takes_them_again_back_in_the_menu()
    {
        using var g = new GameFixture();
        g.Step(5);
        g.TapKey();
        g.Step(3);
        // Three frames into play the button is still active while the menu fades. The click
        // therefore lands on a button that exists, and it is the flow that must ignore it.
        Assert.True(g.Object("KnifeMenuButton").ActiveInHierarchy);
        g.Click("KnifeMenuButton");
        g.Step(30);
        Assert.Equal(FlowState.Playing, g.Flow.state);
        Assert.False(g.Object("KnifeMenu").ActiveSelf);

        g.Key(Key.Escape);
        g.StepSeconds(0.5f);
        g.Click("ExitYesButton");
        // The same button is clicked again after the return, to show that the block on presses is
        // lifted with the menu.
        g.StepSeconds(0.5f);
        g.Click("KnifeMenuButton");
        g.Step(30);
        Assert.Equal(FlowState.KnifeMenu, g.Flow.state);
    }
}
