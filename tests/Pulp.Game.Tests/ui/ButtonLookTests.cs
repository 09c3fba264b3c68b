/*
 * Separates how a button looks from what it does: LooksAvailable follows the coin balance or the
 * advert's readiness, while a click on a greyed button still runs its action and gets its answer.
 * The tests share a level failed with a chosen balance, then read the look, press the button and
 * check the outcome.
 */
using Pulp.Game.Core;
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Ui;

/// <summary>Buttons whose action can't happen now look greyed out, yet take the press and answer as before.</summary>
public class ButtonLookTests
{
    /// <summary>
    /// The balance is written to the store while the fixture is being built, so the scene starts
    /// with it. Play is begun before the fail panel is shown, and the caller owns the returned
    /// fixture and must dispose of it.
    /// </summary>
    private static GameFixture Failed(int balance)
    {
        var g = new GameFixture(seedStore: p =>
        {
            p.WriteInt(SavedProgressStore.FirstRunDone, 1);
            p.WriteInt(SavedProgressStore.CurrentLevel, 2);
            p.WriteInt(SavedProgressStore.CoinBalance, balance);
        });
        g.Step(5);
        g.TapKey();
        g.Step(5);
        g.Show(g.Game.failPanel!);
        return g;
    }

    private static LooksUnavailable Look(GameFixture g, string button) => g.Object(button).GetComponent<LooksUnavailable>()!;

    /// <summary>
    /// The two balances sit on either side of the price: 4999 is one coin short and 5000 is exactly
    /// enough, so the comparison has to include equality.
    /// </summary>
    [Theory]
    [InlineData(4999, false)]
    [InlineData(5000, true)]
    public void SkipLooksAvailableOnlyWithTheCoinsToPay(int balance, bool available)
    {
        using var g = Failed(balance);
        Assert.Equal(available, Look(g, "SkipLevelButton").LooksAvailable);
    }

    [Fact]
    public void AGreyedSkipStillAnswersWithTheRefusal()
    {
        using var g = Failed(100);
        g.Click("SkipLevelButton");
        g.Step();
        Assert.Equal(Pulp.Game.Ui.ButtonManager.NotEnoughCoinsForSkip, g.Scene.Find(Pulp.Game.Ui.ButtonManager.RewardStatusText)!.GetComponent<Pulp.Engine.Ui.UiText>()!.Text);
        Assert.True(g.Game.failPanel!.ActiveSelf);
        // A refusal must cost nothing: the 100 coins are still there and the panel stays open.
        Assert.Equal(100, g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0));
    }

    [Fact]
    public void ContinueGreysOutWhileNoAdvertIsReadyAndStillAsksForOne()
    {
        using var g = Failed(0);
        Assert.True(Look(g, "WatchVideoButton").LooksAvailable);
        // Readiness is changed with the panel already open, so the look has to be refreshed as the
        // scene steps and not just when the panel is shown.
        g.Adverts.IsRewardedReady = false;
        g.Step();
        Assert.False(Look(g, "WatchVideoButton").LooksAvailable);

        g.Click("WatchVideoButton");
        var ads = g.Scene.FindObjectOfType<Pulp.Game.Ads.AdvertController>()!;
        Assert.True(ads.rewardContinue, "the press still marks the reward it asks for");
        Assert.Equal(0, g.Adverts.Count("ShowRewarded"));

        g.Adverts.IsRewardedReady = true;
        g.Step();
        Assert.True(Look(g, "WatchVideoButton").LooksAvailable);
    }
}
