// The trigger overlaps of a physics world: which collider pairs began to overlap in a step, and telling both sides.
// Apart from the world so the bridge to Aether only steps bodies; this holds the overlap sets and the callbacks' order.
using Contact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Pulp.Engine.Physics;

/// <summary>
/// Finds, after each step, the trigger overlaps that began in it (from the world's touching contacts) and reports
/// them to the components of both objects once the world is unlocked.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly List<TriggerPair> _entered = new();
    private HashSet<long> _overlaps = new();
    private HashSet<long> _previousOverlaps = new();

    /// <summary>
    /// Collects trigger overlaps that began this step from Aether's touching contacts. Aether refreshes a contact's
    /// touching flag at the start of a step, so an overlap is reported one step after the poses first overlap; in
    /// exchange nothing is missed, even a body that crosses a thin trigger in a single step.
    /// </summary>
    public void FindEntered(World world)
    {
        _overlaps.Clear();
        _entered.Clear();
        for (Contact c = world.ContactList.Next; c != world.ContactList; c = c.Next)
        {
            if (!c.IsTouching) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (!fa.IsSensor && !fb.IsSensor) continue;
            if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) continue;
            if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled) continue;
            long key = TriggerPair.Key(a.Id, b.Id);
            if (!_overlaps.Add(key)) continue;
            if (!_previousOverlaps.Contains(key)) _entered.Add(a.Id < b.Id ? new TriggerPair(a, b) : new TriggerPair(b, a));
        }
        (_previousOverlaps, _overlaps) = (_overlaps, _previousOverlaps);
    }

    /// <summary>
    /// Tells both sides of each new overlap, the older collider first, with the world unlocked so handlers may
    /// destroy objects, toggle colliders, change bodies or push them. The overlaps were found during the step, so a
    /// handler that disables a collider does not hide that step's contact from the other side (the knife turns a part
    /// it touches into a ghost and the part still takes the cut); only a removed or hidden object hears nothing more.
    /// </summary>
    public void DispatchEntered()
    {
        for (int i = 0; i < _entered.Count; i++)
        {
            var pair = _entered[i];
            if (!Alive(pair.A) || !Alive(pair.B)) continue;
            DispatchTriggerEnter(pair.A, pair.B);
            if (Alive(pair.A) && Alive(pair.B)) DispatchTriggerEnter(pair.B, pair.A);
        }
        _entered.Clear();
    }

    private static bool Alive(Collider2D c) => !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    /// <summary>Calls OnTriggerEnter on the components of <paramref name="self"/>'s object, in their order, until
    /// either object is destroyed.</summary>
    private static void DispatchTriggerEnter(Collider2D self, Collider2D other)
    {
        var go = self.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        for (int i = 0; i < go.ComponentList.Count; i++)
        {
            var c = go.ComponentList[i];
            if (!c.Awoken || c.Destroyed || !c.Enabled) continue;
            c.OnTriggerEnter(other);
            if (go.IsDestroyed || other.GameObject.IsDestroyed) return;
        }
    }
}
