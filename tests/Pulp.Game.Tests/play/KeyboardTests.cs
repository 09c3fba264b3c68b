/*
 * Drives the Escape, Delete and pad back inputs and checks which panel answers in each state of
 * the game. The tests press keys either through the fixture's helper or directly on the runtime's
 * input, then step frames so that panels can open or close. Erasing is judged by the store's
 * snapshot, and silence by the play count of the back button's sound.
 */
using Pulp.Engine.Animation;
using Pulp.Engine.Audio;
using Pulp.Engine.Input;
using Pulp.Game.Core;
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Play;

/// <summary>The keys the flow owns whatever buttons are shown: back closes the knife menu, Delete asks to erase saved progress.</summary>
public class KeyboardTests
{
    /// <summary>
    /// Hands the open fixture to the caller, which must dispose it.
    /// </summary>
    private static GameFixture WithKnifeMenuOpen()
    {
        var g = new GameFixture(seedStore: p => p.WriteInt(SavedProgressStore.CoinBalance, 300));
        g.Step(30);
        g.Click("KnifeMenuButton");
        g.Step(20);
        Assert.True(g.Object("KnifeMenu").ActiveSelf);
        return g;
    }

    [Fact]
    public void DeleteAsksAndYesErasesEverySavedValue()
    {
        // The seeded balance guarantees there is something to erase, so the empty snapshot at the
        // end means something.
        using var g = new GameFixture(seedStore: p => p.WriteInt(SavedProgressStore.CoinBalance, 300));
        g.Step(5);
        Assert.NotEmpty(g.Store.Snapshot());
        g.Key(Key.Delete);
        // The key alone erases nothing; only the click on yes does.
        Assert.NotEmpty(g.Store.Snapshot());
        g.Step(25);
        g.Click("EraseYesButton");
        Assert.Empty(g.Store.Snapshot());
    }

    [Fact]
    public void BackAndDeleteInOneFrameCloseTheKnifeMenuAndErase()
    {
        using var g = WithKnifeMenuOpen();
        var backSound = g.Object(ButtonManager.KnifeBackButton).GetComponent<AudioSource>()!;
        Assert.True(g.Flow.knifeMenuOpen);

        // Both keys go down before a single step, so the game sees them in the same frame.
        g.Runtime.Input.SetKey(Key.Escape, true);
        g.Runtime.Input.SetKey(Key.Delete, true);
        g.Step();
        g.Runtime.Input.SetKey(Key.Escape, false);
        g.Runtime.Input.SetKey(Key.Delete, false);

        Assert.False(g.Flow.knifeMenuOpen);
        Assert.Equal(1, backSound.PlayCount);
        // Closing is animated: the flow's flag drops at once while the object stays active, and
        // only after 25 more frames is it inactive.
        Assert.Equal("Closing", g.Object("KnifeMenu").GetComponent<Animator>()!.CurrentState);
        Assert.True(g.Object("EraseConfirmPanel").ActiveSelf);
        Assert.NotEmpty(g.Store.Snapshot());
        g.Step(25);
        Assert.False(g.Object("KnifeMenu").ActiveSelf);
        g.Click("EraseYesButton");
        Assert.Empty(g.Store.Snapshot());
    }

    [Fact]
    public void Back_in_the_menu_does_nothing_and_the_pad_back_button_asks_to_leave_during_play()
    {
        using var g = WithKnifeMenuOpen();
        var backSound = g.Object(ButtonManager.KnifeBackButton).GetComponent<AudioSource>()!;
        g.Click(ButtonManager.KnifeBackButton);
        Assert.False(g.Object("KnifeMenu").ActiveSelf);
        // Taken after the click on the button, so the later comparisons count only sounds caused
        // by the back inputs.
        int clicks = backSound.PlayCount;

        // Menu: nothing opens, nothing sounds.
        g.Key(Key.Escape);
        Assert.Equal(clicks, backSound.PlayCount);
        Assert.False(g.Game.backKeyPanel!.ActiveSelf);
        Assert.False(g.Object("KnifeMenu").ActiveSelf);

        g.TapKey();
        g.StepSeconds(1f);
        g.Runtime.Input.SetActionButton(InputAction.Back, true);
        g.Step();
        g.Runtime.Input.SetActionButton(InputAction.Back, false);
        g.Step();
        Assert.True(g.Game.backKeyPanel!.ActiveSelf);
        Assert.Equal(clicks, backSound.PlayCount);
    }
}
