using System.Numerics;
using Pulp.Engine.Core;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Contact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Pulp.Engine.Physics;

/// <summary>
/// The scene's 2D physics world, a bridge to Aether.Physics2D. One scene unit is one metre; angles the engine shows
/// are degrees. Stepped by the runtime at a fixed 0.02 s before the frame's updates. Each step:
/// code-moved objects teleport their bodies, gravity is applied per body, Aether steps, dynamic and kinematic
/// bodies write their poses back (parents before children), then trigger overlaps that began are reported.
/// <para>Aether only makes contacts when at least one of the two bodies is dynamic: a kinematic or static trigger
/// never notices another kinematic or static collider.</para>
/// <para>Layers: object layer n is collision category bit n; <see cref="IgnoreLayerCollision"/> edits a symmetric
/// matrix (every layer collides with every layer by default) that triggers obey too.</para>
/// </summary>
public sealed class PhysicsWorld2D : IDisposable
{
    private readonly Scene _scene;
    private readonly World _world = new(AVector2.Zero);
    private readonly Dictionary<GameObject, BodyLink> _linkByObject = new();
    private readonly List<BodyLink> _links = new();
    private readonly List<Joint2D> _joints = new();
    private readonly List<Component> _deferred = new();
    private readonly LayerMatrix _layers = new();
    private readonly TriggerTracker _triggers = new();
    private readonly DrawnPoses _drawn;
    private Body? _anchor;
    private bool _locked;
    private bool _disposed;
    private bool _adoptedKept;

    internal PhysicsWorld2D(Scene scene)
    {
        _scene = scene;
        _drawn = new DrawnPoses(_linkByObject, _links);
    }

    /// <summary>Acceleration of every dynamic body, scaled by its <see cref="Rigidbody2D.GravityScale"/>.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Bodies of scene objects now in the world (explicit and implicit static ones).</summary>
    public int BodyCount => _links.Count;

    /// <summary>Contacts whose shapes touched in the last step (solid and trigger).</summary>
    public int ContactCount
    {
        get
        {
            int n = 0;
            for (Contact c = _world.ContactList.Next; c != _world.ContactList; c = c.Next)
                if (c.IsTouching) n++;
            return n;
        }
    }

    /// <summary>True while a step is running; bodies, fixtures and joints asked for then are made right after it.</summary>
    public bool IsLocked => _locked || _world.IsLocked;

