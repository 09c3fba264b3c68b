using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Input;
using Pulp.Engine.Randomness;
using Pulp.Engine.Ui;
using Pulp.Game.Ads;
using Pulp.Game.Play;
using Pulp.Game.Ui;

namespace Pulp.Game.Bot;

/// <summary>
/// A careless player with a seed: for a number of frames it taps anywhere at random moments, presses Space, Enter and
/// Escape (rarely Delete), presses whatever buttons are on screen (covered ones included, as a finger would) and
/// closes adverts early or late, all through the player's own input. Then it recovers the game the one fixed way:
/// close the advert, take the shown panel's way out, tap, until play runs again.
/// </summary>
[InputDriver]
public sealed class ChaosPlayer : Component
{
    /// <summary>Game seconds between two steps of the recovery.</summary>
    public const float RecoveryStepSeconds = 0.4f;

    /// <summary>Where a recovery tap lands: the play field below the fruit, clear of every menu button.</summary>
    public static readonly Vector2 FieldPoint = new(270f, 720f);

    private GameRandom _random = new(1);
    private readonly List<UiButton> _buttons = new();
    private int _chaosFrames;
    private int _framesDone;
    private int _burstLeft;
    private double _closeAdvertAt = -1;
    private double _nextRecoveryStep;
    private double _aimUntil = -1;

    /// <summary>Inputs given so far (taps, key presses, button presses), recovery included.</summary>
    public int EventsTried { get; private set; }

    /// <summary>True once the chaotic frames are over and the recovery has begun.</summary>
    public bool Recovering => _framesDone >= _chaosFrames;

    /// <summary>Game time at which the recovery began (valid once <see cref="Recovering"/>).</summary>
    public double RecoveryStartedAt { get; private set; }

    /// <summary>Sets the seed of the player's own choices (kept apart from the game's) and how many frames it plays.</summary>
    public void Begin(int seed, int chaosFrames)
    {
        _random = new GameRandom(unchecked(seed * 31 + 7));
        _chaosFrames = chaosFrames;
        _framesDone = 0;
    }

    protected override void Update()
    {
        if (Recovering)
        {
            Recover();
            return;
        }
        _framesDone++;
        if (Recovering) RecoveryStartedAt = _nextRecoveryStep = Scene.Clock.Time;
        Play();
    }

    private void Play()
    {
        var input = Runtime.Input;
        if (_burstLeft > 0)
        {
            // A tap is down one frame and up the next, so the fastest fingers press every other frame.
            if ((_burstLeft-- & 1) == 0) return;
            if (_random.Range(0, 2) == 0) input.InjectVirtualTap();
            else input.InjectPointerTap(RandomPoint());
            EventsTried++;
            return;
        }
        if (PlayView.AdvertShowing(Scene))
        {
            // Each advert gets a close time of its own, from at once to well after the reward.
            if (_closeAdvertAt < 0) _closeAdvertAt = Scene.Clock.Time + _random.Range(0f, 7f);
            if (Scene.Clock.Time >= _closeAdvertAt)
            {
                _closeAdvertAt = -1;
                Press(Scene.Find(HouseAdvertOverlay.CloseButtonName));
                return;
            }
        }
        else _closeAdvertAt = -1;

        if (Scene.Clock.Time < _aimUntil && AimedThrow()) return;

        // About five inputs a second, at random moments.
        if (_random.Range(0, 12) != 0) return;
        int roll = _random.Range(0, 100);
        if (roll < 15) _aimUntil = Scene.Clock.Time + _random.Range(1f, 8f);
        else if (roll < 32) PressAnyButton();
        else if (roll < 55) { input.InjectPointerTap(RandomPoint()); EventsTried++; }
        else if (roll < 84) { input.InjectVirtualTap(); EventsTried++; }
        else if (roll < 92) { input.InjectKeyTap(Key.Escape); EventsTried++; }
        else if (roll < 99) _burstLeft = 2 * _random.Range(2, 5);
        else { input.InjectKeyTap(Key.Delete); EventsTried++; }
    }

    /// <summary>Now and then the player plays well for a moment: Space just as the knife lines up with a part, so
    /// levels get completed and their panels meet the rest of the chaos.</summary>
    private bool AimedThrow()
    {
        var knife = PlayView.WaitingKnife(Scene);
        if (knife == null || knife.throwLocked || knife.gameStarted == 0 || Scene.EventSystem.ModalShown) return false;
        if (!AutoPlayer.WouldHit(knife, Scene.FindObjectOfType<GameManager>()?.currentFruit)) return false;
        Runtime.Input.InjectVirtualTap();
        EventsTried++;
        return true;
    }

    private Vector2 RandomPoint() => new(_random.Range(0f, Canvas.Width), _random.Range(0f, Canvas.Height));

    private void PressAnyButton()
    {
        Scene.FindObjectsOfType(_buttons);
        for (int i = _buttons.Count - 1; i >= 0; i--)
            if (!_buttons[i].Interactable || _buttons[i].GetComponent<UiRect>() == null) _buttons.RemoveAt(i);
        if (_buttons.Count == 0) return;
        Press(_buttons[_random.Range(0, _buttons.Count)].GameObject);
    }

    private void Press(GameObject? target)
    {
        var rect = target?.GetComponent<UiRect>();
        if (rect == null) return;
        Runtime.Input.InjectPointerTap(rect.CanvasRect.Center);
        EventsTried++;
    }

    /// <summary>One step of the fixed recovery every 0.4 s: the advert, else the top panel's way out, else a tap.</summary>
    private void Recover()
    {
        if (Scene.Clock.Time < _nextRecoveryStep) return;
        _nextRecoveryStep = Scene.Clock.Time + RecoveryStepSeconds;
        if (PlayView.IsPlaying(Scene)) return;
        if (PlayView.AdvertShowing(Scene))
        {
            Press(Scene.Find(HouseAdvertOverlay.CloseButtonName));
            return;
        }
        var panel = PlayView.TopPanel(Scene);
        if (panel != null)
        {
            Press(PlayView.WayOut(panel));
            return;
        }
        Runtime.Input.InjectPointerTap(FieldPoint);
        EventsTried++;
    }
}
