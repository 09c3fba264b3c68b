/*
 * The tests open the knife menu by its button and then press tiles, checking that several views of
 * one purchase agree: the saved progress, the tile's tint, label and outline, the large preview
 * and the knife used in play. A helper seeds coins and ownership before the game starts, because
 * the menu takes its first look from what is stored. Small readers find the parts of a tile by
 * their place in the scene tree, so a change in that layout breaks them first. The last tests
 * cover closing by button and by key.
 */
using System.Globalization;
using System.Numerics;
using Pulp.Engine.Animation;
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Input;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Content;
using Pulp.Game.Core;
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Ui;

/// <summary>The knife menu opened from the main menu: tiles, purchases, choosing and closing.</summary>
public class KnifeShopTests
{
    /// <summary>
    /// A tile's knife is drawn with white when owned and with black when locked, so the tint tells
    /// the two states apart.
    /// </summary>
    private static readonly Color White = new(1f, 1f, 1f, 1f);
    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    private static GameFixture Opened(int balance = 0, Action<SavedProgressStore>? extra = null)
    {
        var g = new GameFixture(seedStore: p =>
        {
            // A zero balance is left unwritten, so those tests also cover a store without a coin
            // entry.
            if (balance != 0) p.WriteInt(SavedProgressStore.CoinBalance, balance);
            extra?.Invoke(p);
        });
        g.Step(30);
        g.Click("KnifeMenuButton");
        // The wait lets the menu finish opening before a test presses a tile.
        g.Step(30);
        return g;
    }

    private static GameObject Grid(GameFixture g) => g.Object("Grid");

    private static GameObject Tile(GameFixture g, int n) => Grid(g).GetChild(n);

    /// <summary>
    /// The knife picture must be the tile's first child; the same object also carries the sound
    /// played on a refusal.
    /// </summary>
    private static UiImage TileKnife(GameFixture g, int n) => Tile(g, n).GetChild(0).GetComponent<UiImage>()!;

    private static string TileText(GameFixture g, int n) => Tile(g, n).GetComponentInChildren<UiText>()!.Text;

    private static bool Outlined(GameFixture g, int n) => Tile(g, n).GetComponent<UiOutline>()!.Enabled;

    private static Sprite? Preview(GameFixture g) => g.Object("Preview").GetComponent<UiImage>()!.Sprite;

    private static Sprite? KnifeSprite(GameFixture g) => g.Knife.GetComponent<SpriteRenderer>()!.Sprite;

    private static string Message(GameFixture g) => g.Object("Message").GetComponent<UiText>()!.Text;

    private static int Balance(GameFixture g) => g.Progress.ReadInt(SavedProgressStore.CoinBalance, 0);

    /// <summary>
    /// Tiles are named by their index, so tile 5 is clicked as "5". The invariant culture keeps
    /// that name independent of the machine's settings.
    /// </summary>
    private static void Press(GameFixture g, int tile) => g.Click(tile.ToString(CultureInfo.InvariantCulture));

    private static void AssertOnlyOutlined(GameFixture g, int selected)
    {
        // All twelve tiles are checked, which also catches an old outline left on after a new
        // choice.
        for (int i = 0; i < 12; i++) Assert.Equal(i == selected, Outlined(g, i));
    }

    [Fact]
    public void MenuHoldsTwelveKnifeTiles()
    {
        using var g = Opened();
        Assert.Equal(12, Grid(g).ChildCount);
        for (int i = 0; i < 12; i++)
        {
            Assert.Equal(i.ToString(CultureInfo.InvariantCulture), Tile(g, i).Name);
            Assert.NotNull(Tile(g, i).GetComponent<KnifeSel>());
            Assert.Same(Art.Get("knives/knife_" + i), TileKnife(g, i).Sprite);
        }
    }

