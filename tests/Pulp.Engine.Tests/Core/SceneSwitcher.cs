using Pulp.Engine.Core;

namespace Pulp.Engine.Tests.Core;

/// <summary>Loads <see cref="Next"/> from inside its update once <see cref="Go"/> is set, as a game's menu button would.</summary>
internal sealed class SceneSwitcher : Component
{
    [SceneField] public ISceneBuilder? Next;
    public bool Go;
    public int Updates;

    protected internal override void Update()
    {
        Updates++;
        if (!Go) return;
        Go = false;
        Runtime.LoadScene(Next!);
    }
}
