using Pulp.Engine.Core;

namespace Pulp.Engine.Audio;

/// <summary>The scene's ears: while no listener is enabled, nothing is heard. The global volume is <see cref="GameRuntime.ListenerVolume"/>.</summary>
public sealed class AudioListener : Component
{
    internal static bool AnyActive(Scene scene)
    {
        var list = scene.ComponentsInternal;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is AudioListener l && l.IsActiveAndEnabled) return true;
        return false;
    }
}
