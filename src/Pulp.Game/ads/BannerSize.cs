namespace Pulp.Game.Ads;

/// <summary>Banner sizes the game asks for.</summary>
public enum BannerSize
{
    /// <summary>The standard 320×50 banner.</summary>
    Standard,
    /// <summary>As wide as the screen.</summary>
    FullWidth,
}
