/*
 * These tests drive the menus and panels with keys, pad buttons and the stick, and read back the
 * name of the focused object and the flow state. Most start from a helper that opens one screen
 * and waits until its opening animation has passed; the others walk through several screens in one
 * game. Focus has two sides that the tests keep apart: which object holds it, and whether it is
 * visible, which depends on whether the pointer or the keys were used last. Time advances through
 * the fixture's steps, so repeat delays and animations are exact.
 */
using Pulp.Engine.Input;
using Pulp.Game.Core;
using Pulp.Game.Play;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Ui;

/// <summary>Every screen by keyboard and pad: where the focus starts, how it moves, what a press and Back do.</summary>
public class FocusTests
{
    /// <summary>
    /// These values name the screens for the test tables; they are separate from FlowState, which
    /// is the game's own record of where it is.
    /// </summary>
    public enum Screen { LevelComplete, Failed, ConfirmExit, Shop, KnifeMenu }

    /// <summary>The game with <paramref name="screen"/> opened the way play opens it, its pop-in over.</summary>
    private static GameFixture Open(Screen screen, Action<SavedProgressStore>? seedStore = null)
    {
        var g = new GameFixture(seedStore: seedStore);
        g.Step(30);
        // The level-end panels and the exit question belong to play, so a tap has to start the
        // level first. The shop and the knife menu open from the main menu and skip this.
        if (screen is Screen.LevelComplete or Screen.Failed or Screen.ConfirmExit)
        {
            g.TapKey();
            g.Step(30);
            // Failing here points at the setup, before a wrong starting state can confuse the
            // focus checks.
            Assert.Equal(FlowState.Playing, g.Flow.state);
        }
        switch (screen)
        {
            case Screen.LevelComplete: g.Flow.CompleteLevel(); break;
            case Screen.Failed: g.Flow.Fail(); break;
            case Screen.ConfirmExit: g.Key(Key.Escape); break;
            case Screen.Shop: g.Flow.OpenShop(); break;
            case Screen.KnifeMenu: g.Flow.OpenKnifeMenu(); break;
        }
        // Presses made during the pop-in are ignored, so callers get the screen after it has
        // finished.
        g.Step(30);
        return g;
    }

    [Theory]
    [InlineData(Screen.LevelComplete, "NextLevelButton")]
    [InlineData(Screen.Failed, "WatchVideoButton")]
    [InlineData(Screen.ConfirmExit, "ExitNoButton")]
    [InlineData(Screen.Shop, "ShopKnivesButton")]
    [InlineData(Screen.KnifeMenu, "3")]
    public void Each_screen_opens_with_its_default_focus(Screen screen, string focused)
    {
        using var g = Open(screen, p =>
        {
            // Knife 3 is owned and selected so that the knife menu must focus the selected tile;
            // with tile 0 the test could not tell this from focusing the first one. The other
            // screens are opened with the same seed.
            p.WriteInt(p.KnifeUnlocked("3"), 1);
            p.WriteInt(SavedProgressStore.SelectedKnife, 3);
        });
        Assert.Equal(focused, g.FocusName);
    }

