using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Input;
using Pulp.Engine.Randomness;
using Pulp.Engine.Ui;
using Pulp.Game.Ads;
using Pulp.Game.Play;

namespace Pulp.Game.Bot;

/// <summary>
/// A careless player with a seed: for a number of frames it taps anywhere at random moments, presses Space, Enter,
/// Escape, the arrows and Tab (rarely Delete), presses whatever buttons are on screen (covered ones included, as a
/// finger would) and closes adverts early or late, all through the player's own input. With the keyboard or a pad
/// alone it uses only that device: its keys or buttons, and the focus to reach a button. Then it recovers the game the
/// one fixed way: close the advert, take the shown panel's way out, tap, until play runs again.
/// </summary>
[InputDriver]
public sealed class ChaosPlayer : Component
{
    /// <summary>Game seconds between two steps of the recovery (the keys and pads take a few steps to reach a button).</summary>
    public const float RecoveryStepSeconds = 0.4f, FocusRecoveryStepSeconds = 0.25f;

    /// <summary>Where a recovery tap lands: the play field below the fruit, clear of every menu button.</summary>
    public static readonly Vector2 FieldPoint = new(270f, 720f);

    private const string QuitButtonName = "QuitButton";

    private GameRandom _random = new(1);
    private readonly List<UiButton> _buttons = new();
    private int _chaosFrames;
    private int _framesDone;
    private int _burstLeft;
    private double _closeAdvertAt = -1;
    private double _nextRecoveryStep;
    private double _aimUntil = -1;
    private PlayerHands _hands = new(PlayWith.Pointer);

    /// <summary>Inputs given so far (taps, key presses, button presses), recovery included.</summary>
    public int EventsTried { get; private set; }

    /// <summary>True once the chaotic frames are over and the recovery has begun.</summary>
    public bool Recovering => _framesDone >= _chaosFrames;

    /// <summary>Game time at which the recovery began (valid once <see cref="Recovering"/>).</summary>
    public double RecoveryStartedAt { get; private set; }

    /// <summary>Sets the seed of the player's own choices (kept apart from the game's) and how many frames it plays.</summary>
    public void Begin(int seed, int chaosFrames, PlayWith playWith = PlayWith.Pointer)
    {
        _hands = new PlayerHands(playWith);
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
            if (_random.Range(0, 2) == 0) CarelessTap(input);
            else _hands.TapAt(Scene, input, RandomPoint());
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
        else if (roll < 50) { _hands.TapAt(Scene, input, RandomPoint()); EventsTried++; }
        else if (roll < 74) { CarelessTap(input); EventsTried++; }
        else if (roll < 82) { _hands.Back(input); EventsTried++; }
        else if (roll < 92) { Navigate(input); EventsTried++; }
        else if (roll < 99) _burstLeft = 2 * _random.Range(2, 5);
        else { EraseOrPause(input); EventsTried++; }
    }

    /// <summary>Now and then the player plays well for a moment: Space just as the knife lines up with a part, so
    /// levels get completed and their panels meet the rest of the chaos.</summary>
    private bool AimedThrow()
    {
        var knife = PlayView.WaitingKnife(Scene);
        if (knife == null || knife.throwLocked || knife.gameStarted == 0 || Scene.EventSystem.ModalShown) return false;
        if (!AutoPlayer.WouldHit(knife, Scene.FindObjectOfType<GameManager>()?.currentFruit)) return false;
        _hands.Tap(Runtime.Input);
        EventsTried++;
        return true;
    }

    /// <summary>Anywhere on the screen but on Quit, which would end the run rather than test the game.</summary>
    private Vector2 RandomPoint()
    {
        while (true)
        {
            var p = new Vector2(_random.Range(0f, Canvas.Width), _random.Range(0f, Canvas.Height));
            Scene.EventSystem.HitTest(p, out var button, out _);
            if (button == null || button.GameObject.Name != QuitButtonName) return p;
        }
    }

    private void PressAnyButton()
    {
        Scene.FindObjectsOfType(_buttons);
        for (int i = _buttons.Count - 1; i >= 0; i--)
            // Quit would end the run itself rather than test the game.
            if (!_buttons[i].Interactable || _buttons[i].GetComponent<UiRect>() == null || _buttons[i].GameObject.Name == QuitButtonName)
                _buttons.RemoveAt(i);
        if (_buttons.Count == 0) return;
        Press(_buttons[_random.Range(0, _buttons.Count)].GameObject);
    }

    private void Press(GameObject? target)
    {
        if (target?.GetComponent<UiRect>() == null) return;
        _hands.Press(Scene, Runtime.Input, target);
        EventsTried++;
    }

    /// <summary>A tap, whatever has the focus; but a tap that would press Quit moves the focus instead, since quitting
    /// would end the run rather than test the game.</summary>
    private void CarelessTap(InputState input)
    {
        if (Scene.EventSystem.Focused?.GameObject.Name == QuitButtonName) Navigate(input);
        else _hands.Tap(input);
    }

    /// <summary>A focus move: an arrow, Tab or Shift+Tab on the keys; the d-pad or the stick on a pad.</summary>
    private void Navigate(InputState input)
    {
        int which = _random.Range(0, 6);
        if (_hands.Device == PlayWith.Pad)
        {
            if (which >= 4) input.SetPadStick(which == 4 ? new Vector2(0f, -0.9f) : Vector2.Zero);
            else input.InjectPadTap(PadButton.Up + which);
            return;
        }
        if (which == 5) input.InjectKeyTap(Key.Shift);
        input.InjectKeyTap(which switch { 0 => Key.Up, 1 => Key.Down, 2 => Key.Left, 3 => Key.Right, _ => Key.Tab });
    }

    /// <summary>The rare presses: Delete on the keys (any device's player may reach for it), Start on a pad.</summary>
    private void EraseOrPause(InputState input)
    {
        if (_hands.Device == PlayWith.Pad) input.InjectPadTap(PadButton.Start);
        else input.InjectKeyTap(Key.Delete);
    }

    /// <summary>One step of the fixed recovery every 0.4 s: the advert, else the top panel's way out, else a tap.</summary>
    private void Recover()
    {
        if (Scene.Clock.Time < _nextRecoveryStep) return;
        // A pushed stick is let go of first.
        Runtime.Input.SetPadStick(Vector2.Zero);
        _nextRecoveryStep = Scene.Clock.Time + (_hands.Device == PlayWith.Pointer ? RecoveryStepSeconds : FocusRecoveryStepSeconds);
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
        _hands.TapAt(Scene, Runtime.Input, FieldPoint);
        EventsTried++;
    }
}
