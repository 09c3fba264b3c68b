/*
 * Runs Animator components in small simulated scenes and checks the state machine, the tracks that
 * pose objects, and the events that call operations by name. Each test builds an
 * AnimatorController, puts it on an object named "Actor" through Animated, then steps the scene in
 * frames of 1/60 s and reads the state or the posed objects. Parameters and triggers are set
 * between steps and acted on in the next one. Tests of track output share ShowClip and ShowScene,
 * whose paths and object names must agree.
 */
using System.Numerics;
using Pulp.Engine.Animation;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Tests.Core;
using Pulp.Engine.Tests.Diagnostics;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Tests.Animation;

public class AnimatorTests
{
    private const float Eps = 1e-3f;

    /// <summary>
    /// The more callback runs after the controller is set but still while the scene is being built,
    /// so it can add the children and components that the clip's tracks and events need before the
    /// first step.
    /// </summary>
    private static TestScene Animated(AnimatorController controller, Action<Scene, GameObject>? more = null)
    {
        return new TestScene(s =>
        {
            var go = s.CreateObject("Actor");
            go.AddComponent<Animator>().Controller = controller;
            more?.Invoke(s, go);
        });
    }

    [Theory]
    [InlineData(ConditionKind.Equals, 3, 3, true)]
    [InlineData(ConditionKind.Equals, 3, 2, false)]
    [InlineData(ConditionKind.NotEquals, 3, 2, true)]
    [InlineData(ConditionKind.NotEquals, 3, 3, false)]
    [InlineData(ConditionKind.Greater, 3, 4, true)]
    [InlineData(ConditionKind.Greater, 3, 3, false)]
    [InlineData(ConditionKind.Less, 3, 2, true)]
    [InlineData(ConditionKind.Less, 3, 3, false)]
    public void An_integer_condition_chooses_the_transition(ConditionKind kind, int threshold, int value, bool moves)
    {
        // The parameter's value is the left side of the comparison: with threshold 3, Greater
        // moves at 4 but not at 3.
        var ctl = new AnimatorController("c", "Idle").State("Idle").State("Run").Integer("speed")
            .Transition("Idle", "Run", new TransitionCondition(kind, "speed", threshold));
        using var t = Animated(ctl);
        var animator = t.Get<Animator>("Actor");
        animator.SetInteger("speed", value);
        t.Step(2);
        Assert.Equal(moves ? "Run" : "Idle", animator.CurrentState);
    }

