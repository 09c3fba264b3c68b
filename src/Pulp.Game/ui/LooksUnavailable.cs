using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Core;

namespace Pulp.Game.Ui;

/// <summary>
/// Greys a button out while its action can't happen now (no advert ready, too few coins). Only the look changes:
/// the button still takes the press, and its handler answers as it always does (with the refusal text).
/// </summary>
public sealed class LooksUnavailable : Component
{
    [SceneField] public ButtonNeed Need;
    /// <summary>The pill shown while unavailable.</summary>
    [SceneField] public Sprite? UnavailableArt;
    /// <summary>Images on the button (icons) that fade while unavailable.</summary>
    [SceneField] public UiImage? Icon;
    [SceneField] public UiText? Caption;

    public static readonly Color FadedIcon = new(1f, 1f, 1f, 0.45f);
    public static readonly Color FadedCaption = Color.Hex("#eef0f4");
    public static readonly Color UnavailableOutline = Color.Hex("#374151");

    private UiImage? _art;
    private Sprite? _availableArt;
    private Color _captionColor, _captionOutline;
    private bool _known;

    /// <summary>True while the button shows its available look.</summary>
    public bool LooksAvailable { get; private set; } = true;

    protected override void Awake()
    {
        _art = GetComponent<UiImage>();
        _availableArt = _art?.Sprite;
        if (Caption != null) { _captionColor = Caption.Color; _captionOutline = Caption.OutlineColor; }
    }

    protected override void Update()
    {
        bool available = Need switch
        {
            ButtonNeed.RewardedAdvert => this.Adverts().IsRewardedReady,
            ButtonNeed.SkipLevelCoins => this.Progress().ReadInt(SavedProgressStore.CoinBalance, 0) >= ButtonManager.SkipLevelPrice,
            _ => true,
        };
        if (_known && available == LooksAvailable) return;
        _known = true;
        LooksAvailable = available;
        if (_art != null) _art.Sprite = available ? _availableArt : UnavailableArt ?? _availableArt;
        if (Icon != null) Icon.Color = available ? Color.White : FadedIcon;
        if (Caption != null)
        {
            Caption.Color = available ? _captionColor : FadedCaption;
            Caption.OutlineColor = available ? _captionOutline : UnavailableOutline;
        }
    }
}
