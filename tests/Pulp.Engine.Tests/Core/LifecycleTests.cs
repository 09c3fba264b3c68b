/*
 * Checks when components get Awake, OnEnable, Start, Update and OnDisable as objects are built,
 * shown, hidden, moved, added and destroyed. The tests build a scene, then alternate changes with
 * Step and compare either the lines in the call log, for order, or the counters on Recorder, for
 * how often a call came. Awake and OnEnable arrive within the change that causes them, whereas
 * Start and Update need a stepped frame.
 */
using Pulp.Engine.Core;
using Pulp.Engine.Particles;

namespace Pulp.Engine.Tests.Core;

public class LifecycleTests
{
    private static void TwoRootsWithChildren(Scene s)
    {
        var a = s.CreateObject("A");
        a.AddComponent<Recorder>();
        s.CreateObject("A1", a).AddComponent<Recorder>();
        var b = s.CreateObject("B");
        b.AddComponent<Recorder>();
        var b1 = s.CreateObject("B1", b);
        // The two recorders share one object, so labels are needed to keep their log lines apart.
        b1.AddComponent<Recorder>().Label = "B1x";
        b1.AddComponent<Recorder>().Label = "B1y";
    }

    [Fact]
    public void A_built_scene_awakes_everything_before_enabling_anything()
    {
        using var t = new TestScene(TwoRootsWithChildren);
        var lines = t.Calls.Lines;
        var names = new[] { "A", "A1", "B", "B1x", "B1y" };

        // Five recorders with one Awake and one OnEnable each make ten lines, which leaves no room
        // for other calls.
        Assert.Equal(names.Length * 2, lines.Count);
        int lastAwake = names.Max(n => t.Calls.IndexOf(n + ".Awake"));
        int firstEnable = names.Min(n => t.Calls.IndexOf(n + ".OnEnable"));
        // IndexOf gives -1 for a missing line, which the maximum above would hide, so the counts
        // are checked as well.
        Assert.All(names, n => Assert.Equal(1, t.Calls.Count(n + ".Awake")));
        Assert.True(lastAwake < firstEnable, string.Join(", ", lines));
        Assert.Empty(t.Calls.Ending(".Start")); // nothing starts before the first frame
    }

    [Fact]
    public void Start_runs_once_in_the_first_frame_before_any_update()
    {
        using var t = new TestScene(TwoRootsWithChildren);
        t.Calls.Clear();
        t.Step(3);

        var lines = t.Calls.Lines;
        // The log covers three frames, so the last start of all of them is compared with the very
        // first update.
        int lastStart = lines.ToList().FindLastIndex(l => l.EndsWith(".Start", StringComparison.Ordinal));
        int firstUpdate = lines.ToList().FindIndex(l => l.EndsWith(".Update", StringComparison.Ordinal));
        Assert.Equal(5, t.Calls.Ending(".Start").Count);
        Assert.True(lastStart < firstUpdate);
        Assert.Equal(3, t.Get<Recorder>("A1").Updates);
        Assert.Equal(1, t.Get<Recorder>("A1").Starts);
    }

    [Fact]
    public void A_component_disabled_in_the_scene_wakes_but_only_runs_once_enabled()
    {
        using var t = new TestScene(s => s.CreateObject("A").AddComponent<Recorder>().Enabled = false);
        var r = t.Get<Recorder>("A");
        t.Step(2);
        // Awake depends on the object being active and not on Enabled, so it has come once while
        // the rest are still at zero.
        Assert.Equal((1, 0, 0, 0), (r.Awakes, r.Enables, r.Starts, r.Updates));

        r.Enabled = true;
        Assert.Equal(1, r.Enables);
        t.Step(2);
        // The held-back Start comes in the first frame after enabling, and that same frame already
        // counts as one of the two updates.
        Assert.Equal((1, 1, 1, 2), (r.Awakes, r.Enables, r.Starts, r.Updates));
    }

