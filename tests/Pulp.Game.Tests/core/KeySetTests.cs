using Pulp.Game.Core;
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Core;

/// <summary>The store command only takes the game's own keys, so the key list must follow the shop in the scene.</summary>
public class KeySetTests
{
    [Fact]
    public void EveryKnifeTileAndSkinHasItsKeyAndNoKeyIsLeftOver()
    {
        using var g = new GameFixture();
        var tiles = g.Scene.Objects.Where(o => o.GetComponent<KnifeSel>() != null).Select(o => o.Name).Distinct().ToArray();

        Assert.Equal(SavedProgressStore.KnifeCount, tiles.Length);
        Assert.Equal(SavedProgressStore.KnifeCount, g.Knife.knifeSkins.Count);
        foreach (string tile in tiles)
            Assert.True(SavedProgressStore.IsKey(g.Progress.KnifeUnlocked(tile)), tile);
        var expected = new List<string>
        {
            SavedProgressStore.CurrentLevel, SavedProgressStore.CoinBalance, SavedProgressStore.LevelCoins,
            SavedProgressStore.FirstRunDone, SavedProgressStore.SelectedKnife, SavedProgressStore.TutorialDone,
        };
        expected.AddRange(tiles.Select(t => g.Progress.KnifeUnlocked(t)).Order(StringComparer.Ordinal));
        Assert.Equal(expected.Order(StringComparer.Ordinal), SavedProgressStore.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void EveryKeyThePlayedGameSavedIsOneTheStoreCommandTakes()
    {
        // Any key the game writes must be reachable from outside, or the store command refuses to show or mend it.
        using var g = new GameFixture(seed: 3);
        g.Tap();
        for (int i = 0; i < 12; i++)
        {
            g.StepSeconds(0.6f);
            g.Tap();
        }
        g.StepSeconds(3f);

        var saved = g.Store.Snapshot().Select(kv => kv.Key).ToArray();
        Assert.Contains(SavedProgressStore.TutorialDone, saved);
        foreach (string key in saved)
            Assert.True(SavedProgressStore.IsKey(key), key);
    }
}
