using System.Globalization;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Core;

namespace Pulp.Game.Ui;

/// <summary>
/// A knife tile of the shop (named by its knife's index): coloured with the owned text when the knife is unlocked,
/// a black silhouette when locked, and outlined when it is the selected knife.
/// </summary>
public sealed class KnifeSel : Component
{
    protected override void Start() => RefreshTile();

    public void RefreshTile()
    {
        var store = this.Progress();
        store.WriteInt(store.KnifeUnlocked("0"), 1);
        int selected = store.ReadInt(SavedProgressStore.SelectedKnife, 0);
        var outline = GetComponent<UiOutline>();
        var knifeImage = KnifeTile.KnifeImage(GameObject);
        if (selected == KnifeTile.Number(GameObject))
        {
            if (outline != null) outline.Enabled = true;
            if (knifeImage != null) KnifeTile.ShowInPreview(GameObject);
        }
        else if (outline != null) outline.Enabled = false;

        if (store.ReadInt(store.KnifeUnlocked(GameObject.Name), 0) == 1)
        {
            if (knifeImage != null) knifeImage.Color = new Color(1f, 1f, 1f, 1f);
            var text = FirstText(GameObject);
            if (text != null) text.Text = ButtonManager.OwnedText;
        }
        else if (knifeImage != null) knifeImage.Color = new Color(0f, 0f, 0f, 1f);
    }

    /// <summary>The first UI text on the tile or below it, depth-first, active objects only.</summary>
    private static UiText? FirstText(GameObject go)
    {
        if (!go.ActiveInHierarchy) return null;
        var own = go.GetComponent<UiText>();
        if (own != null) return own;
        for (int i = 0; i < go.ChildCount; i++)
        {
            var t = FirstText(go.GetChild(i));
            if (t != null) return t;
        }
        return null;
    }
}
