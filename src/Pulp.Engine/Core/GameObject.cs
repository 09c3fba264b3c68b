using System.Runtime.CompilerServices;

namespace Pulp.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, a physics layer, an active flag, a <see cref="Transform"/> and components.
/// Hiding a parent hides its children; an object is active in the hierarchy only when it and all its ancestors are.
/// Create objects through <see cref="Scene.CreateObject"/> or copy them with <see cref="Scene.Instantiate(GameObject, GameObject)"/>.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _layer;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>The role tag tested by contact handlers; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer 0..31, filtered through the scene's layer collision matrix.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            if (_layer == value) return;
            _layer = value;
            Scene?.Physics.OnLayerChanged(this);
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; null once destroyed.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Kept alive through scene loads (moved into the next scene unchanged).</summary>
    public bool KeepAcrossLoads { get; set; }

    /// <summary>Set once the object has been removed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Lifecycle calls run only once the object is live (after its scene was built or its copy was complete).</summary>
    internal bool Live;

    /// <summary>Order of creation within the scene; find-by-type returns the earliest.</summary>
    internal long Serial;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public GameObject? Parent => Transform.Parent?.GameObject;

    public int ChildCount => Transform.ChildCount;

    public GameObject GetChild(int index) => Transform.GetChild(index).GameObject;

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Shows or hides the object together with its children.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Scene?.RefreshHierarchy(this);
    }

    internal void SetActiveRaw(bool value) => _activeSelf = value;

    internal bool ComputeActiveInHierarchy() => _activeSelf && (Parent == null || Parent._activeInHierarchy);

    internal void SetActiveInHierarchyRaw(bool value) => _activeInHierarchy = value;

    internal void OnParentChanged() => Scene?.RefreshHierarchy(this);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.GameObject = this;
        ComponentList.Add(c);
        // Required neighbours first, so the new component's Awake can already find them.
        foreach (var required in RequiresComponentAttribute.For(c.GetType()))
            if (GetComponent(required) == null) AddComponent(required);
        Scene?.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        if (Sealed<T>.Is)
        {
            // Nothing derives from it, so comparing types finds it: a cast check against each component was a fair
            // part of drawing the UI, which asks every element for its rectangle, text, button and group every frame.
            var type = typeof(T);
            for (int i = 0; i < ComponentList.Count; i++)
                if (ComponentList[i].ExactType == type && !ComponentList[i].Destroyed) return Unsafe.As<T>(ComponentList[i]);
            return null;
        }
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].Destroyed) return t;
        return null;
    }

    private static class Sealed<T>
    {
        public static readonly bool Is = typeof(T).IsSealed;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (type.IsInstanceOfType(ComponentList[i]) && !ComponentList[i].Destroyed) return ComponentList[i];
        return null;
    }

    /// <summary>Depth-first search of this object and its descendants (self first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < ChildCount; i++)
        {
            var found = GetChild(i).GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Removes one component (not the transform). Its object stays.</summary>
    public void RemoveComponent(Component c)
    {
        if (c.GameObject != this || c.Destroyed) return;
        if (RequiresComponentAttribute.IsRequiredBySibling(this, c))
            throw new InvalidOperationException($"{c.GetType().Name} is required by another component on {Name}");
        Scene?.DestroyComponent(c);
        ComponentList.Remove(c);
    }

    /// <summary>Slash-joined names from the top-level ancestor down to this object.</summary>
    /// <summary>The names from the root down, joined by '/'. Kept while the name and the parent's path stay the same
    /// strings, so asking again (a checkpoint asks for every object's, once a second) makes no new one.</summary>
    public string Path
    {
        get
        {
            string? parentPath = Parent?.Path;
            string name = Name;
            if (_path != null && ReferenceEquals(_pathName, name) && ReferenceEquals(_pathParent, parentPath)) return _path;
            var path = parentPath == null ? name : parentPath + "/" + name;
            _pathName = name;
            _pathParent = parentPath;
            _path = path;
            return path;
        }
    }

    private string? _path, _pathName, _pathParent;

    public override string ToString() => Path;
}
