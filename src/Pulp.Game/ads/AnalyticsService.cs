namespace Pulp.Game.Ads;

/// <summary>Receives the game's named events.</summary>
public interface AnalyticsService
{
    void SendEvent(AnalyticsEvent e);
}