    /// <summary>Sets whether objects on layers <paramref name="a"/> and <paramref name="b"/> pass through each other
    /// (and ignore each other's triggers). Applies to existing colliders at once.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        _layers.Set(a, b, ignore);
        for (int i = 0; i < _links.Count; i++)
        {
            var colliders = _links[i].Colliders;
            for (int k = 0; k < colliders.Count; k++) _layers.Apply(colliders[k]);
        }
    }

    /// <summary>True when layers <paramref name="a"/> and <paramref name="b"/> ignore each other.</summary>
    public bool GetIgnoreLayerCollision(int a, int b) => _layers.Ignores(a, b);

    internal void OnLayerChanged(GameObject go)
    {
        if (!_linkByObject.TryGetValue(go, out var link)) return;
        for (int i = 0; i < link.Colliders.Count; i++) _layers.Apply(link.Colliders[i]);
    }

    // ---- requests from components ----

    internal void Refresh(Rigidbody2D rb)
    {
        if (_disposed) return;
        if (IsLocked) { Defer(rb); return; }
        SyncRigidbody(rb);
    }

    internal void Refresh(Collider2D c, bool rebuild)
    {
        if (_disposed) return;
        if (IsLocked) { Defer(c); return; }
        SyncCollider(c, rebuild);
    }

    internal void Refresh(Joint2D j)
    {
        if (_disposed) return;
        if (IsLocked) { Defer(j); return; }
        SyncJoint(j);
    }

    /// <summary>Moves the body to its object's pose now, so a position set by code reads back at once.</summary>
    internal void SyncPoseNow(Rigidbody2D rb)
    {
        if (rb.Link == null || IsLocked) return;
        PoseSync.Teleport(rb.Link);
    }

    private void Defer(Component c)
    {
        if (!_deferred.Contains(c)) _deferred.Add(c);
    }

    private void RunDeferred()
    {
        // Rebuild requests collapse to a full resync, which covers every change a component can ask for.
        for (int i = 0; i < _deferred.Count; i++)
        {
            switch (_deferred[i])
            {
                case Rigidbody2D rb: SyncRigidbody(rb); break;
                case Collider2D c: SyncCollider(c, rebuild: true); break;
                case Joint2D j: SyncJoint(j); break;
            }
        }
        _deferred.Clear();
    }

    // ---- bodies ----

    private void SyncRigidbody(Rigidbody2D rb)
    {
        if (rb.World != null && rb.World != this) return;
        bool wants = rb.WantsBody;
        if (!wants)
        {
            if (rb.Link != null) DetachRigidbody(rb);
            return;
        }
        if (rb.Link == null)
        {
            if (_linkByObject.TryGetValue(rb.GameObject, out var existing))
            {
                // A second Rigidbody2D on one object has nothing to drive.
                if (existing.Rigidbody != null) return;
                existing.Rigidbody = rb;
                rb.Link = existing;
            }
            else
            {
                rb.Link = CreateLink(rb.GameObject);
                rb.Link.Rigidbody = rb;
            }
            rb.World = this;
            ApplySettings(rb.Link);
            rb.FlushPending();
            return;
        }
        ApplySettings(rb.Link);
    }

    private void DetachRigidbody(Rigidbody2D rb)
    {
        var link = rb.Link!;
        rb.Link = null;
        rb.World = null;
        link.Rigidbody = null;
        if (link.Colliders.Count == 0)
        {
            RemoveLink(link);
            return;
        }
        // The colliders stay, on what is now an implicit static body.
        ApplySettings(link);
    }

    private BodyLink CreateLink(GameObject go)
    {
        var p = go.Transform.Position;
        float rot = go.Transform.Rotation;
        var body = _world.CreateBody(new AVector2(p.X, p.Y), rot * AetherConvert.DegToRad, AetherBodyType.Static);
        var link = new BodyLink(go, body)
        {
            SyncedPosition = new Vector2(p.X, p.Y),
            SyncedRotation = rot,
            PreviousPosition = new Vector2(p.X, p.Y),
            PreviousRotation = rot,
        };
        body.Tag = link;
        _linkByObject.Add(go, link);
        _links.Add(link);
        return link;
    }

    private void RemoveLink(BodyLink link)
    {
        for (int i = 0; i < link.Colliders.Count; i++)
        {
            var c = link.Colliders[i];
            c.Fixture = null;
            c.Link = null;
            c.World = null;
        }
        link.Colliders.Clear();
        if (link.Rigidbody != null)
        {
            link.Rigidbody.Link = null;
            link.Rigidbody.World = null;
            link.Rigidbody = null;
        }
        // Aether drops the body's joints with it; their components notice before the next step.
        _world.Remove(link.Body);
        _linkByObject.Remove(link.Object);
        _links.Remove(link);
    }

    /// <summary>Makes the Aether body match its Rigidbody2D settings (or an implicit static body).</summary>
    private static void ApplySettings(BodyLink link)
    {
        var body = link.Body;
        var rb = link.Rigidbody;
        var type = rb?.AetherType ?? AetherBodyType.Static;
        if (body.BodyType != type) body.BodyType = type;
        body.LinearDamping = rb?.LinearDrag ?? 0f;
        body.AngularDamping = rb?.AngularDrag ?? 0f;
        body.FixedRotation = rb?.FixedRotation ?? false;
        ApplyMass(link);
    }

    /// <summary>
    /// Gives a dynamic body exactly its Rigidbody2D mass. Aether sums the fixtures' density-based masses, so the
    /// inertia is scaled by the same factor to keep the shape's distribution; a body without shapes gets the inertia
    /// of a half-metre disc so hinges and torques can still turn it.
    /// </summary>
    private static void ApplyMass(BodyLink link)
    {
        var body = link.Body;
        var rb = link.Rigidbody;
        if (rb == null || body.BodyType != AetherBodyType.Dynamic) return;
        body.ResetMassData();
        float shapeMass = body.Mass;
        var center = body.LocalCenter;
        float centerSq = center.X * center.X + center.Y * center.Y;
        float centroidInertia = body.Inertia - shapeMass * centerSq;
        float mass = rb.Mass > 0f ? rb.Mass : 1f;
        body.Mass = mass;
        if (rb.FixedRotation) return;
        body.Inertia = centroidInertia > 0f
            ? centroidInertia * (mass / shapeMass) + mass * centerSq
            : mass * 0.125f + mass * centerSq;
    }

    // ---- colliders ----

    private void SyncCollider(Collider2D c, bool rebuild)
    {
        if (c.World != null && c.World != this) return;
        bool wants = c.WantsFixture;
        if (c.Link != null && (!wants || rebuild)) DetachCollider(c);
        if (wants && c.Link == null) AttachCollider(c);
    }

    private void AttachCollider(Collider2D c)
    {
        var go = c.GameObject;
        // Without a body yet this makes an implicit static one; an enabled Rigidbody2D takes it over when it registers.
        if (!_linkByObject.TryGetValue(go, out var link)) link = CreateLink(go);
        c.Link = link;
        c.World = this;
        link.Colliders.Add(c);
        var shape = c.CreateShape(go.Transform.LossyScale, c.Density);
        if (shape != null)
        {
            var fixture = new Fixture(shape)
            {
                Friction = c.Friction,
                Restitution = c.Restitution,
                IsSensor = c.IsTrigger,
                Tag = c,
            };
            link.Body.Add(fixture);
            c.Fixture = fixture;
            _layers.Apply(c);
        }
        ApplySettings(link);
    }

    private void DetachCollider(Collider2D c)
    {
        var link = c.Link;
        if (link == null) return;
        if (c.Fixture != null) link.Body.Remove(c.Fixture);
        c.Fixture = null;
        c.Link = null;
        c.World = null;
        link.Colliders.Remove(c);
        if (link.Colliders.Count == 0 && link.Rigidbody == null) RemoveLink(link);
        else ApplyMass(link);
    }

    // ---- joints ----

    private void SyncJoint(Joint2D j)
    {
        if (j.World != null && j.World != this) return;
        if (j.WantsJoint)
        {
            if (j.World == null)
            {
                j.World = this;
                _joints.Add(j);
            }
            j.NeedsBuild = true;
            return;
        }
        DropJoint(j);
        if (j.World == this)
        {
            _joints.Remove(j);
            j.World = null;
        }
    }

    private void DropJoint(Joint2D j)
    {
        if (j.AetherJoint != null && j.AetherJoint.World == _world) _world.Remove(j.AetherJoint);
        j.AetherJoint = null;
    }

    /// <summary>Builds or rebuilds joints whose bodies or settings changed. Runs before every step.</summary>
    private void RefreshJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            var connected = j.ConnectedBody;
            if (connected != null && (connected.Destroyed || connected.GameObject.IsDestroyed))
            {
                j.ConnectedBody = null;
                connected = null;
            }
            var own = j.GameObject.GetComponent<Rigidbody2D>()?.Link?.Body;
            var other = connected == null ? Anchor() : connected.Link?.Body;
            var current = j.AetherJoint;
            bool intact = current != null && current.World == _world && current.BodyA == other && current.BodyB == own;
            if (intact && !j.NeedsBuild) continue;
            DropJoint(j);
            j.NeedsBuild = false;
            if (own == null || other == null || own == other) continue;
            var joint = j.CreateJoint(other, own);
            _world.Add(joint);
            j.AetherJoint = joint;
        }
    }

    /// <summary>The static body that stands for "the world" in joints.</summary>
    private Body Anchor() => _anchor ??= _world.CreateBody(AVector2.Zero, 0f, AetherBodyType.Static);

    // ---- drawing between steps ----

    /// <summary>
    /// How far the game clock is past the last physics step, in steps (0..1); set by the runtime every frame. Drawing
    /// blends each body's pose from before the last step towards the current one by this much, so motion advances
    /// evenly at any frame rate while the rules keep reading the physics pose.
    /// </summary>
    public float InterpolationFactor
    {
        get => _drawn.Factor;
        internal set => _drawn.Factor = value;
    }

    /// <summary>
    /// The pose <paramref name="transform"/> is drawn at this frame: its world position and rotation moved along with
    /// the nearest body it rides on (itself or an ancestor) from the physics pose to that body's pose blended between
    /// the last two steps. Objects on no moving body are drawn where they are; a body moved or turned by code since the last
    /// step is drawn at that position or rotation, the other part of its pose still blended.
    /// </summary>
    public void GetDrawnPose(Transform transform, out Vector3 position, out float rotation) =>
        _drawn.Get(transform, out position, out rotation);

    /// <summary>The drawn pose of a body's own object (its world position as x, y and its rotation).</summary>
    public void GetDrawnPose(Rigidbody2D body, out Vector2 position, out float rotation)
    {
        GetDrawnPose(body.Transform, out var p, out rotation);
        position = new Vector2(p.X, p.Y);
    }

    // ---- stepping ----

    internal void Step(float dt)
    {
        if (_disposed) return;
        if (!_adoptedKept) AdoptKept();
        RunDeferred();

        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            PoseSync.Teleport(link);
            link.PreviousPosition = link.SyncedPosition;
            link.PreviousRotation = link.SyncedRotation;
        }
        RefreshJoints();
        ApplyGravity();

        _locked = true;
        try
        {
            _world.Step(dt);
            PoseSync.WriteBack(_links);
            _triggers.FindEntered(_world);
        }
        finally
        {
            _locked = false;
        }
        RunDeferred();
        _triggers.DispatchEntered();
    }

    private void ApplyGravity()
    {
        var g = Gravity;
        if (g == Vector2.Zero) return;
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            var rb = link.Rigidbody;
            if (rb == null || rb.GravityScale == 0f) continue;
            var body = link.Body;
            if (body.BodyType != AetherBodyType.Dynamic) continue;
            var f = g * (body.Mass * rb.GravityScale);
            body.ApplyForce(new AVector2(f.X, f.Y), body.WorldCenter);
        }
    }

    /// <summary>Objects kept across a scene load still hold components enabled in the old world; bring them in.</summary>
    private void AdoptKept()
    {
        _adoptedKept = true;
        var all = _scene.ComponentsInternal;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Rigidbody2D rb && rb.World == null && rb.WantsBody) SyncRigidbody(rb);
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Collider2D c && c.World == null && c.WantsFixture) SyncCollider(c, rebuild: false);
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Joint2D j && j.World == null && j.WantsJoint) SyncJoint(j);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Release every component still registered (objects kept across the load) so the next world takes them.
        for (int i = _links.Count - 1; i >= 0; i--)
        {
            var link = _links[i];
            for (int k = 0; k < link.Colliders.Count; k++)
            {
                var c = link.Colliders[k];
                c.Fixture = null;
                c.Link = null;
                c.World = null;
            }
            if (link.Rigidbody != null)
            {
                link.Rigidbody.Link = null;
                link.Rigidbody.World = null;
            }
        }
        for (int i = 0; i < _joints.Count; i++)
        {
            _joints[i].AetherJoint = null;
            _joints[i].World = null;
            _joints[i].NeedsBuild = true;
        }
        _links.Clear();
        _linkByObject.Clear();
        _joints.Clear();
        _deferred.Clear();
        _world.Clear();
    }
}
