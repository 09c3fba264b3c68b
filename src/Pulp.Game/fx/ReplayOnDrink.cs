using Pulp.Engine.Animation;
using Pulp.Engine.Core;
using Pulp.Game.Mixer;

namespace Pulp.Game.Fx;

/// <summary>
/// On the drink: every drink the mixer finishes while the drink is already shown plays the show animation again, so
/// each drink is served (and pays its coins) on screen once. Nothing else replays it: a new fruit brought by the
/// start of a level pays nothing.
/// </summary>
public sealed class ReplayOnDrink : Component
{
    [SceneField] public string State = "Show";

    private int _seen;
    [SceneField] public MixerScript? mixer;

    protected override void OnEnable()
    {
        // Being shown plays the animation from the start already.
        _seen = mixer?.drinksServed ?? 0;
    }

    protected override void Update()
    {
        int served = mixer?.drinksServed ?? 0;
        if (served == _seen) return;
        _seen = served;
        GetComponent<Animator>()?.Play(State);
    }
}
