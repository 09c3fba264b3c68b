using System.Globalization;
using Pulp.Engine.Core;
using Pulp.Engine.Ui;

namespace Pulp.Game.Ui;

/// <summary>
/// The knife menu's layout seen from a tile: its knife image is child 0, the grid its parent, the body (message at
/// child 2, purchase effect at child 3) its grandparent, and the menu (preview at child 2) its great-grandparent.
/// </summary>
internal static class KnifeTile
{
    public static int Number(GameObject tile) => int.Parse(tile.Name, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static UiImage? KnifeImage(GameObject tile) => tile.ChildCount > 0 ? tile.GetChild(0).GetComponent<UiImage>() : null;

    public static UiImage? Preview(GameObject tile) => Child(tile.Parent?.Parent?.Parent, 2)?.GetComponent<UiImage>();

    public static UiText? Message(GameObject tile) => Child(tile.Parent?.Parent, 2)?.GetComponent<UiText>();

    public static GameObject? PurchaseEffect(GameObject tile) => Child(tile.Parent?.Parent, 3);

    /// <summary>The preview shows the tile's knife.</summary>
    public static void ShowInPreview(GameObject tile)
    {
        var preview = Preview(tile);
        if (preview != null) preview.Sprite = KnifeImage(tile)?.Sprite;
    }

    private static GameObject? Child(GameObject? go, int index) => go != null && go.ChildCount > index ? go.GetChild(index) : null;
}
