using Pulp.Engine.Core;

namespace Pulp.Game;

/// <summary>What the host needs from the game: its services and its scenes.</summary>
public static class GameBootstrap
{
    /// <summary>The scene the host opens unless told otherwise.</summary>
    public const string DefaultScene = "main";

    /// <summary>The analytics events' file in the data folder.</summary>
    public const string AnalyticsFileName = "analytics.jsonl";

    /// <summary>Registers the game's services on a fresh runtime (before the first scene loads).</summary>
    public static void Install(GameRuntime runtime, string dataDirectory)
    {
        runtime.Services.Set(new Core.SavedProgressStore(runtime.Store));
        runtime.Services.Set<Ads.AdvertService>(new Ads.HouseAdvertService(runtime));
        var analytics = new Ads.JsonlAnalyticsService(Path.Combine(dataDirectory, AnalyticsFileName));
        Ads.JsonlAnalyticsService.Prepare();
        runtime.Services.Set<Ads.AnalyticsService>(analytics);
    }

    /// <summary>Adds the autoplayer (attract mode) to the loaded scene; it plays through the player's own input.</summary>
    public static void EnableAutoPlay(GameRuntime runtime, Bot.PlayWith playWith = Bot.PlayWith.Pointer)
    {
        // Whatever scene is loaded at this moment may already have one (asked twice); the host calls this from outside.
        if (runtime.Scene.FindObjectOfType<Bot.AutoPlayer>() != null) return;
        runtime.Scene.CreateObject("AutoPlayer").AddComponent<Bot.AutoPlayer>().playWith = playWith;
    }

    /// <summary>
    /// Adds the seeded chaos player to the loaded scene for <paramref name="chaosFrames"/> frames of careless play
    /// and its recovery; call <see cref="Bot.ChaosRun.AfterFrame"/> after every frame.
    /// </summary>
    public static Bot.ChaosRun EnableChaos(GameRuntime runtime, int seed, int chaosFrames, Bot.PlayWith playWith = Bot.PlayWith.Pointer) =>
        new(runtime, seed, chaosFrames, playWith);

    /// <summary>The builder of one of the game's scenes by name, or null if it has none by that name (the engine's demo
    /// lives apart, in Pulp.Engine.Demo).</summary>
    public static ISceneBuilder? CreateScene(string name) => name switch
    {
        "main" => new Scenes.MainScene(),
        _ => null,
    };
}
