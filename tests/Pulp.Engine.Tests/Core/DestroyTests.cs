/*
 * Checks what destroying an object or removing a component does to a running scene: callbacks,
 * links, lookups, delays and the UI selection. Several tests build the small tree from Family in a
 * TestScene, advance it with Step, and read the outcome from the call log, the Recorder counters
 * and the object flags. A plain destroy takes effect within the call itself, while a delayed one
 * needs stepped game time to come due.
 */
using Pulp.Engine.Core;
using Pulp.Engine.Tests.Ui;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Tests.Core;

public class DestroyTests
{
    /// <summary>
    /// Doomed sits in the middle of the tree, so a test can see its child go with it while its
    /// parent and sibling stay.
    /// </summary>
    private static void Family(Scene s)
    {
        var parent = s.CreateObject("Parent");
        var doomed = s.CreateObject("Doomed", parent);
        doomed.AddComponent<Recorder>();
        s.CreateObject("Kid", doomed).AddComponent<Recorder>();
        s.CreateObject("Sibling", parent);
    }

    [Fact]
    public void Destroy_disables_and_destroys_the_object_and_its_children_and_unlinks_it()
    {
        using var t = new TestScene(Family);
        t.Step(1);
        // The references are taken before the destroy, because Scene.Find no longer returns these
        // objects after it.
        var parent = t.Get("Parent");
        var doomed = t.Get("Doomed");
        var kid = t.Get("Kid");
        t.Calls.Clear();

        t.Scene.Destroy(doomed);

        // The child is finished before its parent, and on each object the disable comes before the
        // destroy.
        Assert.Equal(new[] { "Kid.OnDisable", "Kid.OnDestroy", "Doomed.OnDisable", "Doomed.OnDestroy" }, t.Calls.Lines);
        Assert.True(doomed.IsDestroyed);
        Assert.True(kid.IsDestroyed);
        Assert.False(doomed.ActiveInHierarchy);
        Assert.Null(doomed.Parent);
        Assert.Equal(1, parent.ChildCount);
        Assert.Equal("Sibling", parent.GetChild(0).Name);
        Assert.Null(t.Scene.Find("Doomed"));
        Assert.Null(t.Scene.Find("Kid"));
        Assert.Null(t.Scene.FindObjectOfType<Recorder>());

        t.Step(2);
        Assert.DoesNotContain(doomed, t.Scene.Objects);
        Assert.DoesNotContain(kid, t.Scene.Objects);
        Assert.Equal(1, ((Recorder)doomed.Components[0]).Updates); // no update after the destroy
    }

    [Fact]
    public void Destroying_twice_calls_on_destroy_once()
    {
        using var t = new TestScene(Family);
        var doomed = t.Get("Doomed");
        t.Scene.Destroy(doomed);
        t.Scene.Destroy(doomed);
        // The first call unlinked Doomed, so destroying its former parent must not reach it or Kid
        // again.
        t.Scene.Destroy(t.Get("Parent"));
        Assert.Equal(1, t.Calls.Count("Doomed.OnDestroy"));
        Assert.Equal(1, t.Calls.Count("Kid.OnDestroy"));
    }

    [Fact]
    public void An_object_that_never_woke_is_destroyed_without_calls()
    {
        using var t = new TestScene(s =>
        {
            var template = s.CreateObject("Template");
            template.AddComponent<Recorder>();
            template.SetActive(false);
        });
        // Template was hidden during the build, so its Recorder never got Awake and gets no
        // closing calls either.
        t.Scene.Destroy(t.Get("Template"));
        Assert.Empty(t.Calls.Lines);
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_much_game_time()
    {
        using var t = new TestScene(Family);
        var doomed = t.Get("Doomed");
        t.Scene.Destroy(doomed, 0.5f);

        // A step is 1/60 s: 29 steps make about 0.483 s, and two more make about 0.517 s, which
        // keeps both checks clear of rounding at exactly 0.5.
        t.Step(29);
        Assert.False(doomed.IsDestroyed);
        Assert.NotNull(t.Scene.Find("Doomed"));

        t.Step(2);
        Assert.True(doomed.IsDestroyed);
        Assert.Equal(1, t.Calls.Count("Doomed.OnDestroy"));
    }

    [Fact]
    public void A_delayed_destroy_waits_while_time_is_paused()
    {
        using var t = new TestScene(Family);
        var doomed = t.Get("Doomed");
        t.Scene.Destroy(doomed, 0.1f);
        t.Scene.Clock.TimeScale = 0f;
        t.Step(60);
        Assert.False(doomed.IsDestroyed);
        t.Scene.Clock.TimeScale = 1f;
        // The paused steps counted for nothing, so the full 0.1 s is still to run; 7/60 s is about
        // 0.117 s.
        t.Step(7);
        Assert.True(doomed.IsDestroyed);
    }

    [Fact]
    public void Removing_a_component_destroys_only_it()
    {
        using var t = new TestScene(s =>
        {
            var go = s.CreateObject("A");
            go.AddComponent<Recorder>().Label = "gone";
            go.AddComponent<Recorder>().Label = "stays";
        });
        var go = t.Get("A");
        var gone = (Recorder)go.Components[0];
        var stays = (Recorder)go.Components[1];
        t.Step(1);

        go.RemoveComponent(gone);

        Assert.Equal((1, 1), (gone.Disables, gone.Destroys));
        Assert.Same(stays, go.GetComponent<Recorder>());
        Assert.False(go.IsDestroyed);
        t.Step(2);
        // The removed component keeps its one update, while the other reaches 1 + 2 = 3.
        Assert.Equal((1, 3), (gone.Updates, stays.Updates));
    }

    [Fact]
    public void Destroying_the_selected_button_clears_the_selection()
    {
        using var t = new TestScene(s => UiBuild.Button(s, UiBuild.Canvas(s), "Play", 0, 0));
        var button = t.Get("Play");
        t.Press(UiBuild.CenterOf(button.GetComponent<UiButton>()!));
        Assert.Same(button, t.Scene.EventSystem.Selected);
        t.Scene.Destroy(button);
        Assert.Null(t.Scene.EventSystem.Selected);
    }
}