    [Fact]
    public void FirstOpeningOwnsAndSelectsTheFirstKnife()
    {
        using var g = Opened();
        // The fallback is 0, so a 1 here means that opening the menu really stored ownership of
        // the first knife.
        Assert.Equal(1, g.Progress.ReadInt(g.Progress.KnifeUnlocked("0"), 0));
        AssertOnlyOutlined(g, 0);
        Assert.Equal(White, TileKnife(g, 0).Color);
        Assert.Equal(ButtonManager.OwnedText, TileText(g, 0));
        Assert.Same(Art.Get("knives/knife_0"), Preview(g));
        for (int i = 1; i < 12; i++)
        {
            Assert.Equal(Black, TileKnife(g, i).Color);
            // The price is written out as text, so a change to the knife price has to be made here
            // too.
            Assert.Equal("2500", TileText(g, i));
        }
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(3, ButtonManager.KnifePrice - 1)]
    public void LockedKnifeWithoutEnoughCoinsIsRefused(int tile, int balance)
    {
        // The two cases are an empty purse with no stored balance and a balance one coin short,
        // the highest that must be refused.
        using var g = Opened(balance);
        // The source is fetched before the press, and its count of 1 afterwards shows the refusal
        // sound played once.
        var refuse = Tile(g, tile).GetChild(0).GetComponent<AudioSource>()!;
        Press(g, tile);

        Assert.Equal(ButtonManager.NotEnoughCoinsForKnife, Message(g));
        Assert.Equal(balance, Balance(g));
        Assert.Equal(0, g.Progress.ReadInt(g.Progress.KnifeUnlocked(tile.ToString(CultureInfo.InvariantCulture)), 0));
        // The selection must stay on knife 0; the fallback of 0 accepts an entry that was not
        // written as well.
        Assert.Equal(0, g.Progress.ReadInt(SavedProgressStore.SelectedKnife, 0));
        Assert.Equal(1, refuse.PlayCount);
        AssertOnlyOutlined(g, 0);
        Assert.Equal(Black, TileKnife(g, tile).Color);
        Assert.False(g.Object("PurchaseEffect").ActiveSelf);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    public void BuyingAKnifePaysOwnsSelectsAndShowsIt(int tile)
    {
        // The balance equals the price exactly, so the purchase must succeed and leave 0.
        using var g = Opened(ButtonManager.KnifePrice);
        var centre = Tile(g, tile).GetComponent<UiRect>()!.CanvasRect.Center;
        Press(g, tile);

        Assert.Equal(0, Balance(g));
        Assert.Equal(1, g.Progress.ReadInt(g.Progress.KnifeUnlocked(tile.ToString(CultureInfo.InvariantCulture)), 0));
        Assert.Equal(tile, g.Progress.ReadInt(SavedProgressStore.SelectedKnife, -1));
        AssertOnlyOutlined(g, tile);
        Assert.Equal(White, TileKnife(g, tile).Color);
        Assert.Equal(ButtonManager.OwnedText, TileText(g, tile));
        var art = Art.Get("knives/knife_" + tile);
        Assert.Same(art, Preview(g));
        // The knife in the scene changes at once, without the menu having to be closed first.
        Assert.Same(art, KnifeSprite(g));
        var effect = g.Object("PurchaseEffect");
        Assert.True(effect.ActiveSelf);
        // Canvas Y and scene Y run in opposite directions over a height of 960, so the effect's Y
        // is 960 minus the tile's: a tile centred at 300 puts it at 660. X is used as it is.
        Assert.Equal(new Vector3(centre.X, 960f - centre.Y, 0f), effect.Transform.Position);
        // The coin counter on screen must show the new balance too, not just the stored value.
        Assert.Equal("0", g.Scene.FindObjectOfType<Pulp.Game.Mixer.CoinScript>()!.GameObject.GetChild(0).GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void TwoPurchasesChargeTwice()
    {
        using var g = Opened(6000);
        Press(g, 2);
        // Each knife costs 2500: 6000 becomes 3500 after the first purchase and 1000 after the
        // second. Knife 2 stays owned although knife 7 is now the selected one.
        Assert.Equal(3500, Balance(g));
        Press(g, 7);
        Assert.Equal(1000, Balance(g));
        AssertOnlyOutlined(g, 7);
        Assert.Equal(White, TileKnife(g, 2).Color);
        Assert.Equal(White, TileKnife(g, 7).Color);
    }

    [Fact]
    public void StoredFlagOtherThanOneCountsAsLocked()
    {
        // Ownership means the stored value is exactly 1. A 2 leaves the tile locked, and buying it
        // charges the full price and overwrites the 2 with 1.
        using var g = Opened(ButtonManager.KnifePrice, p => p.WriteInt(p.KnifeUnlocked("5"), 2));
        Assert.Equal(Black, TileKnife(g, 5).Color);
        Press(g, 5);
        Assert.Equal(0, Balance(g));
        Assert.Equal(1, g.Progress.ReadInt(g.Progress.KnifeUnlocked("5"), 0));
        Assert.Equal(5, g.Progress.ReadInt(SavedProgressStore.SelectedKnife, -1));
    }

    [Fact]
    public void PressingAnOwnedKnifeSelectsItForFree()
    {
        // 3000 coins would be enough to pay for a knife, so an unchanged balance proves that
        // choosing an owned one is free.
        using var g = Opened(3000, p => p.WriteInt(p.KnifeUnlocked("4"), 1));
        Assert.Equal(White, TileKnife(g, 4).Color);
        Press(g, 4);

        Assert.Equal(3000, Balance(g));
        Assert.Equal(4, g.Progress.ReadInt(SavedProgressStore.SelectedKnife, -1));
        AssertOnlyOutlined(g, 4);
        Assert.Same(Art.Get("knives/knife_4"), Preview(g));
        Assert.Same(Art.Get("knives/knife_4"), KnifeSprite(g));
        Assert.False(g.Object("PurchaseEffect").ActiveSelf);

        // Knife 0 was not seeded as owned here; opening the menu granted it, so going back to it
        // costs nothing either.
        Press(g, 0);
        Assert.Equal(3000, Balance(g));
        AssertOnlyOutlined(g, 0);
        Assert.Same(Art.Get("knives/knife_0"), KnifeSprite(g));
    }

    [Fact]
    public void SelectedKnifeFromAnEarlierSessionIsOutlinedAndPreviewed()
    {
        using var g = Opened(0, p =>
        {
            p.WriteInt(p.KnifeUnlocked("9"), 1);
            // Both entries are needed for a normal saved state: the knife is owned and it is the
            // selected one. The outline must then start on tile 9, not on tile 0.
            p.WriteInt(SavedProgressStore.SelectedKnife, 9);
        });
        AssertOnlyOutlined(g, 9);
        Assert.Same(Art.Get("knives/knife_9"), Preview(g));
    }

    [Fact]
    public void BackButtonHidesTheMenu()
    {
        using var g = Opened();
        g.Click(ButtonManager.KnifeBackButton);

        Assert.False(g.Object("KnifeMenu").ActiveSelf);
        Assert.False(g.Flow.knifeMenuOpen);
        Assert.NotNull(g.Scene.Find("KnifeMenuButton"));
        // Opening again checks that closing left the menu usable and its button reachable.
        g.Click("KnifeMenuButton");
        g.Step(20);
        Assert.True(g.Object("KnifeMenu").ActiveSelf);
    }

    [Fact]
    public void BackKeyClosesTheMenuOnceHoweverOftenItIsPressed()
    {
        using var g = Opened();
        var animator = g.Object("KnifeMenu").GetComponent<Animator>()!;
        var backSound = g.Object(ButtonManager.KnifeBackButton).GetComponent<AudioSource>()!;

        // The menu stays active while its closing animation runs, which leaves time for a second
        // press to arrive.
        g.Key(Key.Escape);
        Assert.Equal("Closing", animator.CurrentState);
        g.Key(Key.Escape);

        // The second press must neither replay the sound nor restart the closing.
        Assert.Equal(1, backSound.PlayCount);
        Assert.False(g.Flow.knifeMenuOpen);
        g.Step(20);
        Assert.False(g.Object("KnifeMenu").ActiveSelf);
        // It must not fall through to the main screen and open the exit question either.
        Assert.False(g.Game.backKeyPanel!.ActiveSelf);
    }
}
