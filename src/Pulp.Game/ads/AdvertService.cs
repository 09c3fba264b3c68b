namespace Pulp.Game.Ads;

/// <summary>
/// The advert network as the game sees it. Every call and event happens on the main thread.
/// Rewarded adverts end with exactly one of <see cref="RewardedCompleted"/> or <see cref="RewardedSkipped"/>.
/// </summary>
public interface AdvertService
{
    bool IsInitialized { get; }
    void Initialize();
    void ShowBanner(BannerPosition position, BannerSize size);
    void DestroyBanner();
    void HideBanner();
    bool IsInterstitialReady { get; }
    void ShowInterstitial();
    bool IsRewardedReady { get; }
    void ShowRewarded();

    /// <summary>An interstitial or rewarded advert covers the game right now (a network that draws its own says false).</summary>
    bool IsShowingFullScreen => false;

    /// <summary>Raised once when a rewarded advert closes after its reward was earned (network, placement).</summary>
    event Action<string, string>? RewardedCompleted;

    /// <summary>Raised once when a rewarded advert closes without the reward (network, placement).</summary>
    event Action<string, string>? RewardedSkipped;
}