    [Fact]
    public void A_disabled_component_gets_no_update_while_its_neighbour_does()
    {
        using var t = new TestScene(s =>
        {
            var go = s.CreateObject("A");
            go.AddComponent<Recorder>().Label = "off";
            go.AddComponent<Recorder>().Label = "on";
        });
        var off = (Recorder)t.Get("A").Components[0];
        var on = (Recorder)t.Get("A").Components[1];
        t.Step(2);
        off.Enabled = false;
        Assert.Equal(1, off.Disables);
        Assert.False(off.IsActiveAndEnabled);
        t.Step(5);
        Assert.Equal(2, off.Updates);
        // The neighbour runs through both stretches, 2 + 5 = 7, while the disabled one stops at 2.
        Assert.Equal(7, on.Updates);
    }

    [Fact]
    public void An_inactive_template_wakes_only_when_shown()
    {
        using var t = new TestScene(s =>
        {
            var template = s.CreateObject("Template");
            template.AddComponent<Recorder>();
            s.CreateObject("Part", template).AddComponent<Recorder>();
            template.SetActive(false);
        });
        t.Step(3);
        // Three frames have passed, and even Awake has not been called on the hidden tree.
        Assert.Empty(t.Calls.Lines);
        Assert.False(t.Get("Part").ActiveInHierarchy);

        t.Get("Template").SetActive(true);
        Assert.Equal(new[] { "Template.Awake", "Part.Awake", "Template.OnEnable", "Part.OnEnable" }, t.Calls.Lines);
        t.Step(1);
        Assert.Equal(1, t.Get<Recorder>("Part").Starts);
        Assert.Equal(1, t.Get<Recorder>("Part").Updates);
    }

    [Fact]
    public void Hiding_and_showing_in_one_frame_disables_then_enables_and_replays_effects()
    {
        using var t = new TestScene(s =>
        {
            var go = s.CreateObject("Splash");
            go.AddComponent<Recorder>();
            go.AddComponent<ParticleEffect>();
        });
        t.Step(2);
        var effect = t.Get<ParticleEffect>("Splash");
        // The effect has been started once with the scene, so hiding and showing it must bring the
        // count to 2.
        Assert.Equal(1, effect.RestartCount);
        t.Calls.Clear();

        var splash = t.Get("Splash");
        splash.SetActive(false);
        // No frame runs between the two calls; if changes were collected until the next Step, they
        // would cancel out and leave no trace.
        splash.SetActive(true);

        Assert.Equal(new[] { "Splash.OnDisable", "Splash.OnEnable" }, t.Calls.Lines);
        Assert.Equal(2, effect.RestartCount);
        Assert.True(effect.IsPlaying);
        t.Step(1);
        var r = t.Get<Recorder>("Splash");
        Assert.Equal((1, 1), (r.Awakes, r.Starts)); // a restart is not a new life
    }

    [Fact]
    public void Hiding_a_parent_hides_and_disables_its_children()
    {
        using var t = new TestScene(s =>
        {
            var root = s.CreateObject("Root");
            var mid = s.CreateObject("Mid", root);
            s.CreateObject("Leaf", mid).AddComponent<Recorder>();
            var off = s.CreateObject("Off", root);
            off.AddComponent<Recorder>();
            off.SetActive(false);
        });
        t.Step(1);
        var leaf = t.Get("Leaf");
        var leafRecorder = t.Get<Recorder>("Leaf");

        t.Get("Root").SetActive(false);
        // Hiding an ancestor leaves the leaf's own flag alone, which is what lets it come back
        // when Root is shown.
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.False(leafRecorder.IsActiveAndEnabled);
        Assert.Equal(1, leafRecorder.Disables);
        Assert.Equal(0, t.Get<Recorder>("Off").Disables); // was never enabled
        t.Step(3);
        Assert.Equal(1, leafRecorder.Updates);

        t.Get("Root").SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        // One enabling came with the scene and one with showing Root again.
        Assert.Equal(2, leafRecorder.Enables);
        // Off is hidden by its own flag, so showing its parent neither shows nor wakes it.
        Assert.False(t.Get("Off").ActiveInHierarchy);
        Assert.Equal(0, t.Get<Recorder>("Off").Awakes);
    }

    [Fact]
    public void Moving_an_object_under_a_hidden_parent_disables_it()
    {
        using var t = new TestScene(s =>
        {
            s.CreateObject("Hidden").SetActive(false);
            s.CreateObject("Mover").AddComponent<Recorder>();
        });
        var mover = t.Get("Mover");
        // The mover's own flag is not touched; its new place in the tree is enough to disable it,
        // within this call.
        mover.Transform.SetParent(t.Get("Hidden").Transform);
        Assert.False(mover.ActiveInHierarchy);
        Assert.Equal(1, t.Get<Recorder>("Mover").Disables);

        mover.Transform.SetParent(null);
        Assert.True(mover.ActiveInHierarchy);
        // The first enabling was at the build; returning to the top level gives the second.
        Assert.Equal(2, t.Get<Recorder>("Mover").Enables);
    }

