namespace Pulp.Game.Ads;

/// <summary>Edge of the screen a banner sits at.</summary>
public enum BannerPosition
{
    Top,
    Bottom,
}
