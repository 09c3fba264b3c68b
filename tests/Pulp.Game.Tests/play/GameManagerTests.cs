/*
 * Checks the game manager through a stepped game: advert banner renewal, the leave-game panel and
 * the score label. Each test builds its own fixture, advances it by frames or seconds, and reads
 * the recorded advert calls, panel state or label text. Nothing is shared between tests except the
 * expected pair of banner calls.
 */
using Pulp.Engine.Input;
using Pulp.Game.Play;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Play;

public class GameManagerTests
{
    private static readonly string[] BannerPair = { "DestroyBanner", "ShowBanner Bottom Standard" };

    private static List<string> BannerCalls(GameFixture g) =>
        g.Adverts.Calls.Where(c => c.Contains("Banner")).ToList();

    [Fact]
    public void BannerIsRenewedOnTheFirstFrameAndEverySixteenSeconds()
    {
        using var g = new GameFixture();
        Assert.Empty(BannerCalls(g));
        g.Step();
        Assert.Equal(BannerPair, BannerCalls(g));

        // Stopping 0.1 s short of the interval must add no calls; the next 0.2 s crosses it and
        // adds one pair, so the count goes 2, 4, then 6.
        g.StepSeconds(GameManager.BannerInterval - 0.1f);
        Assert.Equal(2, BannerCalls(g).Count);
        g.StepSeconds(0.2f);
        Assert.Equal(BannerPair.Concat(BannerPair), BannerCalls(g));
        g.StepSeconds(GameManager.BannerInterval);
        Assert.Equal(6, BannerCalls(g).Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackKeyAsksToLeaveOnlyDuringPlay(bool playing)
    {
        using var g = new GameFixture();
        g.Step(5);
        if (playing) g.TapKey();
        g.Key(Key.Escape);
        Assert.Equal(playing, g.Game.backKeyPanel!.ActiveSelf);
    }

    [Fact]
    public void ScoreLabelIsLeftAloneUntilTheFirstCut()
    {
        using var g = new GameFixture();
        // A marker text shows whether anything writes the label, which a comparison with "0" could
        // miss.
        g.Game.scoreText!.Text = "untouched";
        g.Step(30);
        g.TapKey();
        g.Step(30);
        Assert.Equal("untouched", g.Game.scoreText!.Text);

        CutBench.PlacePart(g, 0f, -0.5f);
        ThrowRange.HoldStill(g.Knife);
        g.Step();
        g.PressKeyOnce();
        Assert.Equal(1, CutBench.StepUntilScoreChanges(g));
        Assert.Equal("1", g.Game.scoreText!.Text);
    }
}