    [Fact]
    public void Parameters_start_at_the_controller_defaults_and_a_change_moves_back()
    {
        // The default of 2 is enough to leave Idle on the first step with no SetInteger call. At 0
        // only the way back holds, so the two transitions cannot chase each other.
        var ctl = new AnimatorController("c", "Idle").State("Idle").State("Run").Integer("speed", 2)
            .Transition("Idle", "Run", new TransitionCondition(ConditionKind.Greater, "speed", 0))
            .Transition("Run", "Idle", new TransitionCondition(ConditionKind.Equals, "speed", 0));
        using var t = Animated(ctl);
        var animator = t.Get<Animator>("Actor");
        Assert.Equal(2, animator.GetInteger("speed"));
        t.Step(1);
        Assert.Equal("Run", animator.CurrentState);

        animator.SetInteger("speed", 0);
        t.Step(1);
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_fires()
    {
        // One trigger guards both directions, so a trigger that outlived its transition would send
        // the state straight back.
        var go = new TransitionCondition(ConditionKind.Trigger, "go");
        var ctl = new AnimatorController("c", "A").State("A").State("B").Trigger("go")
            .Transition("A", "B", go)
            .Transition("B", "A", go);
        using var t = Animated(ctl);
        var animator = t.Get<Animator>("Actor");
        t.Step(1);

        animator.SetTrigger("go");
        Assert.True(animator.IsTriggerSet("go"));
        t.Step(3);
        Assert.Equal("B", animator.CurrentState);
        // The state alone is weak evidence here: with the trigger left set, three steps at one
        // move each would go B, A, B and also end in B. The cleared flag settles it.
        Assert.False(animator.IsTriggerSet("go"));

        animator.SetTrigger("go");
        t.Step(3);
        Assert.Equal("A", animator.CurrentState);
    }

    [Fact]
    public void An_any_state_trigger_enters_its_state_once_per_trigger()
    {
        var hit = new TransitionCondition(ConditionKind.Trigger, "hit");
        // The "*" source matches Hit itself as well, which is what lets a second trigger restart a
        // state that is already playing.
        var ctl = new AnimatorController("c", "Idle").State("Idle").State("Hit", new AnimationClip("hit", 1f))
            .Transition("*", "Hit", hit);
        using var t = Animated(ctl);
        var animator = t.Get<Animator>("Actor");
        animator.SetTrigger("hit");
        t.Step(10);
        Assert.Equal("Hit", animator.CurrentState);
        // All ten frames count, so the frame that takes the transition also advances the new
        // state. A trigger that stayed set would enter Hit again every frame and hold this at one
        // frame.
        Assert.Equal(10 * TestScene.FrameTime, animator.StateTime, Eps);

        animator.SetTrigger("hit");
        t.Step(1);
        Assert.Equal(TestScene.FrameTime, animator.StateTime, Eps); // entered again from the start
    }

    [Fact]
    public void An_exit_time_transition_waits_for_the_clip_to_end()
    {
        var ctl = new AnimatorController("c", "Intro")
            .State("Intro", new AnimationClip("intro", 0.5f))
            .State("Loop", new AnimationClip("loop", 1f, loop: true))
            .TransitionAtEnd("Intro", "Loop");
        using var t = Animated(ctl);
        var animator = t.Get<Animator>("Actor");
        // 30 frames are exactly the clip's 0.5 s. Transitions are looked at before time advances,
        // so the end reached in this step is acted on only in a later one; the two steps below
        // leave a frame of slack for rounding.
        t.Step(30);
        Assert.Equal("Intro", animator.CurrentState);
        t.Step(2);
        Assert.Equal("Loop", animator.CurrentState);
        Assert.InRange(animator.StateTime, 0f, 2 * TestScene.FrameTime + Eps);
    }

    [Fact]
    public void An_exit_time_transition_also_needs_its_conditions()
    {
        var ctl = new AnimatorController("c", "Intro").Integer("ready")
            .State("Intro", new AnimationClip("intro", 0.25f))
            .State("Next")
            .TransitionAtEnd("Intro", "Next", new TransitionCondition(ConditionKind.Equals, "ready", 1));
        using var t = Animated(ctl);
        var animator = t.Get<Animator>("Actor");
        // One second is four times the clip's length. The ended clip keeps the transition open, so
        // it fires in the first step after the condition comes true.
        t.Step(60);
        Assert.Equal("Intro", animator.CurrentState);
        animator.SetInteger("ready", 1);
        t.Step(1);
        Assert.Equal("Next", animator.CurrentState);
    }

    /// <summary>
    /// Covers each kind of track at once, on the actor itself (""), on children and on a grandchild
    /// ("Body/Skin"). An easing belongs to the key a span starts from, so the one given on the
    /// first key shapes the whole second.
    /// </summary>
    private static AnimationClip ShowClip() => new AnimationClip("show", 1f)
        .Track("Body", TrackProperty.Position, Keyframe.Of(0, 0, 0), Keyframe.Of(1, 10, 20, 3))
        .Track("", TrackProperty.Scale, Keyframe.Of(0, 1, 1, 1, Ease.EaseIn), Keyframe.Of(1, 2, 2, 2))
        .Track("", TrackProperty.Rotation, Keyframe.Of(0, 0, Ease.BackOut), Keyframe.Of(1, 90))
        .Track("Panel", TrackProperty.Alpha, Keyframe.Of(0, 0, Ease.EaseOut), Keyframe.Of(1, 1))
        .Track("Body/Skin", TrackProperty.Alpha, Keyframe.Of(0, 1), Keyframe.Of(1, 0))
        .Track("Flag", TrackProperty.Active, Keyframe.Of(0, 1), Keyframe.Of(0.5f, 0));

    /// <summary>
    /// The object tree mirrors the paths in ShowClip. Skin starts pure red so that a fade which
    /// touched the colour channels would show.
    /// </summary>
    private static TestScene ShowScene() => Animated(
        new AnimatorController("c", "Show").State("Show", ShowClip()),
        (s, actor) =>
        {
            var body = s.CreateObject("Body", actor);
            s.CreateObject("Skin", body).AddComponent<SpriteRenderer>().Color = new Color(1, 0, 0, 1);
            s.CreateObject("Panel", actor).AddComponent<UiGroup>();
            s.CreateObject("Flag", actor);
        });

    [Fact]
    public void Tracks_drive_position_scale_rotation_alpha_and_visibility_with_their_easing()
    {
        using var t = ShowScene();
        // Flag switches off at 0.5 s, so it is checked at 0.4 s and 0.6 s; at 0.5 s itself float
        // rounding of the summed frames could decide either way.
        t.Step(24); // 0.4 s
        Assert.True(t.Get("Flag").ActiveSelf);

        t.Step(6); // 0.5 s
        var actor = t.Get("Actor").Transform;
        var body = t.Get("Body").Transform.LocalPosition;
        Assert.Equal(5f, body.X, Eps);
        Assert.Equal(10f, body.Y, Eps);
        // The first key gives no z, which counts as 0, so halfway to 3 is 1.5.
        Assert.Equal(1.5f, body.Z, Eps);
        // The scale runs from 1 to 2, so the eased 0.125 is added to 1.
        Assert.Equal(1.125f, actor.LocalScale.X, Eps);                  // ease in: 0.5³
        // About 97.9 degrees, beyond the last key's 90: the eased fraction must not be clamped to
        // 1.
        Assert.Equal(90f * 1.0876975f, actor.LocalRotation, 0.01f);     // back out overshoots
        Assert.Equal(0.875f, t.Get<UiGroup>("Panel").Alpha, Eps);       // ease out: 1 − 0.5³
        var skin = t.Get<SpriteRenderer>("Skin").Color;
        Assert.Equal(0.5f, skin.A, Eps);
        Assert.Equal((1f, 0f, 0f), (skin.R, skin.G, skin.B));           // alpha leaves the colour alone

        t.Step(6); // 0.6 s
        Assert.False(t.Get("Flag").ActiveSelf);

        t.Step(60); // past the end: the last keys hold
        Assert.Equal(new Vector3(10, 20, 3), t.Get("Body").Transform.LocalPosition);
        Assert.Equal(90f, actor.LocalRotation);
        Assert.Equal(1f, t.Get<UiGroup>("Panel").Alpha);
    }

    [Fact]
    public void Playing_a_state_jumps_to_its_start()
    {
        using var t = ShowScene();
        t.Step(60);
        var animator = t.Get<Animator>("Actor");
        // There is no step after this call: Play itself must apply the pose at time 0, which also
        // switches Flag back on after the clip had hidden it.
        animator.Play("Show");
        Assert.Equal(0f, animator.StateTime);
        Assert.Equal(Vector3.Zero, t.Get("Body").Transform.LocalPosition);
        Assert.True(t.Get("Flag").ActiveSelf);
    }

    [Fact]
    public void An_event_calls_the_operation_once_per_pass()
    {
        var clip = new AnimationClip("once", 1f).Event(0.5f, nameof(Counter.Tick));
        using var t = Animated(new AnimatorController("c", "Once").State("Once", clip),
            (_, actor) => actor.AddComponent<Counter>());
        var counter = t.Get<Counter>("Actor");
        // Twice the clip's length: a clip that does not loop rests at its end for the second half
        // and must not raise the event again.
        t.StepSeconds(2f);
        Assert.Equal(1, counter.Count);
        // The event is raised by the frame that passes its time, so it can come up to one frame
        // late but not early.
        Assert.InRange(counter.Times[0], 0.5f - Eps, 0.5f + TestScene.FrameTime + Eps);

        // Playing the state again starts a new pass, which makes the event due once more.
        t.Get<Animator>("Actor").Play("Once");
        t.StepSeconds(2f);
        Assert.Equal(2, counter.Count);
    }

    [Theory]
    [InlineData(0.25f, 1.95f, 4)] // 0.25, 0.75, 1.25, 1.75
    [InlineData(0f, 1.95f, 4)]    // the start counts, then each wrap: 0, 0.5, 1.0, 1.5
    [InlineData(0.5f, 1.95f, 3)]  // the end of one loop: 0.5, 1.0, 1.5
    public void A_looping_clip_calls_its_event_once_per_loop(float at, float seconds, int calls)
    {
        var clip = new AnimationClip("spin", 0.5f, loop: true).Event(at, nameof(Counter.Tick));
        using var t = Animated(new AnimatorController("c", "Spin").State("Spin", clip),
            (_, actor) => actor.AddComponent<Counter>());
        // 1.95 s holds three wraps, at 0.5, 1.0 and 1.5, and stops short of the one at 2.0, so
        // rounding cannot add a call.
        t.StepSeconds(seconds);
        Assert.Equal(calls, t.Get<Counter>("Actor").Count);
    }

    [Fact]
    public void A_fast_loop_still_calls_its_event_for_every_wrap()
    {
        // A 0.005 s loop wraps more than three times a frame; each wrap counts.
        var clip = new AnimationClip("buzz", 0.005f, loop: true).Event(0.0025f, nameof(Counter.Tick));
        using var t = Animated(new AnimatorController("c", "Buzz").State("Buzz", clip),
            (_, actor) => actor.AddComponent<Counter>());
        t.StepSeconds(1f);
        // 1 s / 0.005 s = 200 passes, give or take one for rounding at the last frame. Looking for
        // at most one wrap per frame would give only about 60.
        Assert.InRange(t.Get<Counter>("Actor").Count, 199, 201);
    }

    [Fact]
    public void An_event_reaches_every_component_of_the_object_that_has_the_operation()
    {
        var clip = new AnimationClip("once", 1f).Event(0.1f, nameof(Counter.Tick));
        using var t = Animated(new AnimatorController("c", "Once").State("Once", clip), (s, actor) =>
        {
            actor.AddComponent<Counter>();
            actor.AddComponent<Counter>();
            // The child has the operation too, but events go only to components on the animator's
            // own object.
            s.CreateObject("Child", actor).AddComponent<Counter>();
        });
        t.StepSeconds(1f);
        Assert.All(t.Get("Actor").Components.OfType<Counter>(), c => Assert.Equal(1, c.Count));
        Assert.Equal(0, t.Get<Counter>("Child").Count);
    }

    [Fact]
    public void An_event_without_a_receiver_warns_once()
    {
        using var log = new LogCapture();
        var clip = new AnimationClip("spin", 0.1f, loop: true).Event(0.05f, "Nowhere");
        using var t = Animated(new AnimatorController("c", "Spin").State("Spin", clip));
        // The event comes due about ten times in this second, yet the missing receiver may be
        // logged only once.
        t.StepSeconds(1f);
        Assert.Equal(1, log.CountContaining("\"Nowhere\""));
    }

    [Fact]
    public void A_hidden_animator_does_not_advance()
    {
        using var t = ShowScene();
        t.Step(6);
        var animator = t.Get<Animator>("Actor");
        float before = animator.StateTime;
        t.Get("Actor").SetActive(false);
        t.Step(30);
        // Hiding leaves the state time as it was; the restart belongs to showing the object again.
        Assert.Equal(before, animator.StateTime);
    }

    [Theory]
    [InlineData("", "Actor")]
    [InlineData("Arm/Hand", "Hand")]
    [InlineData("/Stage/Light", "Light")]
    [InlineData("/Stage", "Stage")]
    public void A_track_path_names_its_own_object_a_descendant_or_a_top_level_object(string path, string target)
    {
        // Both keys hold the same value, so the pose is (7, 8, 0) at any time and only the choice
        // of target is tested.
        var clip = new AnimationClip("move", 1f).Track(path, TrackProperty.Position, Keyframe.Of(0, 7, 8), Keyframe.Of(1, 7, 8));
        using var t = Animated(new AnimatorController("c", "Move").State("Move", clip), (s, actor) =>
        {
            // Hand is reached from the actor by "Arm/Hand", while Stage has no parent and needs
            // the leading slash.
            s.CreateObject("Hand", s.CreateObject("Arm", actor));
            s.CreateObject("Light", s.CreateObject("Stage"));
        });
        t.Step(1);
        // Local positions are compared, so moving Stage does not show up on Light, its child.
        foreach (var name in new[] { "Actor", "Hand", "Light", "Stage", "Arm" })
            Assert.Equal(name == target ? new Vector3(7, 8, 0) : Vector3.Zero, t.Get(name).Transform.LocalPosition);
    }

    [Fact]
    public void A_state_with_a_speed_plays_its_clip_faster()
    {
        var clip = new AnimationClip("move", 1f).Track("", TrackProperty.Position, Keyframe.Of(0, 0, 0), Keyframe.Of(1, 10, 0));
        using var t = Animated(new AnimatorController("c", "Fast").State("Fast", clip, speed: 2f));
        // 15 frames are 0.25 s, doubled by the speed to 0.5 s of the clip, halfway from 0 to 10.
        t.Step(15);
        Assert.Equal(5f, t.Get("Actor").Transform.LocalPosition.X, Eps);
    }

    [Fact]
    public void Showing_the_object_again_restarts_from_the_default_state_keeping_parameters()
    {
        var ctl = new AnimatorController("c", "Show").Integer("level").Trigger("hide")
            .State("Show", ShowClip()).State("Other")
            .Transition("Show", "Other", new TransitionCondition(ConditionKind.Equals, "level", 5));
        using var t = Animated(ctl, (s, actor) =>
        {
            var body = s.CreateObject("Body", actor);
            s.CreateObject("Skin", body).AddComponent<SpriteRenderer>();
            s.CreateObject("Panel", actor).AddComponent<UiGroup>();
            s.CreateObject("Flag", actor);
        });
        var animator = t.Get<Animator>("Actor");
        t.Step(30);
        // 3 does not meet the transition's 5, so the state stays put and the value only serves to
        // show that parameters survive.
        animator.SetInteger("level", 3);
        // No transition uses this trigger, so nothing but the restart can clear it.
        animator.SetTrigger("hide");

        var actor = t.Get("Actor");
        actor.SetActive(false);
        // The restart happens within this call: state, time and pose are all checked before the
        // next step.
        actor.SetActive(true);

        Assert.Equal("Show", animator.CurrentState);
        Assert.Equal(0f, animator.StateTime);
        Assert.Equal(Vector3.Zero, t.Get("Body").Transform.LocalPosition);
        Assert.Equal(3, animator.GetInteger("level"));
        Assert.False(animator.IsTriggerSet("hide"));
        t.Step(6);
        Assert.Equal(0.1f, animator.StateTime, Eps);
    }
}