    /// <summary>
    /// The knife tiles form three rows of four, 0 to 3, 4 to 7 and 8 to 11, with the back button
    /// below. RD goes 0, 1, 5, and RRRR stops at 3 because arrows do not wrap. Tab order does wrap:
    /// S goes from 0 to the back button, SS on to 11, and ST returns to 0. DDDU ends on 9 and not
    /// on 8, since moving up from the back button picks a tile by position and keeps no memory of
    /// the one left.
    /// </summary>
    public static TheoryData<Screen, string, string> Moves => new()
    {
        // screen, the moves (arrows U D L R, T for Tab, S for Shift+Tab), where the focus ends
        { Screen.ConfirmExit, "L", "ExitYesButton" },
        { Screen.ConfirmExit, "LR", "ExitNoButton" },
        { Screen.ConfirmExit, "RRUD", "ExitNoButton" },
        { Screen.Failed, "D", "SkipLevelButton" },
        { Screen.Failed, "DD", "NoThanksButton" },
        { Screen.Failed, "DDD", "NoThanksButton" },
        { Screen.Failed, "U", "WatchVideoButton" },
        { Screen.LevelComplete, "D", "DoubleCoinsButton" },
        { Screen.Shop, "U", "ShopCloseButton" },
        { Screen.KnifeMenu, "R", "1" },
        { Screen.KnifeMenu, "RD", "5" },
        { Screen.KnifeMenu, "RDL", "4" },
        { Screen.KnifeMenu, "L", "0" },
        { Screen.KnifeMenu, "U", "0" },
        { Screen.KnifeMenu, "RRRR", "3" },
        { Screen.KnifeMenu, "DDD", "KnifeBackButton" },
        { Screen.KnifeMenu, "DDDU", "9" },
        { Screen.KnifeMenu, "T", "1" },
        { Screen.KnifeMenu, "S", "KnifeBackButton" },
        { Screen.KnifeMenu, "SS", "11" },
        { Screen.KnifeMenu, "ST", "0" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_focus_moves_by_geometry_without_wrapping_and_tab_walks_in_reading_order(Screen screen, string moves, string focused)
    {
        using var g = Open(screen);
        // The keys lead from the first press on, so every move counts.
        g.Key(Key.Shift);
        // Moves are played one after another in the same game, so each starts from where the
        // previous one ended.
        foreach (char m in moves)
        {
            switch (m)
            {
                case 'U': g.Key(Key.Up); break;
                case 'D': g.Key(Key.Down); break;
                case 'L': g.Key(Key.Left); break;
                case 'R': g.Key(Key.Right); break;
                case 'T': g.Key(Key.Tab); break;
                default: g.ShiftTab(); break;
            }
        }
        Assert.Equal(focused, g.FocusName);
    }

    [Fact]
    public void The_d_pad_and_the_stick_move_the_focus_and_the_stick_has_a_dead_zone()
    {
        using var g = Open(Screen.KnifeMenu);
        // The menu opened while the pointer led: the first press shows the ring where it is, the next one moves it.
        Assert.False(g.Scene.EventSystem.FocusVisible);
        // This press is spent on making the focus visible, which is why the name is still "0"
        // after it.
        g.Pad(PadButton.Right);
        Assert.True(g.Scene.EventSystem.FocusVisible);
        Assert.Equal("0", g.FocusName);
        g.Pad(PadButton.Right);
        Assert.Equal("1", g.FocusName);
        // A tilt of 0.3 lies inside the dead zone and must not move the focus even when held for
        // three frames; 0.8 lies outside it. Negative Y points down, so the move goes from tile 1
        // to tile 5.
        g.Runtime.Input.SetPadStick(new System.Numerics.Vector2(0f, -0.3f));
        g.Step(3);
        Assert.Equal("1", g.FocusName);
        g.Runtime.Input.SetPadStick(new System.Numerics.Vector2(0f, -0.8f));
        g.Step();
        // Centring the stick after one frame ends the hold before it can repeat and move past tile
        // 5.
        g.Runtime.Input.SetPadStick(default);
        g.Step();
        Assert.Equal("5", g.FocusName);
    }

    [Fact]
    public void A_held_direction_repeats_after_the_delay_then_at_the_interval()
    {
        using var g = Open(Screen.KnifeMenu);
        g.Key(Key.Shift);
        // The key is set down directly and stays down, unlike the fixture's Key call, which the
        // other tests use for single presses.
        g.Runtime.Input.SetKey(Key.Down, true);
        g.Step();
        Assert.Equal("4", g.FocusName);
        // The first move comes with the press and the focus rests on tile 4. After 0.38 seconds
        // there is still no repeat; by 0.42 seconds the first has come and moved it to tile 8.
        // Another 0.125 seconds is enough for the next one, so repeats follow each other much
        // faster than the first wait. Changing either timing means adjusting these steps together.
        g.StepSeconds(0.38f);
        Assert.Equal("4", g.FocusName);
        g.StepSeconds(0.04f);
        Assert.Equal("8", g.FocusName);
        g.StepSeconds(0.125f);
        Assert.Equal("KnifeBackButton", g.FocusName);
        g.Runtime.Input.SetKey(Key.Down, false);
        g.Step();
    }

    /// <summary>
    /// These are plain names rather than key values because the list mixes keyboard keys with a pad
    /// button; PressWith turns them into input, taking any name it does not list as pad A.
    /// </summary>
    public static TheoryData<string> PressDevices => new() { "Enter", "Space", "PadA" };

    private static void PressWith(GameFixture g, string device)
    {
        switch (device)
        {
            case "Enter": g.Key(Key.Enter); break;
            case "Space": g.Key(Key.Space); break;
            default: g.Pad(PadButton.A); break;
        }
    }

    [Theory]
    [MemberData(nameof(PressDevices))]
    public void Enter_Space_and_pad_A_press_the_focused_button_as_a_click_does(string device)
    {
        using var g = Open(Screen.ConfirmExit);
        // The question opens on No, so one move left is needed to reach Yes, whose effect is easy
        // to see in the flow state.
        g.Key(Key.Left);
        Assert.Equal("ExitYesButton", g.FocusName);
        var yes = g.Object("ExitYesButton").GetComponent<Pulp.Engine.Ui.UiButton>()!;
        // The count is compared with its value before the press, so exactly one click must be
        // added; a key that both pressed and clicked would add two.
        int clicks = yes.ClickCount;
        PressWith(g, device);
        Assert.Equal(clicks + 1, yes.ClickCount);
        Assert.False(g.Game.backKeyPanel!.ActiveSelf);
        Assert.Equal(FlowState.Menu, g.Flow.state);
        // Back in the menu, the knife waits for a first tap again: the press threw nothing.
        Assert.Equal(0, g.Knife.gameStarted);
        Assert.False(g.Knife.thrown);
    }

    [Fact]
    public void A_press_waits_out_the_panels_pop_in_as_a_click_does()
    {
        // The Open helper is not used here because it steps past the pop-in, which is the very
        // period under test.
        using var g = new GameFixture();
        g.Step(30);
        g.TapKey();
        g.Step(30);
        g.Flow.Fail();
        g.Step();
        Assert.Equal("WatchVideoButton", g.FocusName);
        var watch = g.Object("WatchVideoButton").GetComponent<Pulp.Engine.Ui.UiButton>()!;
        // Focus is already on the button one frame after the failure, yet this press must be
        // dropped, not stored: the count after the second Enter is 1, not 2.
        g.Key(Key.Enter);
        Assert.Equal(0, watch.ClickCount);
        g.StepSeconds(0.35f);
        g.Key(Key.Enter);
        Assert.Equal(1, watch.ClickCount);
    }

    /// <summary>
    /// Each row gives the state expected after Back. The two level-end panels keep their own state,
    /// as leaving them is a choice the player has to make on the panel.
    /// </summary>
    public static TheoryData<Screen, FlowState> BackRules => new()
    {
        { Screen.KnifeMenu, FlowState.Menu },
        { Screen.Shop, FlowState.Menu },
        { Screen.ConfirmExit, FlowState.Playing },
        { Screen.Failed, FlowState.Failed },
        { Screen.LevelComplete, FlowState.LevelComplete },
    };

    [Theory]
    [MemberData(nameof(BackRules))]
    public void Back_closes_menus_answers_no_and_leaves_the_level_end_panels_to_the_player(Screen screen, FlowState after)
    {
        // Back may change the screen, so each input gets a freshly opened game: one for the pad
        // button and one for Escape, both disposed at the end of the pass.
        foreach (var back in new[] { PadButton.B, PadButton.Back })
        {
            using var g = Open(screen);
            g.Pad(back);
            g.Step(30);
            Assert.Equal(after, g.Flow.state);
            using var k = Open(screen);
            k.Key(Key.Escape);
            k.Step(30);
            Assert.Equal(after, k.Flow.state);
        }
    }

    [Fact]
    public void Closing_a_screen_gives_the_focus_back_to_the_button_that_opened_it()
    {
        using var g = new GameFixture();
        g.Step(30);
        // In the main menu the first direction key gives focus to the knife menu button, and the
        // next one moves on from there.
        g.Key(Key.Down);
        Assert.Equal("KnifeMenuButton", g.FocusName);
        g.Key(Key.Right);
        Assert.Equal("ShopButton", g.FocusName);
        g.Key(Key.Enter);
        g.Step(30);
        Assert.Equal("ShopKnivesButton", g.FocusName);
        // This opens the knife menu from inside the shop, so two screens are now stacked and each
        // has its own opener to return to.
        g.Key(Key.Enter);
        g.Step(30);
        Assert.Equal(FlowState.KnifeMenu, g.Flow.state);
        Assert.Equal("0", g.FocusName);
        g.Key(Key.Escape);
        g.Step(30);
        // Closing the inner screen leads back to the shop, not to the main menu, and the focus
        // returns to the shop button that opened it.
        Assert.Equal(FlowState.Shop, g.Flow.state);
        Assert.Equal("ShopKnivesButton", g.FocusName);
        g.Pad(PadButton.B);
        g.Step(30);
        Assert.Equal(FlowState.Menu, g.Flow.state);
        Assert.Equal("ShopButton", g.FocusName);
    }

    [Fact]
    public void The_menu_keeps_its_first_tap_until_a_navigation_press_and_back_hides_the_focus()
    {
        using var g = new GameFixture();
        g.Step(30);
        // No focus at the start keeps Space and Enter free for the tap that begins play.
        Assert.Null(g.FocusName);
        g.Key(Key.Tab);
        Assert.Equal("KnifeMenuButton", g.FocusName);
        // With the focus, Space presses the focused button: the knife menu opens and play does not start.
        g.Key(Key.Space);
        g.Step(30);
        Assert.Equal(FlowState.KnifeMenu, g.Flow.state);
        Assert.Equal(0, g.Knife.gameStarted);
        g.Key(Key.Escape);
        g.Step(30);
        Assert.Equal("KnifeMenuButton", g.FocusName);
        // With no screen left to close, Back in the main menu drops the focus.
        g.Key(Key.Escape);
        Assert.Null(g.FocusName);
        // The same key that opened the knife menu above now starts play, because nothing is
        // focused.
        g.Key(Key.Space);
        Assert.Equal(FlowState.Playing, g.Flow.state);
        Assert.Null(g.FocusName);
        Assert.Null(g.Scene.EventSystem.Selected);
        // During play there is no focus: Space throws, the arrows do nothing.
        g.Step(30);
        g.Key(Key.Down);
        Assert.Null(g.FocusName);
        // The waiting knife is taken before the throw so that the check follows this same object
        // afterwards.
        var waiting = g.WaitingKnife!;
        g.Key(Key.Space);
        Assert.True(waiting.thrown);
    }

    [Fact]
    public void Pad_start_during_play_asks_to_leave_and_nowhere_else()
    {
        using var g = new GameFixture();
        g.Step(30);
        // Start is ignored in the main menu, while A without a focus counts as the first tap and
        // begins play.
        g.Pad(PadButton.Start);
        Assert.Equal(FlowState.Menu, g.Flow.state);
        g.Pad(PadButton.A);
        g.Step(30);
        Assert.Equal(FlowState.Playing, g.Flow.state);
        g.Pad(PadButton.Start);
        Assert.Equal(FlowState.ConfirmExit, g.Flow.state);
        Assert.Equal("ExitNoButton", g.FocusName);
    }

    [Fact]
    public void Leaving_is_asked_while_the_winning_knife_flies_and_the_question_closes_with_the_level()
    {
        using var g = new GameFixture();
        g.Step(30);
        g.TapKey();
        g.Step(30);
        // The score of 40 is a marker that must still be there at the end, after the win and the
        // return to the menu.
        g.Game.score = 40;
        g.Key(Key.Escape);
        Assert.True(g.Game.backKeyPanel!.ActiveSelf);
        // The last cut fills the bar while the question is open.
        g.Flow.CompleteLevel();
        // One frame lets the flow replace the question with the win panel. If both stayed open,
        // the focus could remain on the question's buttons.
        g.Step();
        Assert.False(g.Game.backKeyPanel.ActiveSelf);
        Assert.Equal(FlowState.LevelComplete, g.Flow.state);
        Assert.Equal("NextLevelButton", g.FocusName);
        g.Step(30);
        // Enter presses the focused next-level button, and the exit question must not reappear
        // once the menu is back.
        g.Key(Key.Enter);
        g.Step(60);
        Assert.Equal(FlowState.Menu, g.Flow.state);
        Assert.False(g.Game.backKeyPanel.ActiveSelf);
        Assert.Equal(40, g.Game.score);
    }
}
