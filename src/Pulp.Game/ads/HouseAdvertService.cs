using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;

namespace Pulp.Game.Ads;

/// <summary>
/// Adverts of our own, drawn in the game window: a 320×50 banner at an edge, and full-screen interstitial and
/// rewarded adverts with a countdown and a close button. Each full-screen kind becomes ready a short while after
/// initialisation and again after each showing. A rewarded advert closed before its countdown ends is skipped.
/// </summary>
public sealed class HouseAdvertService : AdvertService
{
    public const float InterstitialLoadTime = 3f;
    public const float RewardedLoadTime = 2f;
    public const float InterstitialCountdown = 3f;
    public const float RewardedCountdown = 5f;

    private readonly GameRuntime _runtime;
    private HouseAdvertOverlay? _overlay;

    public HouseAdvertService(GameRuntime runtime) => _runtime = runtime;

    public bool IsInitialized { get; private set; }

    /// <summary>Seconds (real time) until each kind is loaded; ≤ 0 means ready.</summary>
    internal float InterstitialLoading = float.PositiveInfinity;
    internal float RewardedLoading = float.PositiveInfinity;

    public int BannerShows { get; private set; }
    public int InterstitialShows { get; private set; }
    public int RewardedShows { get; private set; }

    public event Action<string, string>? RewardedCompleted;
    public event Action<string, string>? RewardedSkipped;

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        InterstitialLoading = InterstitialLoadTime;
        RewardedLoading = RewardedLoadTime;
        // The overlay's per-frame step counts the loading down, so it exists from the start, not from the first banner.
        Overlay();
        Log.Info("adverts: house advert service started");
    }

    private HouseAdvertOverlay Overlay()
    {
        if (_overlay == null || _overlay.GameObject.IsDestroyed)
            _overlay = HouseAdvertOverlay.Create(_runtime.Scene, this);
        return _overlay;
    }

    public void ShowBanner(BannerPosition position, BannerSize size)
    {
        BannerShows++;
        Overlay().ShowBanner(position, size);
    }

    public void DestroyBanner() => _overlay?.HideBanner();

    public void HideBanner() => _overlay?.HideBanner();

    public bool IsInterstitialReady => IsInitialized && InterstitialLoading <= 0 && !IsShowingFullScreen;

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady) return;
        InterstitialShows++;
        InterstitialLoading = float.PositiveInfinity;
        Overlay().ShowFullScreen(rewarded: false, InterstitialCountdown);
    }

    public bool IsShowingFullScreen => _overlay?.FullScreenShowing ?? false;

    public bool IsRewardedReady => IsInitialized && RewardedLoading <= 0 && !IsShowingFullScreen;

    public void ShowRewarded()
    {
        if (!IsRewardedReady) return;
        RewardedShows++;
        RewardedLoading = float.PositiveInfinity;
        Overlay().ShowFullScreen(rewarded: true, RewardedCountdown);
    }

    /// <summary>Counts loading down; called every frame by the overlay (real time, so a paused game still loads).</summary>
    internal void Tick(float dt)
    {
        if (!IsInitialized) return;
        if (InterstitialLoading > 0 && !float.IsPositiveInfinity(InterstitialLoading)) InterstitialLoading -= dt;
        if (RewardedLoading > 0 && !float.IsPositiveInfinity(RewardedLoading)) RewardedLoading -= dt;
    }

    /// <summary>A full-screen advert was closed; the next one of its kind starts loading.</summary>
    internal void Closed(bool rewarded, bool watchedToEnd)
    {
        if (!rewarded)
        {
            InterstitialLoading = InterstitialLoadTime;
            return;
        }
        RewardedLoading = RewardedLoadTime;
        if (watchedToEnd) RewardedCompleted?.Invoke("house", "default");
        else RewardedSkipped?.Invoke("house", "default");
    }
}
