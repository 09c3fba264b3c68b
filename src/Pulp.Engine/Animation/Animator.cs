/*
 * Steps a state machine and poses objects from it. Advance initialises if needed, lets
 * TryTransition switch state, moves the clock, then has Apply write the clip's values and
 * FireEvents run the events just passed. _state and _time are the shared playing position; Play,
 * OnEnable and the first initialisation reset them and pose at once, without waiting for Advance.
 * Track targets and event methods are found by name and cached.
 */
using System.Numerics;
using System.Reflection;
using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: integer parameters and triggers set by code choose the state,
/// the state's clip drives properties of the object and its descendants, and clip events call operations by name.
/// Transitions are checked once per frame, before the clip advances; at most one is taken per frame.
/// </summary>
public sealed class Animator : Component
{
    [SceneField] public AnimatorController? Controller;

    private readonly Dictionary<string, int> _ints = new();
    private readonly HashSet<string> _triggers = new();
    /// <summary>
    /// Methods already looked up, by event name; a null entry records that none was found, so the
    /// search and its warning happen once per name.
    /// </summary>
    private readonly Dictionary<string, Action?> _eventTargets = new();
    private readonly Dictionary<AnimationTrack, GameObject?> _targets = new();
    private AnimatorState? _state;
    /// <summary>
    /// Grows by scaled time and is not wrapped when a clip loops, which lets FireEvents count loops
    /// and exit times compare against the full length.
    /// </summary>
    private float _time;
    private bool _initialised;

    /// <summary>Name of the current state, or null before the first frame.</summary>
    public string? CurrentState => _state?.Name;

    /// <summary>Seconds the current state has played.</summary>
    public float StateTime => _time;

    public void SetInteger(string name, int value)
    {
        EnsureInitialised();
        _ints[name] = value;
    }

    public int GetInteger(string name)
    {
        EnsureInitialised();
        return _ints.TryGetValue(name, out var v) ? v : 0;
    }

