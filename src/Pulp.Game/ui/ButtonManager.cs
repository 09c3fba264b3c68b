/*
 * Turns button presses into changes to the saved progress, the open panel and the game flow. The
 * handlers read and write coins, level and knives through the store from Progress(), and leave
 * menu and resume changes to GameFlow. NextLevel is the shared way out of a finished level, and
 * TrySkipLevel ends in it too once the price is paid. Rewarded adverts go through RequestReward,
 * which leaves this instance on the advert controller; ContinueAfterReward and GrantDoubleCoins
 * carry out the two rewards. Wired references may be null, so a button only needs those its own
 * handler uses.
 */
using System.Globalization;
using System.Numerics;
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Ads;
using Pulp.Game.Core;
using Pulp.Game.Mixer;
using Pulp.Game.Play;

namespace Pulp.Game.Ui;

/// <summary>
/// Behind every menu and level-end button: each button carries its own instance and binds its click to one handler.
/// The scene hands each one what its handler touches (its panel, the panels' click sound, the flow, the knife tile).
/// Nothing here runs per frame: the back key, the Delete wipe and the advert-status label belong to <see cref="GameFlow"/>.
/// </summary>
public sealed class ButtonManager : Component
{
    public const int SkipLevelPrice = 5000;
    public const int DoubleCoinsFactor = 2;
    public const int KnifePrice = 2500;
    public const string DrinkName = "Drink";
    public const string RewardStatusText = "RewardStatusText";
    public const string KnifeBackButton = "KnifeBackButton";
    public const string KnifeMenuEscape = GameFlow.KnifeMenuEscape;
    public const string KnifeMenuBack = "KnifeMenuBack";
    /// <summary>
    /// The price is written out in the text, so it has to be changed together with SkipLevelPrice;
    /// the knife message below is tied to KnifePrice in the same way.
    /// </summary>
    public const string NotEnoughCoinsForSkip = "Not enough coins! You need 5000.";
    public const string AdvertReady = GameFlow.AdvertReady;
    public const string AdvertNotReady = GameFlow.AdvertNotReady;
    public const string NotEnoughCoinsForKnife = "Not enough coins!\nA knife costs 2500.";
    public const string OwnedText = "OWNED";
    public const string MilestonePrefix = "level_complete_";
    public const string MilestoneLogPrefix = "analytics: ";
    public const string MilestoneKey = "game";
    public const string MilestoneValue = "pulp";

    /// <summary>
    /// Only exact matches count: level 9 is reported and level 10 is not.
    /// </summary>
    private static readonly int[] Milestones = { 1, 9, 18, 30, 45, 100, 150, 350, 400, 450, 500, 550, 600, 650, 700, 750, 800, 1500 };

    [SceneField] public GameFlow? flow;
    /// <summary>The panel or dialog this button closes.</summary>
    [SceneField] public GameObject? panel;
    /// <summary>The click sound the panels share.</summary>
    [SceneField] public AudioSource? panelsSound;
    [SceneField] public AudioListener? listener;
    [SceneField] public CoinScript? coins;
    /// <summary>The knife tile this button selects or buys.</summary>
    [SceneField] public KnifeSel? tile;
    [SceneField] public GameObject? soundIcon;
    [SceneField] public GameObject? doubleCoinsOffer;
    [SceneField] public Sprite? soundOnSprite;
    [SceneField] public Sprite? soundOffSprite;
    public bool soundOn = true;

    public static bool IsMilestone(int level) => Array.IndexOf(Milestones, level) >= 0;

    private static void PlayAudioOf(GameObject? go) => go?.GetComponent<AudioSource>()?.Play();

    /// <summary>
    /// Switches the drink off without checking whether it was on; a missing flow, mixer or drink
    /// makes it do nothing.
    /// </summary>
    private void HideDrinkIfShown() => flow?.mixer?.drink?.SetActive(false);

    private void PlayPanelsSound() => panelsSound?.Play();

