/*
 * Each test puts the game into a failed level and then checks one way out of the fail panel:
 * restarting, paying to skip, or watching a video to continue. The shared helper seeds the saved
 * progress, starts play and leaves traces of a failure, so that a test can see which of them a
 * button clears. Button presses go through the fixture, while the fake advert service reports a
 * finished video when the test tells it to. Results are read from the saved progress, the scene
 * and the advert call counts.
 */
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Ads;
using Pulp.Game.Core;
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Ui;

public class FailPanelButtonTests
{
    /// <summary>
    /// The store is seeded before the game starts, then a key tap begins play. The hidden knife,
    /// the visible drink, score 5 and progress 0.4 are all set by hand, because the real failure
    /// sequence is not run here; each is a value that a restart or skip has to undo.
    /// </summary>
    private static GameFixture Failed(int level = 3, int levelCoins = 4, int balance = 0)
    {
        var g = new GameFixture(seedStore: p =>
        {
            p.WriteInt(SavedProgressStore.FirstRunDone, 1);
            p.WriteInt(SavedProgressStore.CurrentLevel, level);
            p.WriteInt(SavedProgressStore.LevelCoins, levelCoins);
            p.WriteInt(SavedProgressStore.CoinBalance, balance);
        });
        g.Step(5);
        g.TapKey();
        g.Step(20);
        g.Game.score = 5;
        // Setting the score field does not by itself prove the label changed, so the text is
        // refreshed to make the later check for "0" meaningful.
        g.Game.RefreshScoreText();
        g.Game.progressTarget = 0.4f;
        g.Knife.GetComponent<SpriteRenderer>()!.Enabled = false;
        g.Object(ButtonManager.DrinkName).SetActive(true);
        g.Show(g.Game.failPanel!);
        return g;
    }

    private static AdvertController Ads(GameFixture g) => g.Scene.FindObjectOfType<AdvertController>()!;

    private static UiText Status(GameFixture g) => g.Scene.Find(ButtonManager.RewardStatusText)!.GetComponent<UiText>()!;

    private static ButtonManager Handler(GameFixture g, string button) => g.Object(button).GetComponent<ButtonManager>()!;

    [Fact]
    public void NoThanksRestartsTheLevelFromTheMenu()
    {
        using var g = Failed(level: 3, levelCoins: 4);
        g.Click("NoThanksButton");

        Assert.False(g.Game.failPanel!.ActiveSelf);
        Assert.Equal(0, g.Game.score);
        Assert.Equal("0", g.Game.scoreText!.Text);
        Assert.Equal(0, g.PlayState);
        Assert.True(g.Knife.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(0, g.Knife.gameStarted);
        Assert.Null(g.Game.currentFruit);
        Assert.Equal(0f, g.Game.progressTarget);
        Assert.False(g.Object(ButtonManager.DrinkName).ActiveSelf);
        // A restart keeps both the level and the coins collected in it, whereas a skip sets the
        // level coins to 0.
        Assert.Equal(3, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, -1));
        Assert.Equal(4, g.Progress.ReadInt(SavedProgressStore.LevelCoins, -1));
        Assert.Equal(1, g.Adverts.Count("ShowInterstitial"));
        Assert.Empty(g.Analytics.Events);
    }

    [Fact]
    public void SkipWithEnoughCoinsPaysAndMovesOn()
    {
        // A balance equal to the price is the lowest that must be accepted, and it leaves exactly
        // 0.
        using var g = Failed(level: 3, balance: ButtonManager.SkipLevelPrice);
        g.Click("SkipLevelButton");

        Assert.Equal(0, g.Progress.ReadInt(SavedProgressStore.CoinBalance, -1));
        Assert.Equal(4, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, -1));
        Assert.Equal(0, g.Progress.ReadInt(SavedProgressStore.LevelCoins, -1));
        Assert.False(g.Game.failPanel!.ActiveSelf);
        Assert.True(g.Knife.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(0, g.Knife.gameStarted);
        Assert.Equal(0, g.PlayState);
        Assert.Null(g.Game.currentFruit);
        Assert.False(g.Object(ButtonManager.DrinkName).ActiveSelf);
    }

