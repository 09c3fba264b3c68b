using Pulp.Engine.Animation;
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Input;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Core;
using Pulp.Game.Mixer;
using Pulp.Game.Ui;

namespace Pulp.Game.Play;

/// <summary>
/// The game's flow in one place. The transitions are methods: <see cref="StartPlay"/> (the first tap),
/// <see cref="CompleteLevel"/>, <see cref="Fail"/>, <see cref="AskToLeave"/>, <see cref="ReturnToMenu"/> (the one
/// way back, shared by next level, declining and leaving), the knife menu and the shop. <see cref="state"/> is the
/// one answer to "where is the game", worked out from what those transitions showed, so it never disagrees with the
/// screen. Once per frame, whatever number of buttons exist, it owns the Back action (the knife menu and the shop
/// close, the leave-level question answers NO, play asks to leave, the menu hides its focus; the level-end panels and
/// adverts ignore it, as the player must choose), the pad's Start (during play it asks to leave), the EraseProgress
/// action (honoured while a menu, panel or dialog is shown) and the advert-status labels, which keep a refusal
/// readable for a while.
/// </summary>
public sealed class GameFlow : Component
{
    public const string KnifeMenuEscape = "KnifeMenuEscape";
    public const string AdvertReady = "Watch a short video";
    public const string AdvertNotReady = "Video loading...";

    [SceneField] public GameManager? game;
    [SceneField] public MixerScript? mixer;
    /// <summary>The main camera's state machine: it shows the menu or play from the "Playable" parameter the flow sets.</summary>
    [SceneField] public Animator? cameraAnimator;
    /// <summary>The camera's shake, started by a miss.</summary>
    [SceneField] public CameraShake? cameraShake;
    /// <summary>The camera's click, played when a level is left for the menu.</summary>
    [SceneField] public AudioSource? cameraSound;
    /// <summary>The menu overlay: from the tap that starts play it takes no presses, though it takes a moment to fade out.</summary>
    [SceneField] public UiGroup? menu;
    [SceneField] public GameObject? knifeMenuPanel;
    [SceneField] public GameObject? knifeBackButton;
    /// <summary>Every screen that carries buttons (menu, panels, dialogs, the knife menu): Delete works while one is shown.</summary>
    [SceneField] public List<GameObject> screens = new();
    /// <summary>The advert-status labels, in scene order; a refusal goes to the first one on screen.</summary>
    [SceneField] public List<UiText> statusLabels = new();
    [SceneField] public float refusalSeconds = 2.5f;
    /// <summary>The leave-level question's NO: Back presses it.</summary>
    [SceneField] public UiButton? exitNoButton;
    /// <summary>The shop's close button: Back presses it.</summary>
    [SceneField] public UiButton? shopCloseButton;
    /// <summary>The knife menu's focus: each opening starts on the selected knife's tile.</summary>
    [SceneField] public FocusScope? knifeMenuFocus;
    /// <summary>The knife tiles by knife index.</summary>
    [SceneField] public List<UiButton> knifeTiles = new();
    [SceneField] public GameObject? settingsPanel;
    [SceneField] public UiButton? settingsCloseButton;
    [SceneField] public ControlsController? controls;
    [SceneField] public GameObject? restorePanel;
    [SceneField] public UiButton? restoreNoButton;
    /// <summary>"Erase all progress?": Delete opens it, Back answers NO.</summary>
    [SceneField] public GameObject? erasePanel;
    [SceneField] public UiButton? eraseNoButton;

    /// <summary>
    /// The scene's knife: the newest one. That is the waiting knife whenever there is one, and in the 0.2 s between a
    /// throw and its copy it is the knife just thrown, whose state the copy takes over. Everything that locks, unlocks,
    /// starts or stops play, or hides and shows "the knife" goes through this reference, so a change always reaches
    /// the knife the next tap acts on.
    /// </summary>
    public KnifeScript? knife;

    /// <summary>Where the game is, refreshed at every transition and at the start of this component's frame.</summary>
    public FlowState state = FlowState.Menu;

    private bool _knifeMenuOpen;
    private UiText? _refusalLabel;
    private float _refusalLeft;

    /// <summary>True from the first tap of a level until play goes back to the menu: the camera shows play.</summary>
    public bool PlayStarted => cameraAnimator != null && cameraAnimator.GetInteger(CameraParameters.PlayState) == 1;

