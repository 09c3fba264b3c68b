using Pulp.Engine.Ui;
using Pulp.Game.Core;
using Pulp.Game.Play;
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Ui;

/// <summary>The level title card: slides through when play starts on a level and never holds up a throw.</summary>
public class LevelTitleTests
{
    private static LevelTitle Title(GameFixture g) => g.Object("LevelTitle").GetComponent<LevelTitle>()!;

    private static GameFixture AtLevel(int level) => new(seedStore: p =>
    {
        p.WriteInt(SavedProgressStore.FirstRunDone, 1);
        p.WriteInt(SavedProgressStore.CurrentLevel, level);
    });

    [Fact]
    public void CardNamesTheLevelWhenPlayStartsAndLeavesAfterItsTime()
    {
        using var g = AtLevel(7);
        g.StepSeconds(2f);
        Assert.False(Title(g).Showing, "no card in the menu");

        g.TapKey();
        Assert.True(Title(g).Showing);
        Assert.Equal(GameManager.LevelPrefix + "7", Title(g).text!.Text);

        g.StepSeconds(LevelTitle.Duration - 0.1f);
        Assert.True(Title(g).Showing);
        g.StepSeconds(0.2f);
        Assert.False(Title(g).Showing);
        g.StepSeconds(3f);
        Assert.False(Title(g).Showing, "once per start of play");
    }

    [Fact]
    public void TapsWhileTheCardShowsStillThrow()
    {
        using var g = AtLevel(2);
        g.Step(5);
        g.TapKey();
        // Once the menu has faded away (its buttons take presses while it fades).
        g.StepSeconds(0.4f);
        Assert.True(Title(g).Showing);
        var waiting = g.Knife;
        // A real pointer press over the card, where it sits on screen.
        var rect = g.Object("LevelTitle").GetComponent<UiRect>()!.CanvasRect;
        g.Tap(rect.Center.X, rect.Center.Y);
        Assert.True(waiting.thrown);
    }

    [Fact]
    public void CardComesBackWhenTheLevelIsStartedAgain()
    {
        using var g = AtLevel(3);
        g.Step(5);
        g.TapKey();
        g.StepSeconds(LevelTitle.Duration + 0.2f);
        Assert.False(Title(g).Showing);

        g.Show(g.Game.backKeyPanel!);
        g.Click("ExitYesButton");
        g.Step(30);
        g.TapKey();
        Assert.True(Title(g).Showing);
        Assert.Equal(GameManager.LevelPrefix + "3", Title(g).text!.Text);
    }
}
