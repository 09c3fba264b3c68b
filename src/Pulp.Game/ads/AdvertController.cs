/*
 * Connects the game's buttons to the advert service found through Adverts(). A requester sets
 * rewardRequester and a reward flag, then calls ShowRewardedIfReady; the grant waits until the
 * service raises RewardedCompleted as the advert closes. Awake settles which controller is the
 * live one for its runtime before OnEnable subscribes to the service's two reward events. Those
 * events also switch interstitialAllowed, which ShowInterstitialIfReady checks.
 */
using System.Runtime.CompilerServices;
using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Ui;
using Pulp.Game.Core;
using Pulp.Game.Ui;

namespace Pulp.Game.Ads;

/// <summary>
/// The one advert controller: starts the advert service, stays alive across scene loads, decides whether an
/// interstitial may show, and turns a completed rewarded advert into the reward the requesting button asked for.
/// </summary>
public sealed class AdvertController : Component
{
    // One live controller per running game (a test process may run several games side by side).
    private static readonly ConditionalWeakTable<GameRuntime, AdvertController> Instances = new();

    [SceneField] public bool showDebugButtons;
    [SceneField] public bool bannerAtTop;
    [SceneField] public bool interstitialAllowed = true;
    /// <summary>
    /// Read when the advert closes, not when it opens, so it must still name the right button then.
    /// </summary>
    public ButtonManager? rewardRequester;
    public bool rewardContinue;
    [SceneField] public bool rewardSkipLevel;
    public bool rewardDoubleCoins;

    /// <summary>
    /// Keeps a second enable from adding the handlers again.
    /// </summary>
    private bool _subscribed;
    /// <summary>
    /// Set in Awake so that OnEnable leaves a rejected controller unsubscribed.
    /// </summary>
    private bool _duplicate;

    /// <summary>The controller that is alive in <paramref name="runtime"/>, or null.</summary>
    public static AdvertController? InstanceFor(GameRuntime runtime) =>
        Instances.TryGetValue(runtime, out var m) && !m.IsDestroyed ? m : null;

    protected override void Awake()
    {
        var live = InstanceFor(Runtime);
        if (live != null && live != this)
        {
            _duplicate = true;
            Scene.Destroy(GameObject);
        }
        else
        {
            GameObject.KeepAcrossLoads = true;
            // The table may still hold a destroyed controller, which InstanceFor reports as null;
            // AddOrUpdate replaces that entry where Add would throw.
            Instances.AddOrUpdate(Runtime, this);
        }
        // A duplicate reaches this too, hence the check for a service already started.
        var ads = this.Adverts();
        if (!ads.IsInitialized) ads.Initialize();
    }

    protected override void OnEnable()
    {
        if (_subscribed || _duplicate) return;
        _subscribed = true;
        var ads = this.Adverts();
        ads.RewardedCompleted += OnRewardedCompleted;
        ads.RewardedSkipped += OnRewardedSkipped;
    }

    public void ShowInterstitialIfReady()
    {
        var ads = this.Adverts();
        bool ready = ads.IsInterstitialReady;
        // Logs the service's readiness alone: with interstitialAllowed false it says "interstitial
        // ready" and shows nothing.
        Log.Info(ready ? "interstitial ready" : "interstitial not ready");
        if (ready && interstitialAllowed) ads.ShowInterstitial();
    }

    public void ShowRewardedIfReady()
    {
        var ads = this.Adverts();
        bool ready = ads.IsRewardedReady;
        Log.Info(ready ? "rewarded advert ready" : "rewarded advert not ready");
        if (ready) ads.ShowRewarded();
    }

    public void OnRewardedCompleted(string network, string placement)
    {
        // The three flags are checked independently, so several set together are all granted. Each
        // is cleared before its call, so a request made inside that call isn't wiped.
        if (rewardContinue)
        {
            Log.Info("reward: continue the level");
            rewardContinue = false;
            rewardRequester?.ContinueAfterReward();
        }
        if (rewardDoubleCoins)
        {
            Log.Info("reward: double coins");
            rewardDoubleCoins = false;
            rewardRequester?.GrantDoubleCoins();
        }
        if (rewardSkipLevel)
        {
            Log.Info("reward: skip the level");
            rewardSkipLevel = false;
            rewardRequester?.TrySkipLevel();
        }
        // Finishing a rewarded advert holds interstitials back until one is skipped or other code
        // sets this again.
        interstitialAllowed = false;
    }

    public void OnRewardedSkipped(string network, string placement)
    {
        interstitialAllowed = true;
    }

    public void ShowOverlayBanner() =>
        this.Adverts().ShowBanner(bannerAtTop ? BannerPosition.Top : BannerPosition.Bottom, BannerSize.FullWidth);

    public void HideBanner() => this.Adverts().HideBanner();

    protected override void OnGui(ImmediateGui gui)
    {
        if (!showDebugButtons) return;
        if (gui.Button(new RectF(20, 160, 100, 60), "Banner")) ShowOverlayBanner();
        if (gui.Button(new RectF(200, 0, 100, 60), "Interstitial")) ShowInterstitialIfReady();
        // Sets no reward flag, so watching to the end grants just what was already requested.
        if (gui.Button(new RectF(200, 80, 100, 60), "Rewarded")) ShowRewardedIfReady();
        if (gui.Button(new RectF(200, 160, 100, 60), "Hide banner")) HideBanner();
    }
}
