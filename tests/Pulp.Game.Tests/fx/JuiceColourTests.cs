/*
 * Serves two drinks of different juice colours and checks that the juice sprite is tinted while
 * the glass keeps its picture. ServeDrink feeds the mixer until a drink comes out, and the test
 * then reads the Drink and Juice objects.
 */
using Pulp.Engine.Rendering;
using Pulp.Game.Mixer;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Fx;

/// <summary>The drink's juice takes the colour of the fruit that made it; the glass stays the drink's own picture.</summary>
public class JuiceColourTests
{
    /// <summary>
    /// Both counters are read before feeding, since serving changes them. The extra frame after the
    /// count rises lets the drink's sprites catch up.
    /// </summary>
    private static void ServeDrink(GameFixture g, Color juice)
    {
        int served = g.Mixer.drinksServed;
        int needed = g.Mixer.piecesNeeded;
        for (int k = 0; k < needed; k++) MixPieces.Feed(g, juice);
        Assert.True(g.StepUntil(() => g.Mixer.drinksServed == served + 1, 2f), "no drink was served");
        g.Step();
    }

    [Fact]
    public void EachDrinkIsTheColourOfItsFruitsJuiceInItsOwnGlass()
    {
        using var g = new GameFixture();
        g.Step(5);
        g.TapKey();
        g.Step(5);
        var drink = g.Object("Drink");
        var juice = g.Object("Juice").GetComponent<SpriteRenderer>()!;

        var orange = Color.Hex("#ff9a1f");
        ServeDrink(g, orange);
        Assert.True(drink.ActiveSelf);
        Assert.Equal(orange, juice.Color);
        var glass = drink.GetComponent<SpriteRenderer>()!.Sprite!;
        // Glass and juice pictures are paired by index: glass 2 needs glasses/juice_2. A glass
        // missing from the list gives -1 and fails on the name.
        int index = Array.IndexOf(drink.GetComponent<RandomDrinkSprite>()!.DrinkGlass, glass);
        Assert.Equal("glasses/juice_" + index, juice.Sprite!.Name);

        var kiwi = Color.Hex("#8fd14f");
        ServeDrink(g, kiwi);
        Assert.Equal(kiwi, juice.Color);
        // The second drink changes the colour but not the glass.
        Assert.Same(glass, drink.GetComponent<SpriteRenderer>()!.Sprite);
    }
}
