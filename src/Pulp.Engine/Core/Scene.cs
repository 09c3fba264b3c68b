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
/// See <see cref="Component"/> for the frame order. Its components are kept, as they come and go, in a
/// <see cref="ComponentIndex"/> (creation order and the lookups by type) and in <see cref="StepLists"/> (those each
/// frame step goes through), so no frame step scans every component.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new();
    private readonly ComponentIndex _index = new();
    private readonly StepLists _steps;
    // Whether anything was destroyed since the lists were last tidied (most frames, nothing).
    private bool _compactDue;
    private readonly List<(GameObject Target, double DueAt)> _pendingDestroys = new();
    private long _serial;
    private bool _building;

    internal Scene(GameRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        _steps = new StepLists(this);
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

    internal List<Component> ComponentsInternal => _index.All;

    /// <summary>The camera that draws the world: the first camera tagged "MainCamera", else the first camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _index.All)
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
        _index.Add(c);
        _steps.Add(c);
    }

    /// <summary>The animators on active objects, into <paramref name="into"/>, for this frame's animation step.</summary>
    internal void CollectAnimators(List<Animator> into) => _steps.CollectAnimators(into);

    /// <summary>The particle effects on active objects, into <paramref name="into"/>.</summary>
    internal void CollectParticles(List<ParticleEffect> into) => _steps.CollectParticles(into);

    /// <summary>The camera shakes on active objects, into <paramref name="into"/>.</summary>
    internal void CollectShakes(List<CameraShake> into) => _steps.CollectShakes(into);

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
    public T? FindObjectOfType<T>() where T : class => _index.FindFirst<T>();

    /// <summary>The component of type <typeparamref name="T"/> on the most recently created active object, or null.</summary>
    public T? FindNewestObjectOfType<T>() where T : class => _index.FindNewest<T>();

    /// <summary>Every component of type <typeparamref name="T"/> on active objects, into <paramref name="into"/>.</summary>
    public void FindObjectsOfType<T>(List<T> into) where T : class => _index.FindAll(into);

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

    internal void RunStarts() => _steps.RunStarts();

    internal void RunUpdates() => _steps.RunUpdates();

    internal void RunGui(ImmediateGui gui) => _steps.RunGui(gui);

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
        _index.Compact();
        _steps.Compact();
        int w = 0;
        for (int r = 0; r < _objects.Count; r++)
        {
            var go = _objects[r];
            if (go.IsDestroyed) continue;
            _objects[w++] = go;
        }
        if (w < _objects.Count) _objects.RemoveRange(w, _objects.Count - w);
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