    public void SetTrigger(string name)
    {
        // The trigger stays pending until a transition consumes it, ResetTrigger removes it or
        // re-enabling clears it.
        EnsureInitialised();
        _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Parameter values, for dumps.</summary>
    public IReadOnlyDictionary<string, int> Integers => _ints;

    /// <summary>Triggers set and not yet consumed, for dumps.</summary>
    public IReadOnlyCollection<string> PendingTriggers => _triggers;

    /// <summary>Showing the object again starts its state machine over from the default state (parameters kept).</summary>
    protected internal override void OnEnable()
    {
        // On the first enable nothing is initialised yet, so the work is left to
        // EnsureInitialised.
        if (!_initialised || Controller == null) return;
        _triggers.Clear();
        _state = Controller.FindState(Controller.DefaultState);
        _time = 0;
        Apply(0);
    }

    private void EnsureInitialised()
    {
        if (_initialised || Controller == null) return;
        // Set before Apply, which can activate objects whose OnEnable may call back into this
        // animator.
        _initialised = true;
        // TryAdd keeps values that were set while there was no controller; the defaults only fill
        // the gaps.
        foreach (var kv in Controller.Integers) _ints.TryAdd(kv.Key, kv.Value);
        _state = Controller.FindState(Controller.DefaultState);
        _time = 0;
        Apply(0);
    }

    /// <summary>Jumps to a state now, from its start.</summary>
    public void Play(string stateName)
    {
        // Must come first, or a later initialisation would replace the requested state with the
        // default one.
        EnsureInitialised();
        var s = Controller?.FindState(stateName);
        if (s == null) return;
        _state = s;
        _time = 0;
        Apply(0);
    }

    internal void Advance(float dt)
    {
        if (Controller == null || !Started) return;
        EnsureInitialised();
        TryTransition();
        // Time stands still in a state without a clip, so it stays at 0 there.
        if (_state?.Clip == null) return;
        var clip = _state.Clip;
        float prev = _time;
        _time += dt * _state.Speed;
        float t = _time;
        // With length 2, a step from 1.9 to 2.1 samples the clip at 0.1. Without looping, t runs
        // past the end and each track holds its last key.
        if (clip.Loop && clip.Length > 0) t %= clip.Length;
        Apply(t);
        FireEvents(clip, prev, _time);
    }

    private void TryTransition()
    {
        var ctl = Controller!;
        // List order is priority: the first transition that passes every test wins.
        for (int i = 0; i < ctl.Transitions.Count; i++)
        {
            var tr = ctl.Transitions[i];
            if (tr.From != "*" && tr.From != _state?.Name) continue;
            // An any-state transition into the current state that tests only integers would
            // restart it every frame while they hold. One with a trigger may restart it, since the
            // trigger is used up.
            if (tr.From == "*" && tr.To == _state?.Name && tr.Conditions.Length > 0 && !HasTrigger(tr)) continue;
            // A looping clip passes this test from the end of its first round onwards; a state
            // without a clip does not pass it.
            if (tr.HasExitTime && (_state?.Clip == null || _time < _state.Clip.Length)) continue;
            if (!ConditionsHold(tr)) continue;
            foreach (var c in tr.Conditions) if (c.Kind == ConditionKind.Trigger) _triggers.Remove(c.Parameter);
            var next = ctl.FindState(tr.To);
            if (next == null) continue;
            _state = next;
            _time = 0;
            return;
        }
    }

    private static bool HasTrigger(AnimatorTransition tr)
    {
        foreach (var c in tr.Conditions) if (c.Kind == ConditionKind.Trigger) return true;
        return false;
    }

    private bool ConditionsHold(AnimatorTransition tr)
    {
        foreach (var c in tr.Conditions)
        {
            // A parameter that has no value counts as 0, so an Equals 0 test on it holds.
            int v = _ints.TryGetValue(c.Parameter, out var x) ? x : 0;
            bool ok = c.Kind switch
            {
                ConditionKind.Equals => v == c.Value,
                ConditionKind.NotEquals => v != c.Value,
                ConditionKind.Greater => v > c.Value,
                ConditionKind.Less => v < c.Value,
                ConditionKind.Trigger => _triggers.Contains(c.Parameter),
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Runs the events in the span after from, up to and including to, once per loop touched. With
    /// length 2 and an event at 0.5, a step from 1.9 to 2.6 covers loops 0 and 1 and fires only at
    /// 2.5.
    /// </summary>
    private void FireEvents(AnimationClip clip, float from, float to)
    {
        if (clip.Events.Count == 0) return;
        float len = clip.Length;
        int k0 = 0, k1 = 0;
        if (clip.Loop && len > 0)
        {
            k0 = (int)MathF.Floor(from / len);
            k1 = (int)MathF.Floor(to / len);
        }
        for (int k = k0; k <= k1; k++)
        {
            foreach (var e in clip.Events)
            {
                float at = k * len + e.Time;
                // Leaving out from itself keeps an event that lands exactly on a step's end from
                // firing again in the next step; the extra case lets an event at time 0 fire on
                // the first step.
                if ((at > from || (from == 0 && at == 0)) && at <= to) Call(e.Method);
            }
        }
    }

    private void Call(string method)
    {
        if (!_eventTargets.TryGetValue(method, out var action))
        {
            Action? combined = null;
            foreach (var c in GameObject.Components)
            {
                // Matches parameterless instance methods of any visibility, though not private
                // ones declared in a base class. Those that return void are chained, so one invoke
                // runs them in component order.
                var m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                if (m != null && m.ReturnType == typeof(void)) combined += (Action)Delegate.CreateDelegate(typeof(Action), c, m);
            }
            if (combined == null) Log.Warn($"animation event \"{method}\" on {GameObject.Path} finds no such operation");
            _eventTargets[method] = action = combined;
        }
        action?.Invoke();
    }

    private void Apply(float time)
    {
        var clip = _state?.Clip;
        if (clip == null) return;
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            var track = clip.Tracks[i];
            var target = Resolve(track);
            if (target == null) continue;
            var v = track.Evaluate(time);
            switch (track.Property)
            {
                case TrackProperty.Position: target.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case TrackProperty.Scale: target.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
                case TrackProperty.Rotation: target.Transform.LocalRotation = v.X; break;
                case TrackProperty.Active: target.SetActive(v.X >= 0.5f); break;
                case TrackProperty.Color:
                {
                    var col = new Color(v.X, v.Y, v.Z, v.W);
                    var sr = target.GetComponent<SpriteRenderer>();
                    if (sr != null) sr.Color = col;
                    var g = target.GetComponent<UiGraphic>();
                    if (g != null) g.Color = col;
                    break;
                }
                case TrackProperty.Alpha:
                {
                    var group = target.GetComponent<UiGroup>();
                    // A group takes the opacity alone; its object's own sprite or graphic is then
                    // left as it is.
                    if (group != null) { group.Alpha = v.X; break; }
                    var sr = target.GetComponent<SpriteRenderer>();
                    if (sr != null) sr.Color = sr.Color.WithAlpha(v.X);
                    var g = target.GetComponent<UiGraphic>();
                    if (g != null) g.Color = g.Color.WithAlpha(v.X);
                    break;
                }
            }
        }
    }

    private GameObject? Resolve(AnimationTrack track)
    {
        // A missing or destroyed target is searched for again on each call, so an object created
        // later is still picked up.
        if (_targets.TryGetValue(track, out var cached) && cached != null && !cached.IsDestroyed) return cached;
        GameObject? found = null;
        if (track.Path.Length == 0) found = GameObject;
        else if (track.Path[0] == '/')
        {
            var parts = track.Path.Substring(1).Split('/');
            // Top-level objects may share a name, so the search goes on until one of them contains
            // the whole remaining path.
            foreach (var go in Scene.Objects)
                if (go.Parent == null && !go.IsDestroyed && go.Name == parts[0]) { found = Descend(go, parts, 1); if (found != null) break; }
        }
        else found = Descend(GameObject, track.Path.Split('/'), 0);
        _targets[track] = found;
        return found;
    }

    /// <summary>
    /// Takes the first child with the right name at each level and does not back up to try a
    /// namesake. When no parts remain, as for "/Root", it returns the starting object.
    /// </summary>
    private static GameObject? Descend(GameObject from, string[] parts, int index)
    {
        var cur = from;
        for (int p = index; p < parts.Length; p++)
        {
            GameObject? next = null;
            for (int i = 0; i < cur.ChildCount; i++)
                if (cur.GetChild(i).Name == parts[p]) { next = cur.GetChild(i); break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }
}
