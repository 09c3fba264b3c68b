// The knife menu: the spinning preview, the coin line, the grid of knife tiles (buy or choose), the refusal message,
// the purchase burst and BACK. Its tiles are wired to one another and to the flow, which focuses the chosen one.
using System.Globalization;
using System.Numerics;
using Pulp.Engine.Animation;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Content;
using Pulp.Game.Core;
using Pulp.Game.Motion;
using Pulp.Game.Ui;

namespace Pulp.Game.Scenes;

/// <summary>Builds the knife menu and its tiles.</summary>
internal static class KnifeMenuScreen
{
    /// <summary>
    /// Besides returning the hidden menu, this registers it with the flow: the screen list, panel,
    /// back button, focus scope and tiles. The screen and tiles are appended to lists, so a second
    /// call on the same flow would leave duplicates.
    /// </summary>
    public static GameObject Build(ScreenParts parts, GameObject panels)
    {
        var kit = parts.Kit;
        var flow = parts.Flow;
        var knifeMenu = kit.Ui("KnifeMenu", panels, 0, 0, 540, 960);
        ScreenParts.Modal(knifeMenu);
        flow.screens.Add(knifeMenu);
        flow.knifeMenuPanel = knifeMenu;
        knifeMenu.AddComponent<Animator>().Controller = SceneAnimations.KnifeMenu();
        var dim = kit.Ui("Dim", knifeMenu, 0, 0, 540, 960);
        SceneKit.Image(dim, "ui/vignette", new Color(1, 1, 1, 0.95f));
        var card = kit.Ui("Card", knifeMenu, 0, 0, 500, 900);
        SceneKit.Image(card, "ui/panel");
        var header = kit.Label("Header", card, 0, 378, 460, 60, "KNIVES", 40, Color.White);
        header.OutlineColor = Color.Hex("#c2410c");
        header.OutlineWidth = 3;
        // Below the header band, above the coins line.
        var preview = kit.Ui("Preview", knifeMenu, 0, 286, 34, 130);
        SceneKit.Image(preview, "knives/knife_0", raycast: false);
        var spin = preview.AddComponent<TrigonometricRotation>();
        spin.amplitude = new Vector3(0f, 0f, 6f);
        spin.frequency = new Vector3(0f, 0f, 2f);

        var body = kit.Ui("Body", knifeMenu, 0, -95, 480, 520);
        var info = kit.Label("Info", body, 0, 285, 460, 38, "", 31, Palette.TextDark, bold: false);
        info.ShadowColor = Color.Clear;
        // The stored balance goes between the two texts: 300 coins reads "Coins: 300 - each knife
        // 2500". The price is plain text here and again in Tile, so a new price has to be changed
        // in both.
        ScreenParts.ShowStored(info, SavedProgressStore.CoinBalance, "Coins: ", " - each knife 2500");
        var grid = kit.Ui("Grid", body, 0, 59, 460, 410);
        var purchaseSound = SceneKit.Audio(grid, GameSounds.Purchase, 1f);
        var tiles = new List<KnifeSel>();
        for (int i = 0; i < SavedProgressStore.KnifeCount; i++)
        {
            // Four columns, filled row by row: tile 5 is column 1, row 1, at (-56, 0). Rows fall
            // at 136, 0 and -136, so the grid holds 12 tiles; a fourth row at -272 would leave it
            // and cover the message line.
            int col = i % 4, row = i / 4;
            tiles.Add(Tile(parts, grid, i, -168 + 112 * col, 136 - 136 * row));
        }
        // Two lines, between the last row of tiles and BACK.
        var message = kit.Label("Message", body, 0, -181, 460, 76, "", 31, Palette.Warning, bold: false);
        message.LaterText = ButtonManager.NotEnoughCoinsForKnife;
        message.ShadowColor = Color.Clear;
        var effect = kit.Obj("PurchaseEffect", body);
        // Speeds and sizes are far larger than in the fruit bursts because a screen-space burst is
        // measured in canvas pixels.
        var p = SceneKit.Burst(effect, "particles/spark", Palette.Gold, Color.White, 28,
            new Vector2(120f, 380f), new Vector2(14f, 32f), new Vector2(0.4f, 0.9f), -300f, 300);
        p.ScreenSpace = true;
        p.Drag = 2f;
        effect.SetActive(false);
        var previewImage = preview.GetComponent<UiImage>();
        // A second pass, because the message and effect are made after the tiles and each tile
        // needs the finished list. They all hold the same list, themselves included, so one tile
        // can reach the others.
        foreach (var t in tiles)
        {
            t.preview = previewImage;
            t.message = message;
            t.purchaseEffect = effect;
            t.purchaseSound = purchaseSound;
            t.tiles = tiles;
        }

        var back = kit.Button(ButtonManager.KnifeBackButton, knifeMenu, 0, -368, "ui/button_orange", "BACK", 220, 80);
        parts.Handler(back, nameof(ButtonManager.KnifeCustomizeBack));
        flow.knifeBackButton = back.GameObject;
        SceneKit.Audio(back.GameObject, GameSounds.Click, 0.9f);
        // The flow focuses the selected knife's tile each time the menu opens.
        flow.knifeMenuFocus = knifeMenu.AddComponent<FocusScope>();
        // Added in index order, so a tile's place in the list matches its knife index as long as
        // the list started empty. Tile gives each one a UiButton, which is why the result is not
        // checked for null.
        foreach (var t in tiles) flow.knifeTiles.Add(t.GetComponent<UiButton>()!);
        knifeMenu.SetActive(false);
        return knifeMenu;
    }

    /// <summary>
    /// Returns a tile that is only partly wired: its own image, price and refusal sound are set
    /// here, while the preview, message, purchase effect and tile list come from Build's second
    /// pass.
    /// </summary>
    private static KnifeSel Tile(ScreenParts parts, GameObject grid, int index, float x, float y)
    {
        var kit = parts.Kit;
        var tile = kit.Ui(index.ToString(CultureInfo.InvariantCulture), grid, x, y, 100, 124);
        SceneKit.Image(tile, "ui/tile");
        var button = tile.AddComponent<UiButton>();
        var bm = parts.Handler(button, nameof(ButtonManager.KnifeSelect));
        var sel = tile.AddComponent<KnifeSel>();
        bm.tile = sel;
        SceneKit.Audio(tile, GameSounds.Click, 1f);
        var outline = tile.AddComponent<UiOutline>();
        outline.Frame = Art.Get("ui/tile_outline");
        outline.Distance = 6;
        // Off at first, so no tile looks chosen until the frame is turned on later.
        outline.Enabled = false;
        var knife = kit.Ui("Knife", tile, 0, 12, 24, 92);
        // Needs a knife_N sprite for each index below KnifeCount. The image starts tinted black
        // and is handed to the tile's KnifeSel.
        sel.knifeImage = SceneKit.Image(knife, "knives/knife_" + index, Color.Black, raycast: false);
        // Placed on the child, so the tile object itself carries just the click source.
        sel.refuseSound = SceneKit.Audio(knife, GameSounds.Refuse, 1f);
        var price = kit.Label("Price", tile, 0, -45, 96, 30, "2500", 23, Palette.TextDark);
        price.LaterText = ButtonManager.OwnedText;
        price.ShadowColor = Color.Clear;
        sel.price = price;
        return sel;
    }
}
