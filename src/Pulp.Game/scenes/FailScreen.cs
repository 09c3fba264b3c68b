// The panel a miss opens: CONTINUE for an advert with its status, SKIP for coins with the balance under it, and a
// plain "No thanks".
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Content;
using Pulp.Game.Core;
using Pulp.Game.Ui;

namespace Pulp.Game.Scenes;

/// <summary>Builds the fail panel; skipping a level hides the level-end panel's <paramref name="doubleCoins"/> offer too.</summary>
internal static class FailScreen
{
    public static GameObject Build(ScreenParts parts, GameObject panels, GameObject doubleCoins)
    {
        var kit = parts.Kit;
        var fail = parts.PanelRoot("FailPanel", panels, "OOPS, MISSED!", Color.Hex("#b91c1c"), out var card, cardW: 500, cardH: 580, cardY: 40);
        SceneKit.Audio(fail, GameSounds.Fail, 1f, onEnable: true);
        kit.Label("Subtitle", card, 0, 162, 440, 38, "The knife flew past the fruit.", 31, Palette.TextDark, bold: false);
        kit.Label("Question", card, 0, 120, 440, 38, "Keep your juice going?", 31, Palette.TextDark);
        var watch = kit.Button("WatchVideoButton", fail, 0, 88, "ui/button_green", "CONTINUE", icon: "ui/icon_video");
        parts.Handler(watch, nameof(ButtonManager.WatchVideo), fail);
        ScreenParts.Unavailable(watch, ButtonNeed.RewardedAdvert);
        // The advert status is CONTINUE's caption, right under it.
        parts.StatusLabel(fail, 22);
        var skip = kit.Button("SkipLevelButton", fail, 0, -48, "ui/button_orange", "SKIP  5000", icon: "ui/icon_coin");
        var skipBm = parts.Handler(skip, nameof(ButtonManager.SkipLevel), fail);
        // Skipping makes no sound of its own; the button clicks like the others.
        skip.ClickSound = SceneKit.Audio(skip.GameObject, GameSounds.Click, 0.9f);
        skipBm.doubleCoinsOffer = doubleCoins;
        ScreenParts.Unavailable(skip, ButtonNeed.SkipLevelCoins);
        var coins = kit.Label("SkipCaption", fail, 0, -118, 440, 38, "", 31, Palette.TextDark, bold: false);
        coins.ShadowColor = Color.Clear;
        ScreenParts.ShowStored(coins, SavedProgressStore.CoinBalance, "You have ", " coins");
        // Declining is a plain text button, so it never passes for a greyed-out one.
        var no = kit.Button("NoThanksButton", fail, 0, -186, "ui/scrim", "No thanks", 220, 60, fontSize: 31);
        no.GetComponent<UiImage>()!.Color = Color.Clear;
        var noText = no.GameObject.GetChild(0).GetComponent<UiText>()!;
        noText.Color = Palette.TextDark;
        noText.OutlineColor = Color.Clear;
        noText.ShadowColor = Color.Clear;
        parts.Handler(no, nameof(ButtonManager.NoThanks), fail);
        fail.AddComponent<FocusScope>().DefaultFocus = watch;
        fail.SetActive(false);
        return fail;
    }
}
