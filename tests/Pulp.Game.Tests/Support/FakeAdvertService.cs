/*
 * Stands in for an advert network by writing each call to a list as text and showing nothing.
 * ShowRewarded only records, so an advert's outcome arrives when the test calls CompleteRewarded
 * or SkipRewarded.
 */
using Pulp.Game.Ads;

namespace Pulp.Game.Tests.Support;

/// <summary>An advert service that records calls; readiness and outcomes are set by the test.</summary>
public sealed class FakeAdvertService : AdvertService
{
    public readonly List<string> Calls = new();

    public bool IsInitialized { get; set; }
    public bool IsInterstitialReady { get; set; } = true;
    public bool IsRewardedReady { get; set; } = true;

    public event Action<string, string>? RewardedCompleted;
    public event Action<string, string>? RewardedSkipped;

    /// <summary>
    /// Matches the whole recorded text, so a banner call is counted only with its arguments, as in
    /// "ShowBanner Bottom Standard".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    public void Initialize() { IsInitialized = true; Calls.Add("Initialize"); }
    public void ShowBanner(BannerPosition position, BannerSize size) => Calls.Add($"ShowBanner {position} {size}");
    public void DestroyBanner() => Calls.Add("DestroyBanner");
    public void HideBanner() => Calls.Add("HideBanner");
    public void ShowInterstitial() => Calls.Add("ShowInterstitial");
    public void ShowRewarded() => Calls.Add("ShowRewarded");

    /// <summary>
    /// Raises the event synchronously, so the subscribers have run by the time this returns; with
    /// no subscriber it does nothing.
    /// </summary>
    public void CompleteRewarded() => RewardedCompleted?.Invoke("test", "default");
    public void SkipRewarded() => RewardedSkipped?.Invoke("test", "default");
}
