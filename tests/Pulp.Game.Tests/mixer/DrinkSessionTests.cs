using Pulp.Engine.Core;
using Pulp.Game.Core;
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Mixer;

/// <summary>Real play with Space taps: cut pieces find their way into the mixer until a drink is served.</summary>
public class DrinkSessionTests
{
    private sealed class PieceWatch
    {
        private readonly Dictionary<GameObject, float> _loose = new();
        public readonly List<float> Trips = new();

        public int StillLoose => _loose.Count;

        public void Look(GameFixture g)
        {
            foreach (var go in g.Scene.Objects)
                if (go.Tag is Tags.MixPiece or Tags.SplashPiece && go.Parent == null && !_loose.ContainsKey(go) && !go.IsDestroyed)
                    _loose[go] = g.Time;
            foreach (var (piece, since) in _loose.ToList())
            {
                if (!piece.IsDestroyed) continue;
                Trips.Add(g.Time - since);
                _loose.Remove(piece);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void EveryCutPieceReachesTheMixerUntilADrinkIsServed(int seed)
    {
        using var g = new GameFixture(seed: seed);
        var drink = g.Object(ButtonManager.DrinkName);
        var watch = new PieceWatch();
        g.Step(5);
        g.TapKey();
        for (int frame = 0; !drink.ActiveSelf && frame < 60 * 60; frame++)
        {
            if (frame % 30 == 0 && !g.Knife.throwLocked) g.TapKey();
            else g.Step();
            watch.Look(g);
        }
        Assert.True(drink.ActiveSelf, "no drink was served within a minute of play");

        for (int frame = 0; frame < 4 * 60; frame++)
        {
            g.Step();
            watch.Look(g);
        }

        Assert.Equal(0, watch.StillLoose);
        Assert.True(watch.Trips.Count >= 4);
        // Left halves drop into the mixer in about a second; right halves ride the chute across and take about two.
        Assert.All(watch.Trips, t => Assert.InRange(t, 0.1f, 2.5f));
    }
}
