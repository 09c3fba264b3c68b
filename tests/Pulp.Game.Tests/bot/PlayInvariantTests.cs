/*
 * Plants broken states in a running game and expects PlayInvariants to name them, then feeds it
 * lawful changes that must pass. Tests start from Playing, build a checker on the fixture's scene
 * and store, alter one of those by hand and read Check, which returns null while nothing is wrong.
 * The order matters: what is written before the checker is built belongs to its starting state,
 * and what is written after is a change it has to judge. The chaos test goes through the bot's run
 * instead, to see how a breach ends it.
 */
using Pulp.Engine.Ui;
using Pulp.Game.Bot;
using Pulp.Game.Core;
using Pulp.Game.Play;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Bot;

/// <summary>The chaos player's checks name a planted breach, and pass what ordinary play does.</summary>
public class PlayInvariantTests
{
    /// <summary>
    /// Five frames let the scene start, the key tap begins play, and half a second brings a waiting
    /// knife that the plants can alter. The caller owns the fixture and disposes it.
    /// </summary>
    private static GameFixture Playing()
    {
        var g = new GameFixture();
        g.Step(5);
        g.TapKey();
        g.StepSeconds(0.5f);
        return g;
    }

    /// <summary>
    /// Checks after each frame rather than once at the end, and stops at the first breach, so the
    /// text returned is the earliest one. Null means that no frame broke a rule.
    /// </summary>
    private static string? CheckAfter(GameFixture g, PlayInvariants checks, int frames)
    {
        string? breach = null;
        for (int i = 0; i < frames && breach == null; i++)
        {
            g.Step();
            breach = checks.Check();
        }
        return breach;
    }

    /// <summary>
    /// The first string picks the case in the switch below, so the two lists must stay in step. The
    /// second is a fragment of the breach text; the fruit entry leaves its numbers out because they
    /// depend on the fruit in play.
    /// </summary>
    public static TheoryData<string, string> Breaches => new()
    {
        { "complete and failed", "a completed level shows the fail panel" },
        { "two waiting knives", "2 knives wait at once" },
        { "knife locked for nothing", "the waiting knife stays locked" },
        { "coins from nowhere", "the balance moved by 7" },
        { "pieces past the fruit", "pieces in for a fruit of" },
        { "knife not owned", "knife 5 is selected but not owned" },
        { "knife hidden for nothing", "the waiting knife stays hidden" },
        { "a coin with no drink", "1 coins collected from 0 drinks" },
        { "two panels open to presses", "2 panels take presses at once" },
    };