    [Fact]
    public void A_component_added_at_run_time_wakes_at_once_and_starts_next_frame()
    {
        using var t = new TestScene(s => s.CreateObject("A"));
        t.Step(1);
        var r = t.Get("A").AddComponent<Recorder>();
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, t.Calls.Lines);
        t.Step(1);
        // Start and the first update share the next frame, although the object itself has already
        // lived through one.
        Assert.Equal((1, 1), (r.Starts, r.Updates));
    }

    // Starts are looked for among the components not started yet: one added by another's Start is started in the same
    // frame, after it; one destroyed first, or shown only later, starts never or then; a started one never again.
    [Fact]
    public void Starts_follow_components_added_destroyed_and_shown_between_and_during_frames()
    {
        using var t = new TestScene(s =>
        {
            s.CreateObject("A").AddComponent<Spawner>();
            s.CreateObject("Gone").AddComponent<Recorder>();
            var hidden = s.CreateObject("Hidden");
            hidden.AddComponent<Recorder>();
            hidden.SetActive(false);
        });
        var gone = t.Get<Recorder>("Gone");
        // The component is fetched now, while hidden, so its counter can be read before and after
        // it is shown.
        var hidden = t.Get("Hidden").GetComponent<Recorder>()!;
        // Gone has woken but not started, so it is still waiting for its Start when it is
        // destroyed.
        t.Scene.Destroy(gone.GameObject);
        t.Calls.Clear();
        t.Step(1);
        // Spawned wakes inside the call that adds it and starts later in the same frame; updates
        // are filtered out because only the starts matter here.
        Assert.Equal(new[] { "A.Start", "Spawned.Awake", "Spawned.OnEnable", "Spawned.Start" },
            t.Calls.Lines.Where(l => !l.EndsWith(".Update", StringComparison.Ordinal)));

        t.Step(2);
        Assert.Equal(0, hidden.Starts);
        hidden.GameObject.SetActive(true);
        t.Step(2);
        Assert.Equal(1, hidden.Starts);
        Assert.Equal(0, gone.Starts);
        Assert.Equal(1, t.Get<Recorder>("Spawned").Starts);
    }

    /// <summary>
    /// Adds a component from within its own Start, so the set of components waiting to start grows
    /// while it is being worked through.
    /// </summary>
    private sealed class Spawner : Component
    {
        protected internal override void Start()
        {
            Runtime.Services.Get<CallLog>().Add("A.Start");
            GameObject.Scene!.CreateObject("Spawned").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void A_required_component_exists_before_the_component_wakes()
    {
        // The builder adds just NeedsPartner; the partner has to be supplied by AddComponent, and
        // early enough for Awake to see it.
        using var t = new TestScene(s => s.CreateObject("Built").AddComponent<NeedsPartner>());
        Assert.True(t.Get<NeedsPartner>("Built").PartnerAtAwake);

        // The same rule is checked at run time, where Awake comes during AddComponent and leaves
        // no later moment to add the partner.
        var late = t.Scene.CreateObject("Late").AddComponent<NeedsPartner>();
        Assert.True(late.PartnerAtAwake);
        // The partner cannot be taken away while the component that requires it is still on the
        // object.
        Assert.Throws<InvalidOperationException>(() => late.GameObject.RemoveComponent(late.GetComponent<Partner>()!));
    }

    [Fact]
    public void Nothing_wakes_on_an_object_added_under_a_hidden_parent_until_it_shows()
    {
        using var t = new TestScene(s => s.CreateObject("Hidden").SetActive(false));
        var child = t.Scene.CreateObject("Child", t.Get("Hidden"));
        var r = child.AddComponent<Recorder>();
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(0, r.Awakes);

        t.Get("Hidden").SetActive(true);
        // Showing the parent brings both calls at once, without a frame being stepped.
        Assert.Equal((1, 1), (r.Awakes, r.Enables));
    }
}
