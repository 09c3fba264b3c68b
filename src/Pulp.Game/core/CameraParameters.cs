using Pulp.Engine.Animation;
using Pulp.Engine.Core;

namespace Pulp.Game.Core;

/// <summary>
/// The main camera's state machine shows menu or play from one integer parameter, "Playable": 1 while playing and 0
/// otherwise, so leaving play through any path stops the next drink from bringing a fruit.
/// </summary>
public static class CameraParameters
{
    public const string PlayState = "Playable";

    public static Animator? Animator(Scene scene) => scene.MainCamera?.GetComponent<Animator>();
}
