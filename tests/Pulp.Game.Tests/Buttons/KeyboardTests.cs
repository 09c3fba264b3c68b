/*
 * Drives the real main scene headlessly with injected keys and reads the outcome from the store
 * snapshot, the button handler's flag, a sound's play count and the menu's animator. Each test
 * seeds a coin balance before the scene loads, so an empty snapshot later means something was
 * removed. WithKnifeMenuOpen returns a running fixture, and the test that calls it must dispose
 * it.
 */
using Pulp.Engine.Animation;
using Pulp.Engine.Audio;
using Pulp.Engine.Input;
using Pulp.Game.Core;
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Buttons;

/// <summary>The keys every button handler watches: back closes the knife menu, Delete erases saved progress.</summary>
public class KeyboardTests
{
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
    public void DeleteErasesEverySavedValue()
    {
        using var g = new GameFixture(seedStore: p => p.WriteInt(SavedProgressStore.CoinBalance, 300));
        g.Step(5);
        Assert.NotEmpty(g.Store.Snapshot());
        g.Key(Key.Delete);
        Assert.Empty(g.Store.Snapshot());
    }

    [Fact]
    public void BackAndDeleteInOneFrameCloseTheKnifeMenuAndErase()
    {
        using var g = WithKnifeMenuOpen();
        var opener = g.Object("KnifeMenuButton").GetComponent<ButtonManager>()!;
        var backSound = g.Object(ButtonManager.KnifeBackButton).GetComponent<AudioSource>()!;
        Assert.True(opener.knifeMenuOpen);

        // Both keys go down before a single step, so the handlers see them in the same frame; two
        // calls to Key would spread them over separate frames.
        g.Runtime.Input.SetKey(Key.Escape, true);
        g.Runtime.Input.SetKey(Key.Delete, true);
        g.Step();
        g.Runtime.Input.SetKey(Key.Escape, false);
        g.Runtime.Input.SetKey(Key.Delete, false);

        Assert.False(opener.knifeMenuOpen);
        Assert.Equal(1, backSound.PlayCount);
        Assert.Equal("Closing", g.Object("KnifeMenu").GetComponent<Animator>()!.CurrentState);
        Assert.Empty(g.Store.Snapshot());
        // Closing is an animation state, so the menu is checked as inactive only after 20 more
        // frames, a third of a second.
        g.Step(20);
        Assert.False(g.Object("KnifeMenu").ActiveSelf);
    }
}
