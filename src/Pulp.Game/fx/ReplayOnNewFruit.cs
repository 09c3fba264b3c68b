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
    private GameManager? _game;

    protected override void OnEnable()
    {
        _game ??= Scene.FindObjectOfType<GameManager>();
        _seen = _game?.currentFruit;
    }

    protected override void Update()
    {
        var fruit = _game?.currentFruit;
        if (fruit == _seen) return;
        _seen = fruit;
        if (fruit != null) GetComponent<Animator>()?.Play(State);
    }
}
