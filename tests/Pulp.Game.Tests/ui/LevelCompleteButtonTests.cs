/*
 * The tests open the level-complete panel on a game whose saved level and coins are seeded, press
 * one of its buttons, and check the saved progress, adverts and analytics. Next level raises the
 * stored level, clears the level's state and may show an interstitial or send a milestone event.
 * Double coins depends on a rewarded video, so its payment is checked both before and after the
 * video is reported as finished.
 */
using System.Globalization;
using Pulp.Game.Core;
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Ui;

public class LevelCompleteButtonTests
{
    /// <summary>
    /// The panel is opened directly instead of by filling the glass, so the state a finished level
    /// would leave is set by hand. The double-coins button is hidden and the drink shown, the
    /// opposite of what the next level needs, so that a reset can be seen.
    /// </summary>
    private static GameFixture CompletedLevel(int level, int levelCoins = 5)
    {
        var g = new GameFixture(seedStore: p =>
        {
            p.WriteInt(SavedProgressStore.FirstRunDone, 1);
            p.WriteInt(SavedProgressStore.CurrentLevel, level);
            p.WriteInt(SavedProgressStore.LevelCoins, levelCoins);
        });
        g.Step(5);
        g.TapKey();
        g.Step(20);
        g.Object("DoubleCoinsButton").SetActive(false);
        g.Object(ButtonManager.DrinkName).SetActive(true);
        // The target lies above zero, so the later check for 0 proves that it was cleared.
        g.Game.progressTarget = 1.02f;
        g.Show(g.Game.levelCompletePanel!);
        return g;
    }

    [Fact]
    public void NextLevelMovesOnAndGoesBackToTheMenu()
    {
        using var g = CompletedLevel(3);
        g.Click("NextLevelButton");

        Assert.False(g.Game.levelCompletePanel!.ActiveSelf);
        Assert.False(g.Object(ButtonManager.DrinkName).ActiveSelf);
        // The button returns for the next level, even if it was hidden in this one.
        Assert.True(g.Object("DoubleCoinsButton").ActiveSelf);
        Assert.Null(g.Game.currentFruit);
        Assert.Equal(0, g.Mixer.piecesIn);
        Assert.Equal(0, g.Knife.gameStarted);
        Assert.Equal(0, g.PlayState);
        Assert.Equal(4, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, -1));
        // The level's coins go back to 0 for the new level.
        Assert.Equal(0, g.Progress.ReadInt(SavedProgressStore.LevelCoins, -1));
        Assert.Equal(0f, g.Game.progressTarget);
        Assert.Equal("LEVEL 4", g.Game.levelText!.Text);
        Assert.Equal(1, g.Adverts.Count("ShowInterstitial"));
    }

    /// <summary>
    /// An interstitial needs both conditions; each of the last two rows turns one of them off and
    /// expects no advert.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void NextLevelShowsAnInterstitialWhenOneIsReadyAndAllowed(bool ready, bool allowed, int shown)
    {
        using var g = CompletedLevel(2);
        g.Adverts.IsInterstitialReady = ready;
        g.Scene.FindObjectOfType<Pulp.Game.Ads.AdvertController>()!.interstitialAllowed = allowed;
        g.Click("NextLevelButton");
        Assert.Equal(shown, g.Adverts.Count("ShowInterstitial"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(18)]
    [InlineData(30)]
    [InlineData(45)]
    [InlineData(100)]
    [InlineData(150)]
    [InlineData(350)]
    [InlineData(400)]
    [InlineData(450)]
    [InlineData(500)]
    [InlineData(550)]
    [InlineData(600)]
    [InlineData(650)]
    [InlineData(700)]
    [InlineData(750)]
    [InlineData(800)]
    [InlineData(1500)]
    public void CompletingAMilestoneLevelSendsOneEvent(int level)
    {
        // The seeded level is the one being completed, so the event carries that number while the
        // store already holds the next one.
        using var g = CompletedLevel(level);
        g.Click("NextLevelButton");

        // Single fails on no event as well as on two, so a repeated send is caught too.
        var e = Assert.Single(g.Analytics.Events);
        Assert.Equal(ButtonManager.MilestonePrefix + level, e.Name);
        Assert.EndsWith(level.ToString(CultureInfo.InvariantCulture), e.Name);
        Assert.Equal(e.Name, e.PredefinedText);
        var pair = Assert.Single(e.CustomPairs);
        Assert.Equal(ButtonManager.MilestoneKey, pair.Key);
        Assert.Equal(ButtonManager.MilestoneValue, pair.Value);
        Assert.Equal(level + 1, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, -1));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(46)]
    [InlineData(99)]
    [InlineData(200)]
    [InlineData(250)]
    [InlineData(300)]
    [InlineData(850)]
    [InlineData(1501)]
    public void OtherLevelsSendNoEvent(int level)
    {
        // The list has near misses such as 46, 99 and 1501, and round numbers such as 200, 250 and
        // 300, so the milestones cannot be reduced to a simple step of 50 or 100. The level still
        // moves on.
        using var g = CompletedLevel(level);
        g.Click("NextLevelButton");
        Assert.Empty(g.Analytics.Events);
        Assert.Equal(level + 1, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, -1));
    }

    [Fact]
    public void MilestoneEventIsForTheLevelJustCompleted()
    {
        using var g = CompletedLevel(45);
        g.Click("NextLevelButton");
        // The name is spelled out here, while the test above builds it from the same prefix
        // constant as the game and would not notice that prefix changing.
        Assert.Equal("level_complete_45", Assert.Single(g.Analytics.Events).Name);
        Assert.Equal(46, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, -1));
    }

    /// <summary>
    /// The expected balance is the old one plus twice the level's coins: 100 + 2 × 7 = 114. With no
    /// level coins the balance stays at 100, and an empty balance with 3 coins gives 6.
    /// </summary>
    [Theory]
    [InlineData(7, 100, 114)]
    [InlineData(0, 100, 100)]
    [InlineData(3, 0, 6)]
    public void DoubleCoinsAfterTheVideoAddsTheLevelsCoinsAgainTwice(int levelCoins, int balance, int expected)
    {
        using var g = CompletedLevel(2, levelCoins);
        // The helper hid this button, so it has to be shown again before it can be clicked.
        g.Object("DoubleCoinsButton").SetActive(true);
        g.Progress.WriteInt(SavedProgressStore.CoinBalance, balance);
        g.Step();
        g.Click("DoubleCoinsButton");
        Assert.Equal(1, g.Adverts.Count("ShowRewarded"));
        // Asking for the video pays nothing yet; coins come when it is completed.
        Assert.Equal(balance, g.Progress.ReadInt(SavedProgressStore.CoinBalance, -1));

        g.Adverts.CompleteRewarded();

        Assert.Equal(expected, g.Progress.ReadInt(SavedProgressStore.CoinBalance, -1));
        // The level's own count is left as it was, and hiding the button keeps the reward from
        // being asked for twice on this panel.
        Assert.Equal(levelCoins, g.Progress.ReadInt(SavedProgressStore.LevelCoins, -1));
        Assert.False(g.Object("DoubleCoinsButton").ActiveSelf);
        Assert.True(g.Game.levelCompletePanel!.ActiveSelf);
    }
}
