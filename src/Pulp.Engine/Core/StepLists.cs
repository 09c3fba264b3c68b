// The components each frame step goes through (unstarted, updating, GUI, animators, particles, shakes) and the passes
// over them; apart from the scene, and kept as components come and go, so no frame step scans every component.
using Pulp.Engine.Animation;
using Pulp.Engine.Particles;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Core;

/// <summary>
/// The scene's per-step lists of components and the start, update and GUI passes over them. The update and GUI lists
/// are in <see cref="Component.UpdateOrder"/>, then creation order.
/// </summary>
internal sealed class StepLists
{
    private readonly Scene _scene;
    // Components not started yet, in creation order: most of a scene's have started long ago, and going through all of
    // them every frame to find the few that haven't was a noticeable part of a frame's update.
    private readonly List<Component> _unstarted = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _guiUsers = new();
    // Registered since the last update pass; merged in at its start, so a pass never sees its list shift under it.
    private readonly List<Component> _newUpdaters = new();
    private readonly List<Component> _newGuiUsers = new();
    private readonly List<Animator> _animators = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<CameraShake> _shakes = new();

    public StepLists(Scene scene) => _scene = scene;

    /// <summary>Puts a newly registered component on the lists of the steps its type takes part in.</summary>
    public void Add(Component c)
    {
        _unstarted.Add(c);
        var (update, gui) = ComponentSteps.Of(c.GetType());
        if (update) _newUpdaters.Add(c);
        if (gui) _newGuiUsers.Add(c);
        switch (c)
        {
            case Animator a: _animators.Add(a); break;
            case ParticleEffect p: _particles.Add(p); break;
            case CameraShake s: _shakes.Add(s); break;
        }
    }

    /// <summary>Moves newly registered components into <paramref name="into"/>, each after those of lower or equal order.</summary>
    private static void MergeNew(List<Component> fresh, List<Component> into)
    {
        for (int k = 0; k < fresh.Count; k++)
        {
            var c = fresh[k];
            if (c.Destroyed) continue;
            int order = c.UpdateOrder;
            int i = into.Count;
            while (i > 0 && into[i - 1].UpdateOrder > order) i--;
            into.Insert(i, c);
        }
        fresh.Clear();
    }

    /// <summary>The animators on active objects, into <paramref name="into"/>, for this frame's animation step.</summary>
    public void CollectAnimators(List<Animator> into) => CollectActive(_animators, into);

    /// <summary>The particle effects on active objects, into <paramref name="into"/>.</summary>
    public void CollectParticles(List<ParticleEffect> into) => CollectActive(_particles, into);

    /// <summary>The camera shakes on active objects, into <paramref name="into"/>.</summary>
    public void CollectShakes(List<CameraShake> into) => CollectActive(_shakes, into);

    private static void CollectActive<T>(List<T> all, List<T> into) where T : Component
    {
        into.Clear();
        for (int i = 0; i < all.Count; i++)
            if (!all[i].Destroyed && all[i].GameObject.ActiveInHierarchy) into.Add(all[i]);
    }

    public void RunStarts()
    {
        if (_unstarted.Count == 0) return;
        // A Start may add components: they join the list's end and are started in this same pass.
        for (int i = 0; i < _unstarted.Count; i++)
        {
            var c = _unstarted[i];
            if (c.Started || !c.Awoken || c.Destroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            if (!_scene.ShouldRun(c)) continue;
            c.Started = true;
            c.Start();
        }
        int w = 0;
        for (int r = 0; r < _unstarted.Count; r++)
            if (!_unstarted[r].Started && !_unstarted[r].Destroyed) _unstarted[w++] = _unstarted[r];
        if (w < _unstarted.Count) _unstarted.RemoveRange(w, _unstarted.Count - w);
    }

    public void RunUpdates()
    {
        MergeNew(_newUpdaters, _updaters);
        int count = _updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updaters[i];
            if (!c.Started || c.Destroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            if (!_scene.ShouldRun(c)) continue;
            c.Update();
        }
    }

    public void RunGui(ImmediateGui gui)
    {
        MergeNew(_newGuiUsers, _guiUsers);
        int count = _guiUsers.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _guiUsers[i];
            if (!c.Started || c.Destroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            if (!_scene.ShouldRun(c)) continue;
            c.OnGui(gui);
        }
    }

    /// <summary>Drops destroyed components from the step lists (not from those registered since the last pass,
    /// which their merge skips).</summary>
    public void Compact()
    {
        ComponentIndex.DropDestroyed(_updaters);
        ComponentIndex.DropDestroyed(_guiUsers);
        ComponentIndex.DropDestroyed(_animators);
        ComponentIndex.DropDestroyed(_particles);
        ComponentIndex.DropDestroyed(_shakes);
    }
}
