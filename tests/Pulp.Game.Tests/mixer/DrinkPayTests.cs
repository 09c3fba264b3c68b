using System.Globalization;
using System.Text;
using Pulp.Game.Core;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Mixer;

/// <summary>Coins come from finished drinks only: each drink pays one burst, whatever happens to the level after it.</summary>
public class DrinkPayTests
{
    [Fact]
    public void Leaving_and_restarting_a_level_after_a_drink_pays_nothing_more()
    {
        // Three throws finish one drink (three coins: 1 + 2 + 3); then four rounds of leave through the exit dialog and
        // start again, each of which brings a new fruit while the drink is still shown.
        var script = new StringBuilder("74 key Space\n87 key Space\n116 key Space\n");
        for (int round = 0; round < 4; round++)
        {
            int at = 400 + 180 * round;
            script.Append(CultureInfo.InvariantCulture, $"{at} key Escape\n{at + 40} click ExitYesButton\n{at + 80} key Space\n");
        }
        using var g = new GameFixture(seed: 1, houseAdverts: true);
        g.Play(script.ToString(), 1400);

        Assert.Equal(1, g.Mixer.drinksServed);
        Assert.Equal(3, g.Progress.ReadInt(SavedProgressStore.LevelCoins, 0));
        Assert.Equal(6, g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0));
    }
}
