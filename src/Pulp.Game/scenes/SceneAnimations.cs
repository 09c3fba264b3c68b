using System.Numerics;
using Pulp.Engine.Animation;
using Pulp.Game.Core;
using Pulp.Game.Ui;

namespace Pulp.Game.Scenes;

/// <summary>The state machines and clips of the main scene.</summary>
internal static class SceneAnimations
{
    private const string ChutePath = "/Playfield/Chute";
    private const float ChuteAlpha = 0.85f;

    /// <summary>Menu or play, on the one "Playable" parameter: the menu overlay fades in and out.</summary>
    public static AnimatorController CameraStates()
    {
        var menu = new AnimationClip("Menu", 0.35f)
            .Track("/UI/Menu", TrackProperty.Active, Keyframe.Of(0f, 1f))
            .Track("/UI/Menu", TrackProperty.Alpha, Keyframe.Of(0f, 0f, Ease.EaseOut), Keyframe.Of(0.35f, 1f))
            .Track("/UI/Menu/Title", TrackProperty.Scale, Keyframe.Of(0f, 0.7f, 0.7f, 1f, Ease.BackOut), Keyframe.Of(0.35f, 1f, 1f, 1f))
            .Track("/UI/Hud/ScoreText", TrackProperty.Active, Keyframe.Of(0f, 0f))
            // The chute crosses the middle of the screen; the menu has it out of the way.
            .Track(ChutePath, TrackProperty.Alpha, Keyframe.Of(0f, ChuteAlpha, Ease.EaseOut), Keyframe.Of(0.35f, 0f));
        var play = new AnimationClip("Play", 0.25f)
            .Track("/UI/Menu", TrackProperty.Alpha, Keyframe.Of(0f, 1f, Ease.EaseIn), Keyframe.Of(0.25f, 0f))
            .Track("/UI/Menu", TrackProperty.Active, Keyframe.Of(0f, 1f), Keyframe.Of(0.25f, 0f))
            .Track("/UI/Hud/ScoreText", TrackProperty.Active, Keyframe.Of(0f, 1f))
            .Track("/UI/Hud/ScoreText", TrackProperty.Scale, Keyframe.Of(0f, 0.5f, 0.5f, 1f, Ease.BackOut), Keyframe.Of(0.3f, 1f, 1f, 1f))
            .Track(ChutePath, TrackProperty.Alpha, Keyframe.Of(0f, 0f, Ease.EaseOut), Keyframe.Of(0.25f, ChuteAlpha));
        return new AnimatorController("CameraStates", "Menu")
            .Integer(CameraParameters.PlayState, 0)
            .State("Menu", menu)
            .State("Play", play)
            .Transition("Menu", "Play", new TransitionCondition(ConditionKind.Equals, CameraParameters.PlayState, 1))
            .Transition("Play", "Menu", new TransitionCondition(ConditionKind.Equals, CameraParameters.PlayState, 0));
    }

    /// <summary>A red flash that fades out each time the object is shown.</summary>
    public static AnimatorController Flash()
    {
        var clip = new AnimationClip("Flash", 0.6f)
            .Track("", TrackProperty.Alpha, Keyframe.Of(0f, 0.75f, Ease.EaseOut), Keyframe.Of(0.6f, 0f));
        return new AnimatorController("Flash", "Flash").State("Flash", clip);
    }

    /// <summary>The drink pops in, pays its coins through the PlayBurst event, then bobs gently.</summary>
    public static AnimatorController Drink()
    {
        var show = new AnimationClip("Show", 0.5f)
            .Track("", TrackProperty.Scale, Keyframe.Of(0f, 0f, 0f, 1f, Ease.BackOut), Keyframe.Of(0.45f, 1f, 1f, 1f))
            .Event(0.4f, nameof(Mixer.RandomDrinkSprite.PlayBurst));
        var idle = new AnimationClip("Idle", 2f, loop: true)
            .Track("", TrackProperty.Scale,
                Keyframe.Of(0f, 1f, 1f, 1f, Ease.EaseInOut), Keyframe.Of(1f, 1.04f, 0.97f, 1f, Ease.EaseInOut), Keyframe.Of(2f, 1f, 1f, 1f));
        return new AnimatorController("Drink", "Show")
            .State("Show", show)
            .State("Idle", idle)
            .TransitionAtEnd("Show", "Idle");
    }

    /// <summary>A squash on a trigger (mixer receiving a piece, counter collecting a coin).</summary>
    public static AnimatorController Bump(string trigger, Vector3 baseScale, float amount)
    {
        var up = baseScale * (1f + amount);
        var bump = new AnimationClip("Bump", 0.22f)
            .Track("", TrackProperty.Scale,
                Keyframe.Of(0f, baseScale.X, baseScale.Y, 1f, Ease.EaseOut),
                Keyframe.Of(0.08f, up.X, baseScale.Y * (1f - amount * 0.5f), 1f, Ease.EaseInOut),
                Keyframe.Of(0.22f, baseScale.X, baseScale.Y, 1f));
        return new AnimatorController("Bump", "Idle")
            .Trigger(trigger)
            .State("Idle")
            .State("Bump", bump)
            .Transition("*", "Bump", new TransitionCondition(ConditionKind.Trigger, trigger))
            .TransitionAtEnd("Bump", "Idle");
    }

    private static AnimationClip PanelIn() => new AnimationClip("In", 0.4f)
        .Track("", TrackProperty.Alpha, Keyframe.Of(0f, 0f, Ease.EaseOut), Keyframe.Of(0.2f, 1f))
        .Track("Card", TrackProperty.Scale, Keyframe.Of(0f, 0.6f, 0.6f, 1f, Ease.BackOut), Keyframe.Of(0.4f, 1f, 1f, 1f));

    /// <summary>A panel that pops in whenever it is shown.</summary>
    public static AnimatorController Panel() => new AnimatorController("Panel", "In").State("In", PanelIn());

    /// <summary>The knife menu: pops in when shown; the back button or back key fade it out and hide it.</summary>
    public static AnimatorController KnifeMenu()
    {
        var close = new AnimationClip("Closing", 0.2f)
            .Track("", TrackProperty.Alpha, Keyframe.Of(0f, 1f, Ease.EaseIn), Keyframe.Of(0.2f, 0f))
            .Track("", TrackProperty.Active, Keyframe.Of(0f, 1f), Keyframe.Of(0.2f, 0f));
        return new AnimatorController("KnifeMenu", "In")
            .Trigger(ButtonManager.KnifeMenuBack)
            .Trigger(ButtonManager.KnifeMenuEscape)
            .State("In", PanelIn())
            .State("Closing", close)
            .Transition("*", "Closing", new TransitionCondition(ConditionKind.Trigger, ButtonManager.KnifeMenuEscape))
            .Transition("*", "Closing", new TransitionCondition(ConditionKind.Trigger, ButtonManager.KnifeMenuBack));
    }
}
