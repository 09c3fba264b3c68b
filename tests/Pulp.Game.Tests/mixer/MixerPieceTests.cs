/*
 * Feeds handmade pieces to the mixer of the full scene and follows a drink from the first counted
 * piece to the next fruit. Playing brings the game into a level with a fruit waiting. MixPieces
 * then drops or feeds pieces one at a time, and the tests read the mixer's counters, the indicator
 * lights, the knife's lock and the drink object. Completing a drink has two stages: the last piece
 * locks the knife and resets the count at once, while the drink and the next fruit follow after
 * DrinkDelay.
 */
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Game.Core;
using Pulp.Game.Mixer;
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Mixer;

/// <summary>The real mixer receiving pieces made by hand while a level is played.</summary>
public class MixerPieceTests
{
    private static GameFixture Playing()
    {
        var g = new GameFixture();
        g.Step(5);
        g.TapKey();
        g.Step(5);
        // At least two pieces are needed, so a test that feeds a single counted piece cannot
        // finish the drink by accident.
        Assert.InRange(g.Mixer.piecesNeeded, 2, 8);
        return g;
    }

    /// <summary>
    /// The indicators are reached by position, as the mixer's first child, and light up in child
    /// order.
    /// </summary>
    private static GameObject Indicators(GameFixture g) => g.Mixer.GameObject.GetChild(0);

    private static int LitCount(GameFixture g)
    {
        var holder = Indicators(g);
        int n = 0;
        for (int i = 0; i < holder.ChildCount; i++) if (holder.GetChild(i).ActiveSelf) n++;
        return n;
    }

    private static GameObject Drink(GameFixture g) => g.Object(ButtonManager.DrinkName);

    [Fact]
    public void EachCountedPieceLightsTheNextIndicatorInItsJuiceColour()
    {
        using var g = Playing();
        Assert.Equal(0, LitCount(g));
        int needed = g.Mixer.piecesNeeded;
        // Stops one short of the number needed, because the last piece would start the drink and
        // set the count back to 0.
        for (int k = 1; k < needed; k++)
        {
            MixPieces.Feed(g, MixPieces.Juice(k));
            Assert.Equal(k, g.Mixer.piecesIn);
            Assert.Equal(k, LitCount(g));
            // The k-th piece lights child k - 1: the first piece lights child 0 in its own colour.
            var light = Indicators(g).GetChild(k - 1);
            Assert.True(light.ActiveSelf);
            Assert.Equal(MixPieces.Juice(k), light.GetComponent<SpriteRenderer>()!.Color);
        }
        Assert.False(g.Knife.throwLocked);
    }

    [Fact]
    public void CountedPieceSplashesAtTheMixerMouth()
    {
        using var g = Playing();
        var piece = MixPieces.Drop(g, Tags.MixPiece, MixPieces.Juice(1));
        // The splash is fetched while it is still the piece's child; once the piece is destroyed
        // it can no longer be reached that way.
        var splash = piece.GetChild(0);
        Assert.True(g.StepUntil(() => piece.IsDestroyed, 0.5f));
        Assert.False(splash.IsDestroyed);
        // The splash has to be detached before the piece goes, or it would be destroyed along with
        // its parent.
        Assert.Null(splash.Parent);
        Assert.True(splash.ActiveSelf);
        Assert.Equal(MixerScript.MixSplashPosition, splash.Transform.Position);
        g.StepSeconds(MixerScript.SplashLife + 0.05f);
        Assert.True(splash.IsDestroyed);
    }

