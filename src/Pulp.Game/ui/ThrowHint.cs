using Pulp.Engine.Core;
using Pulp.Game.Core;
using Pulp.Game.Play;

namespace Pulp.Game.Ui;

/// <summary>
/// Onboarding: until the player's first throw ever, a pulsing "Tap to throw" card under the knife while a level is
/// played. The first throw hides it and is remembered under <see cref="SavedProgressStore.TutorialDone"/>, so the
/// hint never comes back, in this launch or the next.
/// </summary>
public sealed class ThrowHint : Component
{
    /// <summary>The card that shows and hides (the object itself keeps watching).</summary>
    [SceneField] public GameObject? card;
    [SceneField] public GameFlow? flow;

    private readonly List<KnifeScript> _found = new();

    public bool Showing => card != null && card.ActiveSelf;

    protected override void Start() => card?.SetActive(false);

    protected override void Update()
    {
        var store = this.Progress();
        if (store.ReadInt(SavedProgressStore.TutorialDone, 0) != 0)
        {
            // Done for good: nothing left to watch.
            card?.SetActive(false);
            GameObject.SetActive(false);
            return;
        }
        bool playing = false, thrown = false;
        // Every knife present now, thrown ones included: the hint asks whether any knife is in the air.
        Scene.FindObjectsOfType(_found);
        for (int i = 0; i < _found.Count; i++)
        {
            if (_found[i].thrown) thrown = true;
            else if (_found[i].gameStarted == 1) playing = true;
        }
        _found.Clear();
        if (thrown)
        {
            store.WriteInt(SavedProgressStore.TutorialDone, 1);
            card?.SetActive(false);
            GameObject.SetActive(false);
            return;
        }
        playing &= flow != null && flow.PlayStarted;
        if (card != null && card.ActiveSelf != playing) card.SetActive(playing);
    }
}
