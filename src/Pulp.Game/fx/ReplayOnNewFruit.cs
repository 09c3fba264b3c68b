using Pulp.Engine.Animation;
using Pulp.Engine.Core;
using Pulp.Game.Play;

namespace Pulp.Game.Fx;

/// <summary>
/// On the drink: every time a finished drink brings the next fruit while the drink is already shown, plays the
/// show animation again, so each drink is served (and pays its coins) on screen.
/// </summary>
public sealed class ReplayOnNewFruit : Component
{
    [SceneField] public string State = "Show";

    private GameObject? _seen;

    protected override void OnEnable() => _seen = Scene.FindObjectOfType<GameManager>()?.currentFruit;

    protected override void Update()
    {
        var fruit = Scene.FindObjectOfType<GameManager>()?.currentFruit;
        if (fruit == _seen) return;
        _seen = fruit;
        if (fruit != null) GetComponent<Animator>()?.Play(State);
    }
}
