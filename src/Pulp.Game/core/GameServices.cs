/*
 * Looks a service up by its type in the calling component's runtime at each call and caches
 * nothing; components must write the explicit this, as in this.Progress().
 */
using Pulp.Engine.Core;
using Pulp.Game.Ads;

namespace Pulp.Game.Core;

/// <summary>Shortcuts from a component to the game's services.</summary>
public static class GameServices
{
    public static SavedProgressStore Progress(this Component c) => c.Runtime.Services.Get<SavedProgressStore>();

    public static AdvertService Adverts(this Component c) => c.Runtime.Services.Get<AdvertService>();

    public static AnalyticsService Analytics(this Component c) => c.Runtime.Services.Get<AnalyticsService>();
}
