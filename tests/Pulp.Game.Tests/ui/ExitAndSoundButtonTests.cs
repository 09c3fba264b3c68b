/*
 * These tests press buttons by name in a running game and check what play looks like afterwards.
 * The exit tests start from one helper, which brings the game into play, gives it a score and
 * progress, and opens the exit panel; No must keep that state and Yes must clear it. The sound
 * test starts from a fresh game and compares the listener, the runtime volume and the icon after
 * several clicks.
 */
using Pulp.Engine.Audio;
using Pulp.Engine.Ui;
using Pulp.Game.Content;
using Pulp.Game.Core;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Ui;

public class ExitAndSoundButtonTests
{
    /// <summary>
    /// Score 4 and progress 0.3 differ from the cleared values, so the tests can tell kept state
    /// from reset state.
    /// </summary>
    private static GameFixture AskedToLeave()
    {
        var g = new GameFixture();
        g.Step(5);
        g.TapKey();
        g.Step(20);
        g.Game.score = 4;
        g.Game.progressTarget = 0.3f;
        g.Show(g.Game.backKeyPanel!);
        return g;
    }

    [Fact]
    public void NoClosesTheWholeExitPanelAndPlayGoesOn()
    {
        using var g = AskedToLeave();
        var fruit = g.Game.currentFruit;
        g.Click("ExitNoButton");

        Assert.False(g.Game.backKeyPanel!.ActiveSelf);
        // The button's direct parent stays active while the panel is inactive, so the close must
        // act on the panel and not on that inner parent.
        Assert.True(g.Object("ExitNoButton").Parent!.ActiveSelf);
        Assert.Equal(1, g.Knife.gameStarted);
        Assert.Equal(1, g.PlayState);
        Assert.Same(fruit, g.Game.currentFruit);
        Assert.Equal(4, g.Game.score);
    }

    [Fact]
    public void YesClosesTheWholeExitPanelAndLeavesTheLevel()
    {
        using var g = AskedToLeave();
        g.Click("ExitYesButton");

        Assert.False(g.Game.backKeyPanel!.ActiveSelf);
        Assert.True(g.Object("ExitYesButton").Parent!.ActiveSelf);
        Assert.Equal(0, g.Knife.gameStarted);
        Assert.Equal(0, g.PlayState);
        Assert.Null(g.Game.currentFruit);
        Assert.Equal(0, g.Game.score);
        Assert.Equal("0", g.Game.scoreText!.Text);
        Assert.Equal(0f, g.Game.progressTarget);
        // The fallback of -1 makes a missing level entry fail instead of passing as level 1.
        Assert.Equal(1, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, -1));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void SoundButtonTogglesListenerVolumeAndIcon(int clicks, bool on)
    {
        using var g = new GameFixture();
        g.Step(30);
        // Sound starts on, so an odd number of clicks ends muted: one gives off, two on, three
        // off.
        for (int i = 0; i < clicks; i++) g.Click("SoundButton");

        var listener = g.Scene.MainCamera!.GetComponent<AudioListener>()!;
        Assert.Equal(on, listener.Enabled);
        Assert.Equal(on ? 1f : 0f, g.Runtime.ListenerVolume);
        var icon = g.Object("SoundButtonIcon").GetComponent<UiImage>()!;
        Assert.Same(Art.Get(on ? "ui/icon_sound_on" : "ui/icon_sound_off"), icon.Sprite);
    }
}
