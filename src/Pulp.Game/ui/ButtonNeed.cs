namespace Pulp.Game.Ui;

/// <summary>What a button's action needs before it can happen now.</summary>
public enum ButtonNeed
{
    /// <summary>A rewarded advert that is ready to show.</summary>
    RewardedAdvert,
    /// <summary>Coins enough to skip a level.</summary>
    SkipLevelCoins,
}
