/*
 * Reads the warning text of the full-screen advert overlay on the real scene, using the game's own
 * advert service in place of the fake. Start waits until adverts are loaded, and each test then
 * shows one kind and compares the text. An empty text means no warning.
 */
using Pulp.Engine.Ui;
using Pulp.Game.Ads;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Ads;

/// <summary>The rewarded advert says, while its countdown runs, that closing it then forfeits the reward.</summary>
public class AdvertWarningTests
{
    private static (GameFixture Game, HouseAdvertService Ads) Start()
    {
        var g = new GameFixture(seed: 1, houseAdverts: true);
        // Interstitials take longer to load than rewarded adverts, so this one wait makes both
        // kinds ready.
        g.StepSeconds(HouseAdvertService.InterstitialLoadTime + 0.1f);
        return (g, g.House!);
    }

    private static string Warning(GameFixture g) => g.Object("AdWarning").GetComponent<UiText>()!.Text;

    [Fact]
    public void TheWarningShowsDuringTheRewardedCountdownOnly()
    {
        var (g, ads) = Start();
        using var _ = g;
        ads.ShowRewarded();
        g.Step();
        Assert.Equal(HouseAdvertOverlay.ForfeitWarning, Warning(g));
        // Samples the text about 0.3 s before the countdown ends, then about 0.2 s after it, which
        // leaves room for frame rounding on both sides.
        g.StepSeconds(HouseAdvertService.RewardedCountdown - 0.3f);
        Assert.Equal(HouseAdvertOverlay.ForfeitWarning, Warning(g));
        g.StepSeconds(0.5f);
        Assert.Equal("", Warning(g));
    }

    [Fact]
    public void AnInterstitialHasNothingToForfeit()
    {
        var (g, ads) = Start();
        using var _ = g;
        ads.ShowInterstitial();
        g.Step();
        Assert.Equal("", Warning(g));
    }
}