    [Fact]
    public void SkipWithoutEnoughCoinsOnlySaysSo()
    {
        // One coin below the price is the highest balance that must be refused.
        using var g = Failed(level: 3, levelCoins: 4, balance: ButtonManager.SkipLevelPrice - 1);
        // Comparing the whole store before and after shows that a refusal writes nothing, which
        // covers more than the balance and level entries.
        var before = g.Store.Snapshot();
        g.Click("SkipLevelButton");
        // The frame after the click matters: the advert status uses the same label and must not
        // overwrite the refusal at once.
        g.Step();

        Assert.Equal(ButtonManager.NotEnoughCoinsForSkip, Status(g).Text);
        Assert.Equal(before, g.Store.Snapshot());
        Assert.True(g.Game.failPanel!.ActiveSelf);
        Assert.Equal(1, g.Knife.gameStarted);
        Assert.Equal(1, g.PlayState);
        Assert.NotNull(g.Game.currentFruit);
        Assert.False(g.Knife.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(0, g.Adverts.Count("ShowInterstitial"));
    }

    [Fact]
    public void RefusalStaysReadableForAWhileThenTheAdvertStatusReturns()
    {
        using var g = Failed(balance: 10);
        g.Click("SkipLevelButton");
        // The refusal is still shown after one second and has given way to the advert status by
        // four seconds in total, so the hold time lies between those two points.
        g.StepSeconds(1f);
        Assert.Equal(ButtonManager.NotEnoughCoinsForSkip, Status(g).Text);
        g.StepSeconds(3f);
        Assert.Equal(ButtonManager.AdvertReady, Status(g).Text);
    }

    [Fact]
    public void RewardedSkipStillCostsTheFullPrice()
    {
        using var g = Failed(level: 3, balance: 6000);
        var ads = Ads(g);
        // The reward request is set up by hand instead of through a click, since the skip button
        // itself pays with coins. The requester is the handler that the finished video reports
        // back to.
        ads.rewardSkipLevel = true;
        ads.rewardRequester = Handler(g, "SkipLevelButton");

        g.Adverts.CompleteRewarded();

        // 6000 coins less the price of 5000 leaves 1000, so the video gives no discount.
        Assert.Equal(1000, g.Progress.ReadInt(SavedProgressStore.CoinBalance, -1));
        Assert.Equal(4, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, -1));
        Assert.False(ads.rewardSkipLevel);
    }

    [Fact]
    public void WatchVideoAsksForAContinueOnly()
    {
        using var g = Failed();
        var ads = Ads(g);
        // Two leftover requests are planted first, because a stale flag would grant the wrong
        // reward when the video ends.
        ads.rewardDoubleCoins = true;
        ads.rewardSkipLevel = true;
        g.Click("WatchVideoButton");

        Assert.True(ads.rewardContinue);
        Assert.False(ads.rewardDoubleCoins);
        Assert.False(ads.rewardSkipLevel);
        Assert.Same(Handler(g, "WatchVideoButton"), ads.rewardRequester);
        Assert.Equal(1, g.Adverts.Count("ShowRewarded"));
    }

    [Fact]
    public void CompletedVideoContinuesTheLevel()
    {
        using var g = Failed(level: 3);
        g.Click("WatchVideoButton");
        g.Adverts.CompleteRewarded();

        Assert.False(Ads(g).rewardContinue);
        Assert.False(g.Game.failPanel!.ActiveSelf);
        Assert.True(g.Knife.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(1, g.Knife.gameStarted);
        Assert.Equal(1, g.PlayState);
        // The score from before the failure survives, which separates continuing from restarting.
        Assert.Equal(5, g.Game.score);
        Assert.Equal(3, g.Progress.ReadInt(SavedProgressStore.CurrentLevel, -1));
    }

    [Theory]
    [InlineData(true, ButtonManager.AdvertReady)]
    [InlineData(false, ButtonManager.AdvertNotReady)]
    public void StatusLabelTellsWhetherAVideoIsReady(bool ready, string text)
    {
        using var g = Failed();
        g.Adverts.IsRewardedReady = ready;
        g.Step();
        Assert.Equal(text, Status(g).Text);
        // Flipping readiness in the same game shows that the label follows the service from frame
        // to frame and is not set once on opening.
        g.Adverts.IsRewardedReady = !ready;
        g.Step();
        Assert.NotEqual(text, Status(g).Text);
    }
}
