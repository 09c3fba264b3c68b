/*
 * Checks panel stacking through child order: siblings later in the shared parent's list draw over
 * earlier ones, so the front panel is the last child. One test reaches the knife menu by clicks
 * through the shop, the other shows panels directly.
 */
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Scenes;

/// <summary>Whichever panel was opened last is drawn on top and takes the presses.</summary>
public class PanelOrderTests
{
    [Fact]
    public void The_knife_menu_opened_from_the_shop_takes_the_presses()
    {
        using var g = new GameFixture();
        g.Step(30);
        g.Click("ShopButton");
        g.Step(30);
        g.Click("ShopKnivesButton");
        g.Step(30);
        var knifeMenu = g.Object("KnifeMenu");
        var panels = knifeMenu.Parent!;
        Assert.Same(knifeMenu, panels.GetChild(panels.ChildCount - 1));

        // This click also proves the press order, since the shop panel is still open underneath
        // and must stay open.
        g.Click(ButtonManager.KnifeBackButton);
        g.Step(30);

        Assert.False(knifeMenu.ActiveSelf);
        Assert.True(g.Object("ShopPanel").ActiveSelf);
    }

    [Fact]
    public void A_panel_shown_again_comes_back_on_top()
    {
        using var g = new GameFixture();
        g.Step(5);
        g.Show(g.Game.failPanel!);
        g.Show(g.Game.backKeyPanel!);
        // Hiding the fail panel while the back-key panel sits over it means the next show has to
        // move it to the end again; merely reactivating it would leave it second.
        g.Game.failPanel!.SetActive(false);
        g.Show(g.Game.failPanel!);
        var panels = g.Game.failPanel!.Parent!;
        Assert.Same(g.Game.failPanel, panels.GetChild(panels.ChildCount - 1));
    }
}
