using System.Globalization;
using Pulp.Engine.Audio;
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
    [SceneField] public UiImage? knifeImage;
    [SceneField] public UiText? price;
    /// <summary>The knife menu's preview, showing the selected knife.</summary>
    [SceneField] public UiImage? preview;
    /// <summary>The knife menu's line for a refused purchase.</summary>
    [SceneField] public UiText? message;
    [SceneField] public GameObject? purchaseEffect;
    [SceneField] public AudioSource? refuseSound;
    [SceneField] public AudioSource? purchaseSound;
    /// <summary>Every tile of the menu (this one included), refreshed together after a choice.</summary>
    [SceneField] public List<KnifeSel> tiles = new();

    /// <summary>The knife this tile stands for: its name is the knife's index, as in the saved unlock keys.</summary>
    public int Number => int.Parse(GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture);

    protected override void Start() => RefreshTile();

    /// <summary>The preview shows this tile's knife.</summary>
    public void ShowInPreview()
    {
        if (preview != null) preview.Sprite = knifeImage?.Sprite;
    }

    public void RefreshAllTiles()
    {
        for (int i = 0; i < tiles.Count; i++) tiles[i].RefreshTile();
    }

    public void RefreshTile()
    {
        var store = this.Progress();
        store.WriteInt(store.KnifeUnlocked("0"), 1);
        int selected = store.ReadInt(SavedProgressStore.SelectedKnife, 0);
        var outline = GetComponent<UiOutline>();
        if (selected == Number)
        {
            if (outline != null) outline.Enabled = true;
            if (knifeImage != null) ShowInPreview();
        }
        else if (outline != null) outline.Enabled = false;

        if (store.ReadInt(store.KnifeUnlocked(GameObject.Name), 0) == 1)
        {
            if (knifeImage != null) knifeImage.Color = new Color(1f, 1f, 1f, 1f);
            if (price != null && price.GameObject.ActiveInHierarchy) price.Text = ButtonManager.OwnedText;
        }
        else if (knifeImage != null) knifeImage.Color = new Color(0f, 0f, 0f, 1f);
    }
}