    /// <summary>True from opening the knife menu until its back button or the Back action closes it.</summary>
#pragma warning disable IDE1006 // the menu flag keeps the lowercase name the knife-menu code was written against
    public bool knifeMenuOpen => _knifeMenuOpen;
#pragma warning restore IDE1006

    protected override void Update()
    {
        Refresh();
        var input = Runtime.Input;
        // Back first, then the wipe: both in one frame close the knife menu and erase.
        if (input.TakeAction(InputAction.Back)) Back();
        if (input.TakeAction(InputAction.Pause) && state == FlowState.Playing && !Scene.EventSystem.ModalShown) AskToLeave();
        if (input.TakeAction(InputAction.EraseProgress) && AnyScreenShown() && !Shown(erasePanel)) AskToErase();
        RefreshAdvertStatus();
    }

    // ---- transitions ----

    /// <summary>A knife came into the scene (the first, or the copy after a throw): it is the scene's knife now.</summary>
    public void KnifeArrived(KnifeScript arrived) => knife = arrived;

    /// <summary>A knife left the scene; if it was the scene's knife there is none until the next arrives.</summary>
    public void KnifeGone(KnifeScript gone)
    {
        if (knife == gone) knife = null;
    }

    /// <summary>The first tap in the menu: play starts on <paramref name="knife"/> and the first fruit comes.</summary>
    public void StartPlay(KnifeScript knife)
    {
        knife.gameStarted = 1;
        if (menu != null) menu.Interactable = false;
        cameraAnimator?.SetInteger(CameraParameters.PlayState, 1);
        mixer?.SpawnNextFruit();
        Refresh();
    }

    /// <summary>
    /// The bar is full: the level-complete panel opens. A leave-level question still open (Back pressed while the last
    /// knife flew) closes: the level is won, and leaving it now would clear what it kept.
    /// </summary>
    public void CompleteLevel()
    {
        game?.backKeyPanel?.SetActive(false);
        game?.levelCompletePanel?.SetActive(true);
        Log.Info("flow: level complete");
        this.Progress().Checkpoint();
        Refresh();
    }

    /// <summary>
    /// A knife missed: the attempt-failed panel opens. A leave-level question still open (Back pressed while that knife
    /// flew) closes: the attempt is over, and the panel's own choices include leaving.
    /// </summary>
    public void Fail()
    {
        game?.backKeyPanel?.SetActive(false);
        game?.failPanel?.SetActive(true);
        Log.Info("flow: attempt failed");
        Refresh();
    }

    /// <summary>Back during play: the dialog that asks whether to leave the level.</summary>
    public void AskToLeave()
    {
        game?.ShowBackKeyPanel();
        Refresh();
    }

    /// <summary>
    /// The one way from a level back to the menu (next level, declining, leaving): the fruit and the drink in progress
    /// go, the waiting knife waits for a first tap again, the camera shows the menu and the bar starts over;
    /// <paramref name="clearScore"/> also zeroes the running score.
    /// </summary>
    public void ReturnToMenu(bool clearScore)
    {
        mixer?.ResetMixer();
        if (knife != null) knife.gameStarted = 0;
        if (menu != null) menu.Interactable = true;
        cameraAnimator?.SetInteger(CameraParameters.PlayState, 0);
        if (game != null)
        {
            game.ResetLevelProgress();
            if (clearScore)
            {
                game.score = 0;
                game.RefreshScoreText();
            }
        }
        this.Progress().Checkpoint();
        Refresh();
    }

    /// <summary>Opening the knife menu (from the menu or the shop).</summary>
    public void OpenKnifeMenu()
    {
        _knifeMenuOpen = true;
        knifeMenuPanel?.SetActive(true);
        int selected = this.Progress().ReadInt(SavedProgressStore.SelectedKnife, 0);
        if (knifeMenuFocus != null && selected >= 0 && selected < knifeTiles.Count) knifeMenuFocus.Focus(knifeTiles[selected]);
        Refresh();
    }

    /// <summary>The knife menu's back button: the menu fades out through <paramref name="trigger"/> and is hidden.</summary>
    public void CloseKnifeMenu(string trigger)
    {
        _knifeMenuOpen = false;
        knifeMenuPanel?.GetComponent<Animator>()?.SetTrigger(trigger);
        knifeMenuPanel?.SetActive(false);
        Refresh();
    }

    /// <summary>The menu's gear button: the settings panel.</summary>
    public void OpenSettings()
    {
        settingsPanel?.SetActive(true);
        Refresh();
    }