    // The controller outlives scene loads (a reloaded scene's own copy removes itself), so it is asked for by game,
    // not wired by the scene.
    private AdvertController? Adverts => AdvertController.InstanceFor(Runtime);

    private void ShowKnifeAgain() => flow?.knife?.Recover();

    // ---- level end ----

    public void NextLevel()
    {
        HideDrinkIfShown();
        // GrantDoubleCoins hides this offer, so it is shown again here, ready for the next
        // completed level.
        doubleCoinsOffer?.SetActive(true);
        PlayPanelsSound();
        flow?.cameraSound?.Play();
        panel?.SetActive(false);
        CompleteLevel();
        flow?.ReturnToMenu(clearScore: false);
        Adverts?.ShowInterstitialIfReady();
    }

    /// <summary>The level-complete bookkeeping: the milestone event, the level's coins forgotten, the level counted up.</summary>
    private void CompleteLevel()
    {
        var store = this.Progress();
        // Progress erased while the level was on (its panel still shown): the level it was is gone, so nothing is
        // reported for it, and the next level played is level 1.
        if (store.ReadInt(SavedProgressStore.CurrentLevel, 0) <= 0)
        {
            store.WriteInt(SavedProgressStore.LevelCoins, 0);
            store.WriteInt(SavedProgressStore.CurrentLevel, 1);
            return;
        }
        // Read before AdvanceLevel, so the event names the level just finished: finishing level 9
        // sends "level_complete_9".
        int level = store.Level;
        if (IsMilestone(level))
        {
            string name = MilestonePrefix + level.ToString(CultureInfo.InvariantCulture);
            Log.Info(MilestoneLogPrefix + name);
            var e = new AnalyticsEvent(name);
            e.SetPredefinedText(name);
            e.AddCustomPair(MilestoneKey, MilestoneValue);
            this.Analytics().SendEvent(e);
        }
        store.WriteInt(SavedProgressStore.LevelCoins, 0);
        store.AdvanceLevel();
    }

    /// <summary>
    /// Gives up on the level: the score is cleared and the knife recovered, while the saved level
    /// and level coins are left as they are.
    /// </summary>
    public void NoThanks()
    {
        PlayPanelsSound();
        panel?.SetActive(false);
        flow?.cameraSound?.Play();
        HideDrinkIfShown();
        flow?.ReturnToMenu(clearScore: true);
        ShowKnifeAgain();
        Adverts?.ShowInterstitialIfReady();
    }

    public void ExitYes()
    {
        PlayPanelsSound();
        panel?.SetActive(false);
        flow?.ReturnToMenu(clearScore: true);
    }

    public void ExitNo()
    {
        PlayPanelsSound();
        panel?.SetActive(false);
        flow?.Resume();
    }

    public void ToggleSound()
    {
        soundOn = !soundOn;
        if (listener != null) listener.Enabled = soundOn;
        // Set whether or not a listener is wired, so the toggle still mutes on a button without
        // one.
        Runtime.ListenerVolume = soundOn ? 1f : 0f;
        var image = soundIcon?.GetComponent<UiImage>();
        if (image != null) image.Sprite = soundOn ? soundOnSprite : soundOffSprite;
    }

    public void WatchVideo() => RequestReward(true, false);

    public void WatchVideoDoubleCoins() => RequestReward(false, true);

    public void DoubleCoins() => WatchVideoDoubleCoins();

    private void RequestReward(bool cont, bool doubleCoins)
    {
        PlayPanelsSound();
        var ads = Adverts;
        if (ads == null) return;
        // The controller is shared and outlives the scene, so all three flags are written each
        // time; one left from an earlier request would otherwise still be set. They must be in
        // place before the advert is asked for.
        ads.rewardContinue = cont;
        ads.rewardDoubleCoins = doubleCoins;
        ads.rewardSkipLevel = false;
        ads.rewardRequester = this;
        ads.ShowRewardedIfReady();
    }

    public void SkipLevel() => TrySkipLevel();

