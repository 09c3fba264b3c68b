// The SHOP panel: the coin balance, a line on how coins are earned, the way to the knives and the close button.
// Apart from the knife menu because it is a plain panel that only leads there.
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Content;
using Pulp.Game.Core;
using Pulp.Game.Ui;

namespace Pulp.Game.Scenes;

/// <summary>Builds the shop panel.</summary>
internal static class ShopScreen
{
    public static GameObject Build(ScreenParts parts, GameObject panels)
    {
        var kit = parts.Kit;
        var shop = parts.PanelRoot("ShopPanel", panels, "SHOP", Color.Hex("#c2410c"), out var card, "ui/panel", 460, 440, 40);
        var coins = kit.Label("Balance", card, 0, 110, 420, 40, "", 31, Palette.TextDark);
        coins.ShadowColor = Color.Clear;
        ScreenParts.ShowStored(coins, SavedProgressStore.CoinBalance, "You have ", " coins");
        kit.Label("Blurb", card, 0, 38, 420, 76, "Cut fruit, serve drinks,\nearn coins!", 31, Palette.TextDark, bold: false);
        var knives = kit.Button("ShopKnivesButton", shop, 0, -70, "ui/button_blue", "KNIVES", icon: "ui/icon_knife");
        parts.Handler(knives, nameof(ButtonManager.KnifeCustomize));
        SceneKit.Audio(knives.GameObject, GameSounds.Click, 0.9f);
        var close = kit.RoundButton("ShopCloseButton", shop, 200, 242, "ui/icon_close", 72);
        close.ClickSound = SceneKit.Audio(close.GameObject, GameSounds.Click, 0.9f);
        shop.AddComponent<ShopController>().closeButton = close;
        parts.Flow.shopCloseButton = close;
        shop.AddComponent<FocusScope>().DefaultFocus = knives;
        shop.SetActive(false);
        return shop;
    }
}
