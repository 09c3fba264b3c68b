/*
 * Checks which components run when a scene is stepped in edit mode instead of play mode. The tests
 * share the object built by Both and compare counters after some steps: in edit mode the type
 * marked RunInEditor gets its calls, the plain Recorder does not, and timed calls stay pending.
 */
using Pulp.Engine.Core;

namespace Pulp.Engine.Tests.Core;

public class EditModeTests
{
    private static void Both(Scene s)
    {
        var go = s.CreateObject("Thing");
        go.AddComponent<Recorder>().Label = "game";
        go.AddComponent<EditorRecorder>().Label = "editor";
        go.AddComponent<Counter>();
    }

    [Fact]
    public void Edit_mode_steps_only_components_marked_to_run_in_the_editor()
    {
        using var t = new TestScene(Both, editMode: true);
        t.Step(3);
        var game = (Recorder)t.Get("Thing").Components[0];
        var editor = (Recorder)t.Get("Thing").Components[1];

        Assert.Equal((0, 0, 0, 0), (game.Awakes, game.Enables, game.Starts, game.Updates));
        Assert.Equal((1, 1, 1, 3), (editor.Awakes, editor.Enables, editor.Starts, editor.Updates));

        // Toggling Enabled is another route to OnEnable, so it has to stay silent in edit mode
        // too.
        game.Enabled = false;
        game.Enabled = true;
        Assert.Equal(0, game.Enables);
    }

    [Fact]
    public void Play_mode_steps_both_kinds()
    {
        using var t = new TestScene(Both);
        t.Step(3);
        Assert.All(t.Get("Thing").Components, c =>
        {
            // EditorRecorder derives from Recorder, so both recorders match here and Counter is
            // passed over.
            if (c is Recorder r) Assert.Equal((1, 3), (r.Starts, r.Updates));
        });
    }

    [Fact]
    public void Timed_calls_stay_frozen_in_edit_mode()
    {
        using var t = new TestScene(Both, editMode: true);
        var counter = t.Get<Counter>("Thing");
        counter.Invoke(counter.Tick, 0.1f);
        t.Step(60);
        Assert.Equal(0, counter.Count);
        Assert.True(counter.IsInvoking(counter.Tick));
    }
}
