/*
 * Runs the game's own advert service against the scene it draws into, and separately checks the
 * analytics log written to disk. Start creates the fixture and steps one frame, after which time
 * is advanced by the service's own load and countdown constants, so the tests follow if those
 * change. Adverts are closed by clicking the overlay's button, and outcomes are read from events,
 * readiness flags and the objects present in the scene.
 */
using System.Text.Json;
using Pulp.Engine.Ui;
using Pulp.Game.Ads;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Ads;

/// <summary>The desktop's own adverts on the real scene: loading delays, the countdown and how a rewarded advert ends.</summary>
public class HouseAdvertTests
{
    private static (GameFixture Game, HouseAdvertService Ads) Start()
    {
        var g = new GameFixture(seed: 1, houseAdverts: true);
        g.Step();
        return (g, g.House!);
    }

    [Fact]
    public void Each_kind_becomes_ready_a_while_after_start_and_after_each_showing()
    {
        var (g, ads) = Start();
        using var _ = g;
        Assert.True(ads.IsInitialized, "the advert controller starts the service");
        Assert.False(ads.IsRewardedReady);
        g.StepSeconds(HouseAdvertService.RewardedLoadTime + 0.1f);
        Assert.True(ads.IsRewardedReady);
        Assert.False(ads.IsInterstitialReady);
        // Only the difference between the two load times is left to wait, since both kinds have
        // been loading since the start.
        g.StepSeconds(HouseAdvertService.InterstitialLoadTime - HouseAdvertService.RewardedLoadTime + 0.1f);
        Assert.True(ads.IsInterstitialReady);

        ads.ShowInterstitial();
        g.Step();
        Assert.False(ads.IsInterstitialReady);
        Assert.False(ads.IsRewardedReady, "nothing else shows over a full-screen advert");
        g.Click(HouseAdvertOverlay.CloseButtonName);
        Assert.Null(g.Scene.Find("AdFullScreen"));
        // The rewarded advert was only held back by the one on screen, so it is ready at once,
        // while the interstitial just used has to load again.
        Assert.True(ads.IsRewardedReady);
        Assert.False(ads.IsInterstitialReady);
        g.StepSeconds(HouseAdvertService.InterstitialLoadTime + 0.1f);
        Assert.True(ads.IsInterstitialReady);
    }

    /// <summary>
    /// One second falls short of the countdown and 0.2 s beyond it is past the end, so the two
    /// cases land on opposite sides of the limit.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(HouseAdvertService.RewardedCountdown + 0.2f, true)]
    public void A_rewarded_advert_closed_before_its_countdown_is_skipped_and_one_watched_to_the_end_completes(float watchSeconds, bool completed)
    {
        var (g, ads) = Start();
        using var _ = g;
        int done = 0, skipped = 0;
        // Both events are counted, so a close that raised the wrong one, both or the same one
        // twice would fail.
        ads.RewardedCompleted += (_, _) => done++;
        ads.RewardedSkipped += (_, _) => skipped++;
        g.StepSeconds(HouseAdvertService.RewardedLoadTime + 0.1f);
        ads.ShowRewarded();
        g.Step();
        Assert.NotNull(g.Scene.Find(HouseAdvertOverlay.CloseButtonName));
        g.StepSeconds(watchSeconds);
        g.Click(HouseAdvertOverlay.CloseButtonName);
        Assert.Equal(completed ? 1 : 0, done);
        Assert.Equal(completed ? 0 : 1, skipped);
        Assert.Equal(1, ads.RewardedShows);
    }

    /// <summary>
    /// The last number is the banner's upper edge: a 50-pixel banner at the bottom starts at 910
    /// and ends at 960, while a top banner starts at 0. Both are centred on x = 270.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.Bottom, BannerSize.Standard, 320, 50, 910)]
    [InlineData(BannerPosition.Top, BannerSize.FullWidth, 540, 84, 0)]
    public void Banners_sit_at_their_edge_in_their_size(BannerPosition position, BannerSize size, float w, float h, float top)
    {
        var (g, ads) = Start();
        using var _ = g;
        ads.ShowBanner(position, size);
        g.Step();
        var rect = g.Scene.Find("AdBanner")!.GetComponent<UiRect>()!.CanvasRect;
        Assert.Equal(w, rect.Width, 0.01f);
        Assert.Equal(h, rect.Height, 0.01f);
        Assert.Equal(top, rect.Y, 0.01f);
        Assert.Equal(270f, rect.Center.X, 0.01f);
        ads.HideBanner();
        // Find sees active objects only, so null means the banner is no longer showing, whether it
        // was removed or just deactivated.
        Assert.Null(g.Scene.Find("AdBanner"));
    }

    [Fact]
    public void The_banner_refresh_puts_a_standard_banner_at_the_bottom_from_the_first_frame()
    {
        // No banner is requested here; the one found after the single frame in Start comes from
        // the scene itself.
        var (g, _) = Start();
        using var __ = g;
        var banner = g.Scene.Find("AdBanner");
        Assert.NotNull(banner);
        Assert.Equal(910f, banner!.GetComponent<UiRect>()!.CanvasRect.Y, 0.01f);
    }

    [Fact]
    public void Analytics_events_are_appended_as_one_json_line_each()
    {
        // A fresh GUID gives each run its own folder, so earlier or parallel runs cannot add lines
        // to the count.
        var dir = Path.Combine(Path.GetTempPath(), "pulp-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            var service = new JsonlAnalyticsService(Path.Combine(dir, "analytics.jsonl"));
            JsonlAnalyticsService.Prepare(); // compiles the writing ahead; it must send nothing
            Assert.False(File.Exists(service.FilePath));
            for (int level = 1; level <= 2; level++)
            {
                var e = new AnalyticsEvent("level_complete_" + level);
                e.SetPredefinedText("level_complete_" + level);
                // The embedded quotes would break the line as JSON if they were written without
                // escaping.
                e.AddCustomPair("game", "pulp \"quoted\"");
                service.SendEvent(e);
            }
            var lines = File.ReadAllLines(service.FilePath);
            Assert.Equal(2, lines.Length);
            // Parsing the second line alone shows that the later event was appended whole and did
            // not replace the first.
            using var second = JsonDocument.Parse(lines[1]);
            Assert.Equal("level_complete_2", second.RootElement.GetProperty("name").GetString());
            Assert.Equal("level_complete_2", second.RootElement.GetProperty("predefined").GetString());
            Assert.Equal("pulp \"quoted\"", second.RootElement.GetProperty("custom").GetProperty("game").GetString());
        }
        finally
        {
            // The folder may not exist if the test failed before the first write, and deleting a
            // missing folder would throw and hide that failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
