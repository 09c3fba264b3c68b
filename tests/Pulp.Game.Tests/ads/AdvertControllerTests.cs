/*
 * Checks how the advert controller starts the service, survives a scene reload, pays rewards and
 * decides whether an interstitial may show. The tests press real panel buttons, then raise the
 * outcome of the rewarded advert through the fake service and read the controller's flags, the
 * stored coins and the recorded calls. The controller's state spans several steps: a button marks
 * which reward is wanted, the outcome settles it, and the next button that leaves the panel shows
 * or withholds an interstitial.
 */
using Pulp.Game.Ads;
using Pulp.Game.Core;
using Pulp.Game.Scenes;
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Ads;

public class AdvertControllerTests
{
    private static AdvertController Ads(GameFixture g) => g.Scene.FindObjectOfType<AdvertController>()!;

    /// <summary>
    /// Collects into a list rather than taking the first match, so a duplicate left by a reload
    /// would be noticed.
    /// </summary>
    private static List<AdvertController> AllAds(GameFixture g)
    {
        var all = new List<AdvertController>();
        g.Scene.FindObjectsOfType(all);
        return all;
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ServiceIsStartedOnlyWhenNotYetRunning(bool alreadyRunning, int calls)
    {
        // The scene is held back so that IsInitialized is set before the controller first looks at
        // it; with the default the controller would already have been created.
        using var g = new GameFixture(loadScene: false);
        g.Adverts.IsInitialized = alreadyRunning;
        g.Runtime.LoadScene(new MainScene());
        g.Step();
        Assert.Equal(calls, g.Adverts.Count("Initialize"));
    }

    [Fact]
    public void ReloadKeepsTheFirstControllerAndItsState()
    {
        using var g = new GameFixture();
        g.Step(5);
        var kept = Ads(g);
        // A changed flag marks this instance: finding it still false after the reload shows that
        // the state was kept, not rebuilt.
        kept.interstitialAllowed = false;

        g.Runtime.LoadScene(new MainScene());
        g.Step(5);

        var live = Assert.Single(AllAds(g));
        Assert.Same(kept, live);
        Assert.Same(kept, AdvertController.InstanceFor(g.Runtime));
        Assert.False(live.interstitialAllowed);
        // One call across two scene loads, since the fake reports itself initialized after the
        // first.
        Assert.Equal(1, g.Adverts.Count("Initialize"));
    }

    [Fact]
    public void ControllerHearsEachAdvertOnceAfterAReload()
    {
        using var g = new GameFixture(seedStore: p =>
        {
            p.WriteInt(SavedProgressStore.LevelCoins, 5);
            p.WriteInt(SavedProgressStore.CoinBalance, 100);
        });
        g.Step(5);
        g.Runtime.LoadScene(new MainScene());
        g.Step(5);
        var ads = Ads(g);
        // The request is set by hand instead of through the button, so only the handling of the
        // event is under test.
        ads.rewardDoubleCoins = true;
        ads.rewardRequester = g.Object("DoubleCoinsButton").GetComponent<ButtonManager>();

        g.Adverts.CompleteRewarded();

        // 100 coins plus twice the 5 level coins gives 110. The default of -1 keeps a missing
        // value from passing for a real balance.
        Assert.Equal(110, g.Progress.ReadInt(SavedProgressStore.CoinBalance, -1));
    }

    [Fact]
    public void CompletedDoubleCoinsRewardPaysOnceAndHoldsBackTheNextInterstitial()
    {
        using var g = new GameFixture(seedStore: p =>
        {
            p.WriteInt(SavedProgressStore.LevelCoins, 7);
            p.WriteInt(SavedProgressStore.CoinBalance, 100);
        });
        g.Step(5);
        g.TapKey();
        g.Step(5);
        g.Show(g.Game.levelCompletePanel!);
        g.Click("DoubleCoinsButton");
        var ads = Ads(g);
        Assert.True(ads.rewardDoubleCoins);

        g.Adverts.CompleteRewarded();
        // 100 plus twice the 7 level coins gives 114, and the request flag is cleared with the
        // payment.
        Assert.Equal(114, g.Progress.ReadInt(SavedProgressStore.CoinBalance, -1));
        Assert.False(ads.rewardDoubleCoins);
        Assert.False(ads.interstitialAllowed);
        // A second completion finds no open request, so the balance must stay at 114.
        g.Adverts.CompleteRewarded();
        Assert.Equal(114, g.Progress.ReadInt(SavedProgressStore.CoinBalance, -1));

        g.Click("NextLevelButton");
        Assert.Equal(0, g.Adverts.Count("ShowInterstitial"));
    }

    [Fact]
    public void SkippedRewardAllowsTheNextInterstitial()
    {
        using var g = new GameFixture();
        g.Step(5);
        g.TapKey();
        g.Step(5);
        var ads = Ads(g);
        // Starts from false so that the later true can only come from the skip.
        ads.interstitialAllowed = false;
        g.Show(g.Game.failPanel!);
        g.Click("WatchVideoButton");

        g.Adverts.SkipRewarded();
        Assert.True(ads.interstitialAllowed);
        Assert.True(g.Game.failPanel!.ActiveSelf);

        // Leaving the fail panel is where the permission regained by the skip takes effect, as one
        // interstitial.
        g.Click("NoThanksButton");
        Assert.Equal(1, g.Adverts.Count("ShowInterstitial"));
    }

    [Fact]
    public void NoRewardedAdvertReadyShowsNothingAndKeepsTheRequest()
    {
        using var g = new GameFixture();
        g.Step(5);
        g.TapKey();
        g.Step(5);
        // Must be set before the click, because readiness defaults to true in the fake and the
        // advert would be shown.
        g.Adverts.IsRewardedReady = false;
        g.Show(g.Game.failPanel!);
        g.Click("WatchVideoButton");

        var ads = Ads(g);
        Assert.Equal(0, g.Adverts.Count("ShowRewarded"));
        Assert.True(ads.rewardContinue);
        Assert.True(ads.interstitialAllowed);
        Assert.True(g.Game.failPanel!.ActiveSelf);

        // Asking again while nothing is ready must neither show an advert nor drop the pending
        // continue request.
        ads.ShowRewardedIfReady();
        Assert.Equal(0, g.Adverts.Count("ShowRewarded"));
        Assert.True(ads.rewardContinue);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 4)]
    public void DebugButtonsAreDrawnOnlyWhenAskedFor(bool debug, int buttons)
    {
        using var g = new GameFixture();
        Ads(g).showDebugButtons = debug;
        g.Step(2);
        Assert.Equal(buttons, g.Runtime.Gui.Buttons.Count);
    }

    [Fact]
    public void DebugInterstitialButtonShowsOneWhenClicked()
    {
        using var g = new GameFixture();
        Ads(g).showDebugButtons = true;
        // The buttons are listed only once frames have been drawn with the flag on, so the
        // rectangle cannot be read before stepping.
        g.Step(2);
        var (rect, _) = g.Runtime.Gui.Buttons.Single(b => b.Caption == "Interstitial");
        g.Tap(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        Assert.Equal(1, g.Adverts.Count("ShowInterstitial"));
    }
}
