/*
 * Gives handlers constants to compare with an object's Tag by exact, case-sensitive equality, so a
 * tag differing only in case is ignored.
 */
namespace Pulp.Game.Core;

/// <summary>Tag texts the game's contact handlers test.</summary>
public static class Tags
{
    public const string KnifeTag = "Knife";
    public const string MarkTarget = "MarkTarget";
    public const string MissZone = "MissZone";
    public const string MixPiece = "MixPiece";
    public const string SplashPiece = "SplashPiece";
    public const string CoinPickup = "CoinPickup";
}
