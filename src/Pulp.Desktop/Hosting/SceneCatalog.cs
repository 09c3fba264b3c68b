// The scenes the host opens by name: the game's own, then the engine's demo, which lives in an assembly of its own
// and is handed the game's art and click to draw and sound with.
using Pulp.Engine.Core;
using Pulp.Engine.Demo;
using Pulp.Game;

namespace Pulp.Desktop.Hosting;

/// <summary>Finds a scene's builder by the scene's name.</summary>
internal static class SceneCatalog
{
    /// <summary>The builder of the scene called <paramref name="name"/>, or null if there is none.</summary>
    public static ISceneBuilder? Create(string name) =>
        GameBootstrap.CreateScene(name)
        ?? DemoScene.Named(name, global::Pulp.Game.Content.Art.Get, () => global::Pulp.Game.Content.GameSounds.Click);
}