    [Theory]
    [MemberData(nameof(Breaches))]
    public void A_planted_breach_is_named(string plant, string expected)
    {
        using var g = Playing();
        var checks = new PlayInvariants(g.Scene, g.Progress);
        // Clean frames come first, so a breach found later is due to the plant and not to the
        // starting state.
        Assert.Null(CheckAfter(g, checks, 5));
        switch (plant)
        {
            case "complete and failed":
                g.Game.levelCompletePanel!.SetActive(true);
                g.Game.failPanel!.SetActive(true);
                break;
            case "two waiting knives":
                g.Scene.Instantiate(g.WaitingKnife!.GameObject, KnifeScript.RestPosition, 0f);
                break;
            case "knife locked for nothing":
                g.WaitingKnife!.throwLocked = true;
                break;
            case "coins from nowhere":
                // The level coins stay as they were, so nothing accounts for the 7.
                g.Progress.WriteInt(SavedProgressStore.CoinBalance, g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0) + 7);
                break;
            case "pieces past the fruit":
                g.Mixer.piecesIn = g.Mixer.piecesNeeded + 1;
                break;
            case "a coin with no drink":
                g.Progress.WriteInt(SavedProgressStore.LevelCoins, 1);
                // The balance rises together with the level coins, which leaves the missing drink
                // as the thing to report and not an unexplained balance.
                g.Progress.WriteInt(SavedProgressStore.CoinBalance, g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0) + 1);
                break;
            case "knife hidden for nothing":
                g.WaitingKnife!.GetComponent<Pulp.Engine.Rendering.SpriteRenderer>()!.Enabled = false;
                break;
            case "knife not owned":
                g.Progress.WriteInt(SavedProgressStore.SelectedKnife, 5);
                break;
            case "two panels open to presses":
                g.Game.failPanel!.SetActive(true);
                g.Game.backKeyPanel!.SetActive(true);
                // These frames run without a check, so a breach can be reported only after the
                // dialog has been shrunk.
                g.Step(30);
                // A dialog that no longer covers the screen leaves the panel below open to presses.
                g.Game.backKeyPanel.GetComponent<UiRect>()!.Size = new System.Numerics.Vector2(10, 10);
                g.Game.backKeyPanel.GetChild(0).SetActive(false);
                break;
        }
        // Some breaches are about a state that stays, such as a locked or hidden knife, so the
        // checker gets up to 120 frames to report.
        var breach = CheckAfter(g, checks, 120);
        Assert.NotNull(breach);
        Assert.Contains(expected, breach);
    }

    /// <summary>
    /// The prices are negated because the change is added to the balance: 9000 falls by exactly one
    /// price between building the checker and the check.
    /// </summary>
    [Theory]
    [InlineData(-ButtonManagerPrices.Knife)]
    [InlineData(-ButtonManagerPrices.Skip)]
    public void Purchases_and_skips_explain_a_fall_of_the_balance(int change)
    {
        using var g = Playing();
        g.Progress.WriteInt(SavedProgressStore.CoinBalance, 9000);
        var checks = new PlayInvariants(g.Scene, g.Progress);
        g.Progress.WriteInt(SavedProgressStore.CoinBalance, 9000 + change);
        Assert.Null(checks.Check());
    }

    /// <summary>
    /// The checker sees one jump, balance 36 to 1 and level coins 8 to 1, because no check runs
    /// between the erase and the coin. It must accept the pair as an erase followed by a coin.
    /// </summary>
    [Fact]
    public void An_erase_with_a_coin_landing_in_the_same_frame_breaks_nothing()
    {
        using var g = Playing();
        g.Progress.WriteInt(SavedProgressStore.CoinBalance, 36);
        g.Progress.WriteInt(SavedProgressStore.LevelCoins, 8);
        var checks = new PlayInvariants(g.Scene, g.Progress);
        Assert.True(g.Progress.EraseAll());
        // The coin in flight reaches the counter after the erase, in the same frame.
        g.Progress.WriteInt(SavedProgressStore.LevelCoins, 1);
        g.Progress.WriteInt(SavedProgressStore.CoinBalance, 1);
        Assert.Null(checks.Check());
    }

    /// <summary>
    /// AfterFrame follows each step: true means the run goes on, false that it has ended. With 1000
    /// frames allowed, a stop after the second one can come only from the planted breach, and
    /// Breach must carry the number of that frame.
    /// </summary>
    [Fact]
    public void The_breach_line_names_the_seed_the_frame_and_the_invariant()
    {
        using var g = Playing();
        var run = GameBootstrap.EnableChaos(g.Runtime, 42, 1000);
        g.Step();
        Assert.True(run.AfterFrame());
        g.Game.levelCompletePanel!.SetActive(true);
        g.Game.failPanel!.SetActive(true);
        g.Step();
        Assert.False(run.AfterFrame());
        Assert.Equal($"chaos: seed 42 frame {g.Runtime.FrameNumber}: a completed level shows the fail panel", run.Breach);
    }

    /// <summary>
    /// Attribute arguments must be constants, so these forward the shop's own; a changed price
    /// reaches the test by itself.
    /// </summary>
    private static class ButtonManagerPrices
    {
        public const int Knife = Pulp.Game.Ui.ButtonManager.KnifePrice;
        public const int Skip = Pulp.Game.Ui.ButtonManager.SkipLevelPrice;
    }
}
