/*
 * Appends analytics events to a public list in sending order for tests to inspect.
 */
using Pulp.Game.Ads;

namespace Pulp.Game.Tests.Support;

/// <summary>Keeps every event sent.</summary>
public sealed class RecordingAnalytics : AnalyticsService
{
    public readonly List<AnalyticsEvent> Events = new();

    public void SendEvent(AnalyticsEvent e) => Events.Add(e);
}