    [Fact]
    public void LastPieceMixesTheDrinkAndTheNextFruitComesAfterEightTenths()
    {
        using var g = Playing();
        var firstFruit = g.Game.currentFruit!;
        var mixerSound = g.Mixer.GetComponent<AudioSource>()!;
        int needed = g.Mixer.piecesNeeded;
        for (int k = 1; k < needed; k++) MixPieces.Feed(g, MixPieces.Juice(k));
        Assert.Equal(0, mixerSound.PlayCount);
        Assert.False(Drink(g).ActiveSelf);

        // This piece completes the fruit, so the lock, the sound and the reset count are checked
        // before any further step.
        MixPieces.Feed(g, MixPieces.Juice(needed));
        float mixedAt = g.Time;
        Assert.True(g.Knife.throwLocked);
        Assert.Equal(1, mixerSound.PlayCount);
        Assert.Equal(0, g.Mixer.piecesIn);

        while (g.Time - mixedAt < MixerScript.DrinkDelay - 0.05f) g.Step();
        Assert.True(g.Knife.throwLocked);
        // Just before the delay ends the old fruit is still current and the drink hidden, which
        // shows that both wait for the timer.
        Assert.Same(firstFruit, g.Game.currentFruit);
        Assert.False(Drink(g).ActiveSelf);

        while (g.Time - mixedAt < MixerScript.DrinkDelay + 0.05f) g.Step();
        Assert.False(g.Knife.throwLocked);
        Assert.True(firstFruit.IsDestroyed);
        Assert.NotNull(g.Game.currentFruit);
        Assert.NotSame(firstFruit, g.Game.currentFruit);
        // The number needed must be taken anew from the next fruit, since fruits may differ in
        // their parts.
        Assert.Equal(g.Game.currentFruit!.ChildCount, g.Mixer.piecesNeeded);
        Assert.True(Drink(g).ActiveSelf);
        Assert.Equal(0, LitCount(g));
    }

    [Fact]
    public void SplashPieceSplashesButNeverCounts()
    {
        using var g = Playing();
        MixPieces.Feed(g, MixPieces.Juice(1));
        var piece = MixPieces.Drop(g, Tags.SplashPiece, MixPieces.Juice(5));
        var splash = piece.GetChild(0);
        Assert.True(g.StepUntil(() => piece.IsDestroyed, 0.5f));

        // The count, the number of lights and the first light's colour stay as the counted piece
        // left them; the second piece only splashes, at a position of its own.
        Assert.Equal(1, g.Mixer.piecesIn);
        Assert.Equal(1, LitCount(g));
        Assert.Equal(MixPieces.Juice(1), Indicators(g).GetChild(0).GetComponent<SpriteRenderer>()!.Color);
        Assert.Null(splash.Parent);
        Assert.Equal(MixerScript.SplashOnlyPosition, splash.Transform.Position);
    }

    [Fact]
    public void OtherThingsInTheMixerAreIgnored()
    {
        using var g = Playing();
        // Dropped like a real piece, so its tag is what keeps the mixer from taking it.
        var thing = MixPieces.Drop(g, "Untagged", MixPieces.Juice(1));
        g.Step(10);
        Assert.False(thing.IsDestroyed);
        Assert.Equal(0, g.Mixer.piecesIn);
        Assert.Equal(0, LitCount(g));
    }

    [Fact]
    public void DrinkFinishedAfterLeavingPlayUnlocksButBringsNothing()
    {
        using var g = Playing();
        var fruit = g.Game.currentFruit!;
        int needed = g.Mixer.piecesNeeded;
        for (int k = 1; k <= needed; k++) MixPieces.Feed(g, MixPieces.Juice(k));
        Assert.True(g.Knife.throwLocked);
        // Leaves play through the animator state alone, without ResetMixer, so the pending drink
        // still runs out its delay.
        CameraParameters.Animator(g.Scene)!.SetInteger(CameraParameters.PlayState, 0);

        g.StepSeconds(MixerScript.DrinkDelay + 0.2f);

        // The unlock must happen even outside play, or the knife would stay locked when the player
        // returns; the new fruit and the drink are left out.
        Assert.False(g.Knife.throwLocked);
        Assert.Same(fruit, g.Game.currentFruit);
        Assert.False(fruit.IsDestroyed);
        Assert.False(Drink(g).ActiveSelf);
    }

    [Fact]
    public void ResettingTwiceIsTheSameAsOnce()
    {
        using var g = Playing();
        MixPieces.Feed(g, MixPieces.Juice(1));
        MixPieces.Feed(g, MixPieces.Juice(2));
        var fruit = g.Game.currentFruit!;

        g.Mixer.ResetMixer();
        // Captured as a tuple, so both resets are compared in a single assertion, down to the
        // fruit being null.
        var once = (g.Mixer.piecesIn, g.Mixer.piecesNeeded, g.Game.currentFruit, LitCount(g));
        g.Mixer.ResetMixer();
        var twice = (g.Mixer.piecesIn, g.Mixer.piecesNeeded, g.Game.currentFruit, LitCount(g));

        Assert.Equal((0, 0, (GameObject?)null, 0), once);
        Assert.Equal(once, twice);
        Assert.True(fruit.IsDestroyed);
        // A few more frames show that a reset does not bring a new fruit by itself.
        g.Step(5);
        Assert.Null(g.Game.currentFruit);
    }
}
