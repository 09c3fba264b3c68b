using Pulp.Engine.Animation;
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Input;
using Pulp.Engine.Ui;
using Pulp.Game.Core;

namespace Pulp.Game.Play;

/// <summary>
/// The one owner of the game's screen-wide duties, once per frame whatever number of buttons exist: the Back action
/// (the knife menu closes, play asks to leave, the menu ignores it), the EraseProgress action (honoured while a menu,
/// panel or dialog is on screen) and the advert-status labels, which keep a refusal readable for a while.
/// </summary>
public sealed class GameFlow : Component
{
    public const string KnifeMenuEscape = "KnifeMenuEscape";
    public const string AdvertReady = "Watch a short video";
    public const string AdvertNotReady = "Video loading...";

    [SceneField] public GameManager? game;
    [SceneField] public GameObject? knifeMenuPanel;
    [SceneField] public GameObject? knifeBackButton;
    /// <summary>Every screen that carries buttons (menu, panels, dialogs, the knife menu): Delete works while one is shown.</summary>
    [SceneField] public List<GameObject> screens = new();
    /// <summary>The advert-status labels, in scene order; a refusal goes to the first one on screen.</summary>
    [SceneField] public List<UiText> statusLabels = new();
    [SceneField] public float refusalSeconds = 2.5f;

    /// <summary>True from opening the knife menu until its back button or the Back action closes it.</summary>
    public bool knifeMenuOpen;

    private UiText? _refusalLabel;
    private float _refusalLeft;

    protected override void Update()
    {
        var input = Runtime.Input;
        // Back first, then the wipe: both in one frame close the knife menu and erase.
        if (input.TakeAction(InputAction.Back)) Back();
        if (input.TakeAction(InputAction.EraseProgress) && AnyScreenShown()) this.Progress().EraseAll();
        RefreshAdvertStatus();
    }

    /// <summary>Opening the knife menu (from the menu or the shop).</summary>
    public void OpenKnifeMenu()
    {
        knifeMenuOpen = true;
        knifeMenuPanel?.SetActive(true);
    }

    /// <summary>The knife menu's back button: the menu fades out through <paramref name="trigger"/> and is hidden.</summary>
    public void CloseKnifeMenu(string trigger)
    {
        knifeMenuOpen = false;
        knifeMenuPanel?.GetComponent<Animator>()?.SetTrigger(trigger);
        knifeMenuPanel?.SetActive(false);
    }

    private void Back()
    {
        if (knifeMenuOpen)
        {
            // The closing animation hides the menu at its end; the panel stays up (and modal) until then.
            knifeMenuOpen = false;
            if (knifeBackButton != null && knifeBackButton.ActiveInHierarchy)
            {
                knifeMenuPanel?.GetComponent<Animator>()?.SetTrigger(KnifeMenuEscape);
                knifeBackButton.GetComponent<AudioSource>()?.Play();
            }
            return;
        }
        // Over play only: over a shown panel it would stack a second dialog, and the menu ignores it.
        if (Scene.EventSystem.ModalShown) return;
        var knife = KnifeScript.SceneKnife(Scene);
        if (knife != null && knife.gameStarted == 1) game?.ShowBackKeyPanel();
    }

    private bool AnyScreenShown()
    {
        for (int i = 0; i < screens.Count; i++)
            if (screens[i].ActiveInHierarchy) return true;
        return false;
    }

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
