/*
 * Checks the order of the stages inside one frame. FrameProbe and the button, timer and animation
 * calls aimed at it write one word each to the call log, so the list of lines after a single Step
 * is the order itself.
 */
using Pulp.Engine.Animation;
using Pulp.Engine.Tests.Ui;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void A_frame_runs_clicks_starts_updates_timed_calls_animation_then_gui()
    {
        UiButton? button = null;
        using var t = new TestScene(s =>
        {
            button = UiBuild.Button(s, UiBuild.Canvas(s), "Button", 0, 0);
            var probe = button.GameObject.AddComponent<FrameProbe>();
            button.OnClick.Add(new ButtonBinding(probe, nameof(FrameProbe.Clicked)));
            // One event in the middle of every frame's step, never on a frame boundary.
            var clip = new AnimationClip("tick", 1f / 60f, loop: true).Event(0.5f / 60f, nameof(FrameProbe.Animated));
            button.GameObject.AddComponent<Animator>().Controller = new AnimatorController("c", "Tick").State("Tick", clip);
        });
        var center = UiBuild.CenterOf(button!);
        t.Press(center);
        // The press has already run the probe's first frame, so its start line is dropped here
        // with the others.
        t.Calls.Clear();
        // The release is just recorded here; the click it completes is handled at the beginning of
        // the next Step.
        t.Runtime.Input.SetPointer(false, center);
        // Invoke with no delay from Update: due this frame, after every update.
        t.Step();

        Assert.Equal(new[] { "click", "update", "timed", "animation", "gui" }, t.Calls.Lines);
    }

    [Fact]
    public void The_first_frame_starts_before_it_updates()
    {
        using var t = new TestScene(s => s.CreateObject("Probe").AddComponent<FrameProbe>());
        t.Step();
        // Nothing in this scene clicks or animates, so those two stages leave no line.
        Assert.Equal(new[] { "start", "update", "timed", "gui" }, t.Calls.Lines);
    }
}