    public void TrySkipLevel()
    {
        var store = this.Progress();
        int balance = store.ReadInt(SavedProgressStore.CoinBalance, 0);
        // Exactly 5000 coins is enough and leaves 0. With less, the flow shows the refusal, the
        // panel stays open and nothing is spent.
        if (balance < SkipLevelPrice)
        {
            flow?.ShowRefusal(NotEnoughCoinsForSkip);
            return;
        }
        ShowKnifeAgain();
        panel?.SetActive(false);
        store.WriteInt(SavedProgressStore.CoinBalance, balance - SkipLevelPrice);
        // From here a skipped level is treated like a completed one, with its milestone, level
        // count and interstitial.
        NextLevel();
    }

    /// <summary>
    /// Adds twice the level's coins to the balance: 100 saved and 30 from the level give 160. It
    /// has to run before NextLevel, which sets the level's coins to 0.
    /// </summary>
    public void GrantDoubleCoins()
    {
        doubleCoinsOffer?.SetActive(false);
        var store = this.Progress();
        int levelCoins = store.ReadInt(SavedProgressStore.LevelCoins, 0);
        int balance = store.ReadInt(SavedProgressStore.CoinBalance, 0);
        // The cast makes the multiplication run in long, since doubling a large int count could
        // overflow before CoinMath.Add sees it.
        store.WriteInt(SavedProgressStore.CoinBalance, CoinMath.Add(balance, (long)DoubleCoinsFactor * levelCoins));
    }

    public void ContinueAfterReward()
    {
        ShowKnifeAgain();
        panel?.SetActive(false);
        flow?.Resume();
    }

    // ---- knife menu and shop ----

    public void KnifeCustomize()
    {
        PlayAudioOf(GameObject);
        flow?.OpenKnifeMenu();
    }

    public void KnifeCustomizeBack()
    {
        PlayAudioOf(GameObject);
        flow?.CloseKnifeMenu(KnifeMenuBack);
    }

    public void KnifeSelect()
    {
        var store = this.Progress();
        // The unlock is stored under a key made from this object's name, so renaming the tile's
        // object loses its saved purchase. Any value but 1 counts as locked and leads to BuyKnife.
        if (store.ReadInt(store.KnifeUnlocked(GameObject.Name), 0) == 1)
        {
            // Saved before the tiles and the knife are refreshed, since neither call is passed the
            // new choice.
            if (tile != null) store.WriteInt(SavedProgressStore.SelectedKnife, tile.Number);
            tile?.ShowInPreview();
            PlayAudioOf(GameObject);
            tile?.RefreshAllTiles();
            flow?.knife?.ApplySelectedSkin();
        }
        else BuyKnife();
    }

    private void BuyKnife()
    {
        var store = this.Progress();
        int balance = store.ReadInt(SavedProgressStore.CoinBalance, 0);
        // Exactly 2500 coins buys the knife. A refusal changes only the sound and the message, not
        // the saved data.
        if (balance < KnifePrice)
        {
            tile?.refuseSound?.Play();
            var message = tile?.message;
            if (message != null) message.Text = NotEnoughCoinsForKnife;
            return;
        }
        tile?.purchaseSound?.Play();
        store.WriteInt(SavedProgressStore.CoinBalance, store.ReadInt(SavedProgressStore.CoinBalance, 0) - KnifePrice);
        coins?.RefreshCoinText();
        var effect = tile?.purchaseEffect;
        if (effect != null)
        {
            effect.SetActive(true);
            var p = Runtime.Input.PointerPosition;
            // The pointer's position is used unchanged as a world position, which puts the effect
            // where the player pressed.
            effect.Transform.Position = new Vector3(p.X, p.Y, 0f);
        }
        // Buying also selects: the unlock and the choice are both saved before the preview, the
        // knife and the tiles are updated.
        store.WriteInt(store.KnifeUnlocked(GameObject.Name), 1);
        if (tile != null) store.WriteInt(SavedProgressStore.SelectedKnife, tile.Number);
        tile?.ShowInPreview();
        flow?.knife?.ApplySelectedSkin();
        tile?.RefreshAllTiles();
    }
}
