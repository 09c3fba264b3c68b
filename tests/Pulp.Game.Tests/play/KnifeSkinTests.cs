/*
 * Checks which sprite the knife shows for a stored skin choice. The choice is either seeded before
 * the game starts, and then shown after the first frame, or written later and applied by calling
 * ApplySelectedSkin. A choice that has no entry in the skin list leaves the current sprite in
 * place.
 */
using Pulp.Engine.Rendering;
using Pulp.Game.Content;
using Pulp.Game.Core;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Play;

public class KnifeSkinTests
{
    private static Sprite? KnifeSprite(GameFixture g) => g.Knife.GetComponent<SpriteRenderer>()!.Sprite;

    [Theory]
    [InlineData(3, "knives/knife_3")]
    [InlineData(11, "knives/knife_11")]
    [InlineData(0, "knives/knife_0")]
    public void StoredChoiceShowsItsSkin(int selected, string art)
    {
        using var g = new GameFixture(seedStore: p => p.WriteInt(SavedProgressStore.SelectedKnife, selected));
        g.Step();
        Assert.Same(Art.Get(art), KnifeSprite(g));
    }

    /// <summary>
    /// Index 11 still has a skin, so 12 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void ChoiceOutsideTheListKeepsTheSprite(int selected)
    {
        using var g = new GameFixture(seedStore: p => p.WriteInt(SavedProgressStore.SelectedKnife, selected));
        g.Step();
        Assert.Same(Art.Get("knives/knife_0"), KnifeSprite(g));
    }

    [Fact]
    public void EmptySkinListKeepsTheSprite()
    {
        using var g = new GameFixture();
        g.Step();
        var before = KnifeSprite(g);
        // With no skins left, even the otherwise valid choice 3 is out of range.
        g.Knife.knifeSkins.Clear();
        g.Progress.WriteInt(SavedProgressStore.SelectedKnife, 3);
        g.Knife.ApplySelectedSkin();
        Assert.Same(before, KnifeSprite(g));
    }

    [Fact]
    public void ChangedChoiceAppliesOnRequest()
    {
        using var g = new GameFixture();
        g.Step();
        g.Progress.WriteInt(SavedProgressStore.SelectedKnife, 7);
        // Writing the choice does not change the picture until the skin is applied.
        Assert.Same(Art.Get("knives/knife_0"), KnifeSprite(g));
        g.Knife.ApplySelectedSkin();
        Assert.Same(g.Knife.knifeSkins[7], KnifeSprite(g));
        Assert.Equal("knives/knife_7", KnifeSprite(g)!.Name);
    }
}
