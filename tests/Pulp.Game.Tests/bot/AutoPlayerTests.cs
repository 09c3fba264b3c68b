/*
 * Lets the autoplayer run the real scene with the game's own adverts and judges it by stored
 * progress, panels seen and adverts watched. EnableAutoPlay attaches the bot to the runtime, and
 * from then on the tests mostly just step frames. Fixed seeds and the fixed time step keep these
 * long runs repeatable. Conditions that hold only briefly, such as a visible fail panel, are
 * gathered frame by frame into flags.
 */
using Pulp.Game.Bot;
using Pulp.Game.Core;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Bot;

/// <summary>The attract mode plays through the player's own input: it starts, throws, moves on and continues.</summary>
public class AutoPlayerTests
{
    [Fact]
    public void It_completes_a_level_through_the_next_level_button_and_continues_after_a_failed_throw()
    {
        using var g = new GameFixture(seed: 1, houseAdverts: true);
        var ads = g.House!;
        GameBootstrap.EnableAutoPlay(g.Runtime);
        // Enabling it twice is deliberate: the second call must not add another bot, which would
        // double the input.
        GameBootstrap.EnableAutoPlay(g.Runtime);
        var bots = new List<AutoPlayer>();
        g.Scene.FindObjectsOfType(bots);
        Assert.Single(bots);

        // Latches the fail panel, which is gone again by the time the level is finished; StepUntil
        // evaluates the lambda before each frame.
        bool sawFail = false;
        Assert.True(g.StepUntil(() =>
        {
            sawFail |= g.Game.failPanel!.ActiveSelf;
            return g.Progress.ReadInt(SavedProgressStore.CurrentLevel, 0) >= 2 && sawFail && ads.RewardedShows > 0;
        }, 120f), "within two minutes the autoplayer finished a level and watched an advert to continue");
        Assert.Single(g.Analytics.Events, e => e.Name == "level_complete_1");
        Assert.True(bots[0].Throws > 5);
    }

    [Theory]
    [InlineData("KnifeMenu")]
    [InlineData("ShopPanel")]
    [InlineData("ExitPanel")]
    public void It_leaves_any_panel_it_finds_and_plays_on(string panel)
    {
        using var g = new GameFixture(seed: 2, houseAdverts: true);
        GameBootstrap.EnableAutoPlay(g.Runtime);
        Assert.True(g.StepUntil(() => PlayView.IsPlaying(g.Scene), 10f));
        // Opens the panel directly, without its button, so the bot has to deal with one it did not
        // open itself.
        g.Object(panel).SetActive(true);
        g.Step();
        Assert.False(PlayView.IsPlaying(g.Scene));
        // Both conditions are needed, since the bot must close the panel and also get back into
        // play.
        Assert.True(g.StepUntil(() => PlayView.IsPlaying(g.Scene) && !g.Object(panel).ActiveSelf, 10f),
            $"the autoplayer left {panel} up or did not get back to play");
    }

    [Fact]
    public void From_a_fresh_store_it_completes_ten_levels_in_sixty_thousand_frames_without_a_breach()
    {
        using var g = new GameFixture(seed: 3, houseAdverts: true);
        GameBootstrap.EnableAutoPlay(g.Runtime);
        var checks = new PlayInvariants(g.Scene, g.Progress);
        // 60,000 frames at 1/60 s are 1,000 seconds of game time. The invariants are checked after
        // each frame, so a failure names the frame where the breach was first seen.
        for (int frame = 0; frame < 60000; frame++)
        {
            g.Step();
            var breach = checks.Check();
            Assert.True(breach == null, $"frame {g.Runtime.FrameNumber}: {breach}");
        }
        Assert.True(checks.LevelsCompleted >= 10, $"only {checks.LevelsCompleted} levels");
    }

    [Theory]
    [InlineData(PlayWith.Keyboard, 3)]
    [InlineData(PlayWith.Pad, 4)]
    public void With_the_keyboard_or_a_pad_alone_it_plays_every_panel_and_advert_through_the_focus(PlayWith device, int seed)
    {
        using var g = new GameFixture(seed: seed, houseAdverts: true);
        GameBootstrap.EnableAutoPlay(g.Runtime, device);
        bool pointerUsed = false;
        bool sawFail = false;
        for (int frame = 0; frame < 60000; frame++)
        {
            g.Step();
            // Collected on each frame because a press may last only one; a check at the end alone
            // would miss it.
            pointerUsed |= g.Runtime.Input.ScreenPointerDown;
            sawFail |= g.Game.failPanel!.ActiveSelf;
        }
        Assert.False(pointerUsed);
        Assert.True(sawFail);
        Assert.True(g.House!.RewardedShows > 0 && g.House.InterstitialShows > 0);
        // Finishing level 1 stores 2, so ten finished levels store at least 11.
        Assert.True(g.Progress.ReadInt(SavedProgressStore.CurrentLevel, 0) >= 11, "ten levels completed in 60,000 frames");
    }
}
