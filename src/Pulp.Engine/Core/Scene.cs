using System.Numerics;
using Pulp.Engine.Animation;
using Pulp.Engine.Particles;
using Pulp.Engine.Physics;
using Pulp.Engine.Rendering;
using Pulp.Engine.Timing;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Core;

/// <summary>
/// The objects of the loaded scene and the per-scene services: clock, timed calls, physics world and UI events.
/// See <see cref="Component"/> for the frame order. The scene keeps, as components come and go, the list of those
/// that update (in <see cref="Component.UpdateOrder"/>, then creation order), of those that draw immediate GUI, and of
/// the animators, particle effects and camera shakes the frame advances, so no frame step scans every component.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    // Components not started yet, in creation order: most of a scene's have started long ago, and going through all of
    // them every frame to find the few that haven't was a noticeable part of a frame's update.
    private readonly List<Component> _unstarted = new();
    // Whether anything was destroyed since the lists were last tidied (most frames, nothing).
    private bool _compactDue;
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _guiUsers = new();
    // Registered since the last update pass; merged in at its start, so a pass never sees its list shift under it.
    private readonly List<Component> _newUpdaters = new();
    private readonly List<Component> _newGuiUsers = new();
    private readonly List<Animator> _animators = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<CameraShake> _shakes = new();
    private readonly List<(GameObject Target, double DueAt)> _pendingDestroys = new();
    private long _serial;
    private bool _building;
    // What FindObjectsOfType looks through, by the type asked for: every component of that type, active or not, in
    // creation order, as of a count of the times components came or went. Menus and the shop ask for the same few
    // types every frame while nothing comes or goes; a type check against each component was a tenth of their frame.
    private readonly Dictionary<Type, (int Shape, List<Component> Of)> _byType = new();
    private int _shape;

    internal Scene(GameRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Clock = new Clock();
        Scheduler = new Scheduler(Clock);
        Physics = new PhysicsWorld2D(this);
        EventSystem = new EventSystem(this);
    }

    public GameRuntime Runtime { get; }
    public string Name { get; }
    public Clock Clock { get; }
    public Scheduler Scheduler { get; }
    public PhysicsWorld2D Physics { get; }
    public EventSystem EventSystem { get; }

    /// <summary>In edit mode only components marked <see cref="RunInEditorAttribute"/> are created and stepped.</summary>
    public bool EditMode => Runtime.EditMode;

    /// <summary>Every live object in creation order (destroyed ones are dropped at the end of the frame).</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    internal List<Component> ComponentsInternal => _components;

    /// <summary>The camera that draws the world: the first camera tagged "MainCamera", else the first camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _components)
            {
                if (c is not Camera cam || c.Destroyed || !c.GameObject.ActiveInHierarchy) continue;
                if (c.GameObject.Tag == "MainCamera") return cam;
                first ??= cam;
            }
            return first;
        }
    }

    /// <summary>Creates an empty active object, top-level or under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = CreateObjectDeferred(name, parent);
        go.Live = !_building;
        if (parent != null) go.SetActiveInHierarchyRaw(go.ComputeActiveInHierarchy());
        return go;
    }

    internal GameObject CreateObjectDeferred(string name, GameObject? parent)
    {
        var go = new GameObject(this, name) { Serial = _serial++ };
        if (parent != null)
        {
            go.Transform.SetParentInternal(parent.Transform);
            parent.Transform.AddChildInternal(go.Transform);
        }
        _objects.Add(go);
        return go;
    }

    internal void BeginBuild() => _building = true;

    internal void EndBuild()
    {
        _building = false;
        var roots = new List<GameObject>();
        foreach (var go in _objects) if (go.Parent == null && !go.Live) roots.Add(go);
        // One activation for the whole scene: every Awake of every root runs before any OnEnable.
        var list = new List<GameObject>();
        foreach (var r in roots) MarkLive(r, list);
        RunActivation(list);
    }

    /// <summary>Adopts an object kept from the previous scene.</summary>
    internal void Adopt(GameObject go)
    {
        go.Scene = this;
        // Kept objects were made before anything of this scene, so they come first in creation order.
        go.Serial = _serial++;
        _objects.Add(go);
        foreach (var c in go.ComponentList) if (!c.Destroyed) Register(c);
        for (int i = 0; i < go.ChildCount; i++) Adopt(go.GetChild(i));
    }

    private void MarkLive(GameObject go, List<GameObject> list)
    {
        go.Live = true;
        go.SetActiveInHierarchyRaw(go.ComputeActiveInHierarchy());
        list.Add(go);
        // Components of an object that is not live yet were never registered (see OnComponentAdded).
        foreach (var c in go.ComponentList) Register(c);
        for (int i = 0; i < go.ChildCount; i++) MarkLive(go.GetChild(i), list);
    }

    private void GoLive(GameObject root)
    {
        var list = new List<GameObject>();
        MarkLive(root, list);
        RunActivation(list);
    }

    /// <summary>
    /// Readies copying for every kind of component the scene holds, so the first copy of a template in play is no slower
    /// than later ones. Changes nothing; meant for the thread that built the scene, before the scene runs.
    /// </summary>
    public void PrepareCopies() => ObjectCopier.Prepare(this);

    /// <summary>Copies <paramref name="original"/> (active or an inactive template) to a top-level object at the given world pose.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, float rotationDegrees = 0f)
    {
        var copy = ObjectCopier.Copy(this, original);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotationDegrees;
        if (!_building) GoLive(copy);
        return copy;
    }

    /// <summary>Copies an object keeping its local pose, optionally under a parent.</summary>
    public GameObject Instantiate(GameObject original, GameObject? parent = null)
    {
        var copy = ObjectCopier.Copy(this, original);
        if (parent != null)
        {
            copy.Transform.SetParentInternal(parent.Transform);
            parent.Transform.AddChildInternal(copy.Transform);
        }
        if (!_building) GoLive(copy);
        return copy;
    }

    internal void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (!go.Live) return;
        Register(c);
        if (go.ActiveInHierarchy && ShouldRun(c))
        {
            c.Awoken = true;
            c.Awake();
            if (c.Enabled && !c.Destroyed) { c.EnabledCalled = true; c.OnEnable(); }
        }
    }

    private void Register(Component c)
    {
        _components.Add(c);
        _unstarted.Add(c);
        _shape++;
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
    internal void CollectAnimators(List<Animator> into) => CollectActive(_animators, into);

    /// <summary>The particle effects on active objects, into <paramref name="into"/>.</summary>
    internal void CollectParticles(List<ParticleEffect> into) => CollectActive(_particles, into);

    /// <summary>The camera shakes on active objects, into <paramref name="into"/>.</summary>
    internal void CollectShakes(List<CameraShake> into) => CollectActive(_shakes, into);

    private static void CollectActive<T>(List<T> all, List<T> into) where T : Component
    {
        into.Clear();
        for (int i = 0; i < all.Count; i++)
            if (!all[i].Destroyed && all[i].GameObject.ActiveInHierarchy) into.Add(all[i]);
    }

    internal bool ShouldRun(Component c) =>
        !Runtime.EditMode || c.GetType().IsDefined(typeof(RunInEditorAttribute), false);

    internal void RefreshHierarchy(GameObject go)
    {
        if (!go.Live)
        {
            SetRawRecursive(go);
            return;
        }
        var activated = new List<GameObject>();
        var deactivated = new List<GameObject>();
        Recompute(go, activated, deactivated);
        foreach (var d in deactivated)
            foreach (var c in d.ComponentList)
                if (c.EnabledCalled && !c.Destroyed) { c.EnabledCalled = false; c.OnDisable(); }
        RunActivation(activated);
    }

    private static void SetRawRecursive(GameObject go)
    {
        go.SetActiveInHierarchyRaw(go.ComputeActiveInHierarchy());
        for (int i = 0; i < go.ChildCount; i++) SetRawRecursive(go.GetChild(i));
    }

    private static void Recompute(GameObject go, List<GameObject> activated, List<GameObject> deactivated)
    {
        bool was = go.ActiveInHierarchy;
        bool now = go.ComputeActiveInHierarchy();
        go.SetActiveInHierarchyRaw(now);
        if (now && !was) activated.Add(go);
        if (!now && was) deactivated.Add(go);
        for (int i = 0; i < go.ChildCount; i++) Recompute(go.GetChild(i), activated, deactivated);
    }

    private void RunActivation(List<GameObject> objects)
    {
        // Every component is created before any is enabled, so Awake can wire references OnEnable relies on.
        foreach (var go in objects)
        {
            if (!go.ActiveInHierarchy) continue;
            for (int i = 0; i < go.ComponentList.Count; i++)
            {
                var c = go.ComponentList[i];
                if (c.Awoken || c.Destroyed || !ShouldRun(c)) continue;
                c.Awoken = true;
                c.Awake();
            }
        }
        foreach (var go in objects)
        {
            if (!go.ActiveInHierarchy) continue;
            for (int i = 0; i < go.ComponentList.Count; i++)
            {
                var c = go.ComponentList[i];
                if (!c.Awoken || c.EnabledCalled || !c.Enabled || c.Destroyed || !go.ActiveInHierarchy) continue;
                c.EnabledCalled = true;
                c.OnEnable();
            }
        }
    }

    internal void RefreshEnabledState(Component c)
    {
        var go = c.GameObject;
        if (!go.Live || c.Destroyed) return;
        if (c.Enabled && go.ActiveInHierarchy)
        {
            if (!ShouldRun(c)) return;
            if (!c.Awoken) { c.Awoken = true; c.Awake(); }
            if (!c.EnabledCalled && c.Enabled) { c.EnabledCalled = true; c.OnEnable(); }
        }
        else if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            c.OnDisable();
        }
    }

    /// <summary>Removes an object and its children now, or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(GameObject? go, float delaySeconds = 0f)
    {
        if (go == null || go.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            _pendingDestroys.Add((go, Clock.Time + delaySeconds));
            return;
        }
        DestroyNow(go);
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        for (int i = go.ChildCount - 1; i >= 0; i--) DestroyNow(go.GetChild(i));
        foreach (var c in go.ComponentList) DestroyComponentCalls(c);
        Scheduler.DropObject(go);
        go.IsDestroyed = true;
        _compactDue = true;
        go.SetActiveInHierarchyRaw(false);
        var parent = go.Transform.Parent;
        if (parent != null)
        {
            parent.RemoveChildInternal(go.Transform);
            go.Transform.SetParentInternal(null);
        }
        if (EventSystem.Selected == go) EventSystem.Selected = null;
    }

    private void DestroyComponentCalls(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled) { c.EnabledCalled = false; c.OnDisable(); }
        if (c.Awoken) c.OnDestroy();
        c.Destroyed = true;
        _compactDue = true;
    }

    internal void DestroyComponent(Component c)
    {
        DestroyComponentCalls(c);
        Scheduler.CancelAll(c);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object, in creation order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        T? best = null;
        long bestSerial = long.MaxValue;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T t && !c.Destroyed && c.GameObject.ActiveInHierarchy && c.GameObject.Serial < bestSerial)
            {
                best = t;
                bestSerial = c.GameObject.Serial;
            }
        }
        return best;
    }

    /// <summary>The component of type <typeparamref name="T"/> on the most recently created active object, or null.</summary>
    public T? FindNewestObjectOfType<T>() where T : class
    {
        T? best = null;
        long bestSerial = long.MinValue;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T t && !c.Destroyed && c.GameObject.ActiveInHierarchy && c.GameObject.Serial > bestSerial)
            {
                best = t;
                bestSerial = c.GameObject.Serial;
            }
        }
        return best;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active objects, into <paramref name="into"/>.</summary>
    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        into.Clear();
        var type = typeof(T);
        if (!_byType.TryGetValue(type, out var entry) || entry.Shape != _shape)
        {
            var of = entry.Of ?? new List<Component>();
            of.Clear();
            for (int i = 0; i < _components.Count; i++)
                if (_components[i] is T) of.Add(_components[i]);
            entry = (_shape, of);
            _byType[type] = entry;
        }
        var candidates = entry.Of;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!c.Destroyed && c.GameObject.ActiveInHierarchy) into.Add(System.Runtime.CompilerServices.Unsafe.As<T>(c));
        }
    }

    /// <summary>The first active object with this name, or null.</summary>
    public GameObject? Find(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Name == name) return go;
        }
        return null;
    }

    /// <summary>Any object (active or not) with this name, for tests and tools.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
            if (!_objects[i].IsDestroyed && _objects[i].Name == name) return _objects[i];
        return null;
    }

    // ---- frame steps (called by GameRuntime) ----

    internal void RunStarts()
    {
        if (_unstarted.Count == 0) return;
        // A Start may add components: they join the list's end and are started in this same pass.
        for (int i = 0; i < _unstarted.Count; i++)
        {
            var c = _unstarted[i];
            if (c.Started || !c.Awoken || c.Destroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            if (!ShouldRun(c)) continue;
            c.Started = true;
            c.Start();
        }
        int w = 0;
        for (int r = 0; r < _unstarted.Count; r++)
            if (!_unstarted[r].Started && !_unstarted[r].Destroyed) _unstarted[w++] = _unstarted[r];
        if (w < _unstarted.Count) _unstarted.RemoveRange(w, _unstarted.Count - w);
    }

    internal void RunUpdates()
    {
        MergeNew(_newUpdaters, _updaters);
        int count = _updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updaters[i];
            if (!c.Started || c.Destroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            if (!ShouldRun(c)) continue;
            c.Update();
        }
    }

    internal void RunGui(ImmediateGui gui)
    {
        MergeNew(_newGuiUsers, _guiUsers);
        int count = _guiUsers.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _guiUsers[i];
            if (!c.Started || c.Destroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            if (!ShouldRun(c)) continue;
            c.OnGui(gui);
        }
    }

    /// <summary>Hands the delayed destroys of kept objects to the next scene, keeping the time left.</summary>
    internal void TransferKeptDestroys(Scene next)
    {
        foreach (var (target, due) in _pendingDestroys)
            if (!target.IsDestroyed) next._pendingDestroys.Add((target, due - Clock.Time));
        _pendingDestroys.Clear();
    }

    internal void RunPendingDestroys()
    {
        double now = Clock.Time;
        for (int i = 0; i < _pendingDestroys.Count; i++)
        {
            var (target, due) = _pendingDestroys[i];
            if (due > now && !target.IsDestroyed) continue;
            _pendingDestroys.RemoveAt(i--);
            DestroyNow(target);
        }
    }

    internal void Compact()
    {
        if (!_compactDue) return;
        _compactDue = false;
        if (DropDestroyed(_components)) _shape++;
        DropDestroyed(_updaters);
        DropDestroyed(_guiUsers);
        DropDestroyed(_animators);
        DropDestroyed(_particles);
        DropDestroyed(_shakes);
        int w = 0;
        for (int r = 0; r < _objects.Count; r++)
        {
            var go = _objects[r];
            if (go.IsDestroyed) continue;
            _objects[w++] = go;
        }
        if (w < _objects.Count) _objects.RemoveRange(w, _objects.Count - w);
    }

    /// <returns>True when any was dropped.</returns>
    private static bool DropDestroyed<T>(List<T> list) where T : Component
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
            if (!list[r].Destroyed) list[w++] = list[r];
        if (w == list.Count) return false;
        list.RemoveRange(w, list.Count - w);
        return true;
    }

    /// <summary>Top-level objects in creation order.</summary>
    public void GetRoots(List<GameObject> into)
    {
        into.Clear();
        foreach (var go in _objects) if (go.Parent == null && !go.IsDestroyed) into.Add(go);
    }

    internal void TearDown(List<GameObject> kept)
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || go.Parent != null) continue;
            if (go.KeepAcrossLoads) { kept.Add(go); continue; }
            DestroyNow(go);
        }
        Physics.Dispose();
    }
}