    /// <summary>Delete, or Settings' erase button: the question comes first, nothing is erased on the press.</summary>
    public void AskToErase()
    {
        erasePanel?.SetActive(true);
        Refresh();
    }

    /// <summary>Back to play from a dialog over it (declining to leave, continuing after the advert).</summary>
    public void Resume() => Refresh();

    /// <summary>The menu's shop button.</summary>
    public void OpenShop()
    {
        game?.buttonPanel?.SetActive(true);
        Refresh();
    }

    private void Back()
    {
        switch (state)
        {
            case FlowState.KnifeMenu:
                // The closing animation hides the menu at its end; the panel stays up (and modal) until then.
                _knifeMenuOpen = false;
                if (knifeBackButton != null && knifeBackButton.ActiveInHierarchy)
                {
                    knifeMenuPanel?.GetComponent<Animator>()?.SetTrigger(KnifeMenuEscape);
                    knifeBackButton.GetComponent<AudioSource>()?.Play();
                }
                Refresh();
                break;
            case FlowState.Playing:
                // A dialog still fading out keeps the presses: a second one would stack over it.
                if (!Scene.EventSystem.ModalShown) AskToLeave();
                break;
            case FlowState.ConfirmExit:
                exitNoButton?.Click();
                break;
            case FlowState.Shop:
                shopCloseButton?.Click();
                break;
            case FlowState.Menu:
                Scene.EventSystem.ClearFocus();
                break;
            case FlowState.ConfirmErase:
                eraseNoButton?.Click();
                break;
            case FlowState.Settings:
                // The innermost first: the restore question, the controls list, then the panel itself.
                if (Shown(restorePanel)) restoreNoButton?.Click();
                else if (controls != null && controls.GameObject.ActiveInHierarchy) controls.Back();
                else settingsCloseButton?.Click();
                break;
                // The level-end panels ask for a choice, and a full-screen advert closes only by its own button.
        }
    }

    /// <summary>
    /// Works out <see cref="state"/>: the knife menu (it takes Back whatever shows over it), then a full-screen advert,
    /// then the panel on top; under everything it is play or the menu, as the waiting knife says.
    /// </summary>
    private void Refresh()
    {
        state = StateNow();
    }

    private FlowState StateNow()
    {
        if (Shown(erasePanel)) return FlowState.ConfirmErase;
        if (_knifeMenuOpen) return FlowState.KnifeMenu;
        if (this.Adverts().IsShowingFullScreen) return FlowState.Advert;
        if (Shown(settingsPanel) || Shown(restorePanel) || (controls != null && controls.GameObject.ActiveInHierarchy)) return FlowState.Settings;
        if (Shown(game?.buttonPanel)) return FlowState.Shop;
        if (Shown(game?.backKeyPanel)) return FlowState.ConfirmExit;
        if (Shown(game?.failPanel)) return FlowState.Failed;
        if (Shown(game?.levelCompletePanel)) return FlowState.LevelComplete;
        return knife != null && knife.gameStarted == 1 ? FlowState.Playing : FlowState.Menu;
    }

    private static bool Shown(GameObject? panel) => panel != null && panel.ActiveInHierarchy;

    private bool AnyScreenShown()
    {
        for (int i = 0; i < screens.Count; i++)
            if (screens[i].ActiveInHierarchy) return true;
        return false;
    }

    // ---- advert status ----

    /// <summary>Shows <paramref name="text"/> in the first advert-status label on screen for <see cref="refusalSeconds"/>.</summary>
    public void ShowRefusal(string text)
    {
        for (int i = 0; i < statusLabels.Count; i++)
        {
            var label = statusLabels[i];
            if (!label.GameObject.ActiveInHierarchy) continue;
            label.Text = text;
            _refusalLabel = label;
            _refusalLeft = refusalSeconds;
            return;
        }
    }

    private void RefreshAdvertStatus()
    {
        if (_refusalLabel != null)
        {
            _refusalLeft -= Scene.Clock.UnscaledDeltaTime;
            if (_refusalLeft <= 0f) _refusalLabel = null;
        }
        string status = this.Adverts().IsRewardedReady ? AdvertReady : AdvertNotReady;
        for (int i = 0; i < statusLabels.Count; i++)
        {
            var label = statusLabels[i];
            if (label == _refusalLabel || !label.GameObject.ActiveInHierarchy) continue;
            label.Text = status;
        }
    }
}
