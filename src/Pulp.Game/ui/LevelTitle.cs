/*
 * Runs a title card once each time the flow goes from not playing to playing. Update spots that
 * change, has Begin set the text and restart the age, then places the card from its age until
 * Duration hides it. The card's own active flag marks a run in progress.
 */
using System.Globalization;
using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Ui;
using Pulp.Game.Core;
using Pulp.Game.Play;

namespace Pulp.Game.Ui;

/// <summary>
/// When play starts on a level, a title card ("LEVEL 7") slides in from the left, rests, and slides out to the right.
/// It takes no presses: taps during it throw as usual.
/// </summary>
public sealed class LevelTitle : Component
{
    public const float SlideSeconds = 0.3f;
    public const float HoldSeconds = 0.9f;
    public const float Distance = 620f;

    [SceneField] public GameObject? card;
    [SceneField] public UiText? text;
    [SceneField] public GameFlow? flow;

    private bool _playing;
    /// <summary>
    /// Infinite until Begin, so a card switched on any other way is hidden at the next Update.
    /// </summary>
    private float _age = float.PositiveInfinity;

    public static float Duration => SlideSeconds * 2f + HoldSeconds;

    public bool Showing => card != null && card.ActiveSelf;

    protected override void Start() => card?.SetActive(false);

    protected override void Update()
    {
        bool playing = flow != null && flow.PlayStarted;
        if (playing && !_playing) Begin();
        // Stored before the early return, or a hidden card would leave the change undetected or
        // repeated.
        _playing = playing;
        if (card == null || !card.ActiveSelf) return;
        _age += Scene.Clock.DeltaTime;
        if (_age >= Duration)
        {
            card.SetActive(false);
            return;
        }
        float x;
        if (_age < SlideSeconds)
        {
            float t = 1f - _age / SlideSeconds;
            // Cubic, so the card slows into the centre: at 0.15 s t is 0.5 and x is -77.5.
            x = -Distance * t * t * t;
        }
        else if (_age < SlideSeconds + HoldSeconds) x = 0f;
        else
        {
            float t = (_age - SlideSeconds - HoldSeconds) / SlideSeconds;
            x = Distance * t * t * t;
        }
        var p = card.Transform.LocalPosition;
        card.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    private void Begin()
    {
        int level = this.Progress().Level;
        if (text != null) text.Text = GameManager.LevelPrefix + level.ToString(CultureInfo.InvariantCulture);
        _age = 0f;
        if (card == null) return;
        // Moved to the left before it is shown, since the last run left it at the right.
        var p = card.Transform.LocalPosition;
        card.Transform.LocalPosition = new Vector3(-Distance, p.Y, p.Z);
        card.SetActive(true);
    }
}
