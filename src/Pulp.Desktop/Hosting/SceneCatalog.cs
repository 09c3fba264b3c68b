// The scenes the host opens by name: the game's own, then the engine's demo, which lives in an assembly of its own
// that a run of the game never needs to load.
using System.Runtime.CompilerServices;
using Pulp.Engine.Core;
using Pulp.Engine.Demo;
using Pulp.Game;

namespace Pulp.Desktop.Hosting;

/// <summary>Finds a scene's builder by the scene's name.</summary>
internal static class SceneCatalog
{
    /// <summary>The builder of the scene called <paramref name="name"/>, or null if there is none.</summary>
    public static ISceneBuilder? Create(string name) => GameBootstrap.CreateScene(name) ?? Demo(name);

    // Kept out of line, so the demo's assembly is loaded only when a name is not one of the game's scenes.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static DemoScene? Demo(string name) => DemoScene.Named(name);
}
