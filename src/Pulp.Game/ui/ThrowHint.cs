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
        // The scene's knife is the one just thrown until its copy arrives, and the waiting knife otherwise.
        var knife = flow?.knife;
        bool thrown = knife != null && knife.thrown;
        bool playing = knife != null && !knife.thrown && knife.gameStarted == 1;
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
