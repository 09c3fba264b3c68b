using Pulp.Engine.Physics;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Core;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>.
/// <para>Lifecycle, in the order the engine calls it:</para>
/// <list type="number">
/// <item><see cref="Awake"/> — once, when the component exists on an object that is active in the hierarchy
/// (for an inactive template: at its first activation). Every component of a newly built or copied object
/// is created before any of them is enabled or started.</item>
/// <item><see cref="OnEnable"/> — right after <see cref="Awake"/>, and each time the component or its object becomes active again.</item>
/// <item><see cref="Start"/> — once, at the start of the first frame step in which the component is enabled, before its first <see cref="Update"/>.</item>
/// <item>Every frame, in this order for the whole scene: input and UI events (button clicks), fixed physics steps
/// of 0.02 s each followed by <see cref="OnTriggerEnter"/> for the overlaps that began in that step, pending
/// <see cref="Start"/> calls, <see cref="Update"/> on every enabled component of an active object whose type overrides
/// it (in <see cref="UpdateOrder"/>, then creation order), the timed calls
/// that fell due (<see cref="Invoke"/>, <see cref="InvokeRepeating"/>), animation, particles and camera shake,
/// drawing by the host, then <see cref="OnGui"/> (immediate-mode GUI), and finally the saved store's flush.</item>
/// <item><see cref="OnDisable"/> — when the component or its object stops being active; hiding and showing an object
/// in the same frame therefore runs <see cref="OnDisable"/> then <see cref="OnEnable"/> (a restart).</item>
/// <item><see cref="OnDestroy"/> — when the object is removed; its pending timed calls are dropped with it.</item>
/// </list>
/// <para>Fields marked <see cref="SceneFieldAttribute"/> are scene data and are copied by <see cref="Scene.Instantiate(GameObject, GameObject)"/>;
/// other fields are working state and start at their defaults on a copy.</para>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    // The component's own type, read once: finding a component of a sealed type compares it, and asking each
    // component for its type on every lookup was most of the lookup (drawing the UI looks up several per element a frame).
    internal readonly Type ExactType;

    protected Component() => ExactType = GetType();

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>Shortcut for the object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The scene the object lives in.</summary>
    public Scene Scene => GameObject.Scene!;

    /// <summary>The running game: store, random source, input, services.</summary>
    public GameRuntime Runtime => GameObject.Scene!.Runtime;

    /// <summary>True once the component (or its object) has been removed.</summary>
    public bool IsDestroyed => Destroyed || GameObject.IsDestroyed;

    /// <summary>True when this component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && !Destroyed;

    /// <summary>Whether the component takes part (per-frame step, triggers, drawing). Toggling it runs OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.Scene?.RefreshEnabledState(this);
            OnEnabledChanged();
        }
    }

    internal void SetEnabledRaw(bool value) => _enabled = value;

    /// <summary>Called when <see cref="Enabled"/> changes, for engine components that mirror it (colliders, bodies).</summary>
    protected internal virtual void OnEnabledChanged() { }

    /// <summary>
    /// Where this component's <see cref="Update"/> runs in the frame: lower first, equal orders in creation order.
    /// Only components whose order matters override it; it must not change while the component lives.
    /// </summary>
    protected internal virtual int UpdateOrder => 0;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnTriggerEnter(Collider2D other) { }
    protected internal virtual void OnGui(ImmediateGui gui) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Calls <paramref name="operation"/> once after <paramref name="delaySeconds"/> of scaled game time.
    /// The call belongs to this component and is dropped if the object is removed first.</summary>
    public void Invoke(Action operation, float delaySeconds) =>
        Scene.Scheduler.Schedule(this, operation, delaySeconds, -1f);

    /// <summary>Calls <paramref name="operation"/> after <paramref name="firstDelay"/> and then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(Action operation, float firstDelay, float interval) =>
        Scene.Scheduler.Schedule(this, operation, firstDelay, interval);

    /// <summary>Cancels this component's pending calls of <paramref name="operation"/>.</summary>
    public void CancelInvoke(Action operation) => Scene.Scheduler.Cancel(this, operation);

    /// <summary>Cancels every pending call this component ordered.</summary>
    public void CancelInvoke() => Scene.Scheduler.CancelAll(this);

    /// <summary>True while a call of <paramref name="operation"/> ordered by this component is pending.</summary>
    public bool IsInvoking(Action operation) => Scene.Scheduler.IsPending(this, operation);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {GameObject?.Name}";
}
