using System.Numerics;
using Pulp.Engine.Core;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Pulp.Engine.Physics;

/// <summary>
/// Puts its object under physics: one body in the scene's <see cref="PhysicsWorld2D"/>, carrying the colliders of the
/// same object. The body exists while the component is enabled and its object active; after every physics step a
/// dynamic or kinematic body writes its pose back to the transform, and code that moves the transform teleports it.
/// <para>Gravity is applied per body as <c>Mass * Gravity * GravityScale</c>. A dynamic body weighs exactly
/// <see cref="Mass"/> whatever its colliders' densities (they only spread the mass for the inertia).</para>
/// </summary>
public sealed class Rigidbody2D : Component
{
    [SceneField] private BodyType _bodyType = BodyType.Dynamic;
    [SceneField] private float _mass = 1f;
    [SceneField] private float _gravityScale = 1f;
    [SceneField] private float _linearDrag;
    [SceneField] private float _angularDrag = 0.05f;
    [SceneField] private bool _fixedRotation;

    internal BodyLink? Link;
    internal PhysicsWorld2D? World;

    // Values given while there is no body yet; handed over when it is made.
    private Vector2 _pendingVelocity;
    private float _pendingAngularVelocity;
    private Vector2 _pendingImpulse;
    private float _pendingAngularImpulse;
    private Vector2 _pendingForce;
    private float _pendingTorque;

    /// <summary>Static, kinematic or dynamic. Changing it live keeps the body; becoming static stops it.</summary>
    public BodyType BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            SettingsChanged();
        }
    }

    /// <summary>Mass in kilograms of a dynamic body.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (_mass == value) return;
            _mass = value;
            SettingsChanged();
        }
    }

    /// <summary>Multiplier of the world's gravity for this body (0 floats).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = value;
    }

    /// <summary>Linear damping per second.</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set
        {
            if (_linearDrag == value) return;
            _linearDrag = value;
            SettingsChanged();
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (_angularDrag == value) return;
            _angularDrag = value;
            SettingsChanged();
        }
    }

    /// <summary>When set, contacts and torques never turn the body.</summary>
    public bool FixedRotation
    {
        get => _fixedRotation;
        set
        {
            if (_fixedRotation == value) return;
            _fixedRotation = value;
            SettingsChanged();
        }
    }

    /// <summary>Linear velocity in metres per second.</summary>
    public Vector2 Velocity
    {
        get => Link != null ? Link.Body.LinearVelocity.ToNumerics() : _pendingVelocity;
        set
        {
            if (Link != null) Link.Body.LinearVelocity = value.ToAether();
            else _pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Link != null ? Link.Body.AngularVelocity * AetherConvert.RadToDeg : _pendingAngularVelocity;
        set
        {
            if (Link != null) Link.Body.AngularVelocity = value * AetherConvert.DegToRad;
            else _pendingAngularVelocity = value;
        }
    }

    /// <summary>World position of the body (its object's origin). Setting it moves the object too.</summary>
    public Vector2 Position
    {
        get
        {
            if (Link != null) return Link.Body.Position.ToNumerics();
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            World?.SyncPoseNow(this);
        }
    }

    /// <summary>World rotation of the body in degrees. Setting it turns the object too.</summary>
    public float Rotation
    {
        get => Link != null ? Link.Body.Rotation * AetherConvert.RadToDeg : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            World?.SyncPoseNow(this);
        }
    }

    /// <summary>
    /// Pushes the body through its centre of mass. A <see cref="ForceMode2D.Force"/> acts during exactly the next
    /// physics step (several calls before it add up, and a frame without a step carries it to the next one);
    /// an <see cref="ForceMode2D.Impulse"/> changes the velocity by <c>force / Mass</c> at once. Only dynamic bodies respond.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != BodyType.Dynamic) return;
        var body = Link?.Body;
        if (body == null)
        {
            if (mode == ForceMode2D.Force) _pendingForce += force;
            else _pendingImpulse += force;
            return;
        }
        if (mode == ForceMode2D.Force) body.ApplyForce(force.ToAether(), body.WorldCenter);
        else body.ApplyLinearImpulse(force.ToAether());
    }

    /// <summary>Turns the body: a torque in newton metres for the next step, or an angular impulse at once
    /// (same rule as <see cref="AddForce"/>). Counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != BodyType.Dynamic) return;
        var body = Link?.Body;
        if (body == null)
        {
            if (mode == ForceMode2D.Force) _pendingTorque += torque;
            else _pendingAngularImpulse += torque;
            return;
        }
        if (mode == ForceMode2D.Force) body.ApplyTorque(torque);
        else body.ApplyAngularImpulse(torque);
    }

    protected internal override void OnEnable() => Scene.Physics.Refresh(this);

    protected internal override void OnDisable() => (World ?? GameObject.Scene?.Physics)?.Refresh(this);

    protected internal override void OnDestroy() => (World ?? GameObject.Scene?.Physics)?.Refresh(this);

    private void SettingsChanged()
    {
        if (Link != null) World?.Refresh(this);
    }

    /// <summary>True while the component wants a body: enabled, on an active object, not removed.</summary>
    internal bool WantsBody => EnabledCalled && !Destroyed && !GameObject.IsDestroyed;

    internal AetherBodyType AetherType => _bodyType switch
    {
        BodyType.Static => AetherBodyType.Static,
        BodyType.Kinematic => AetherBodyType.Kinematic,
        _ => AetherBodyType.Dynamic,
    };

    /// <summary>Hands over what was set before the body existed.</summary>
    internal void FlushPending()
    {
        var body = Link!.Body;
        if (_pendingVelocity != Vector2.Zero) body.LinearVelocity = _pendingVelocity.ToAether();
        if (_pendingAngularVelocity != 0) body.AngularVelocity = _pendingAngularVelocity * AetherConvert.DegToRad;
        if (_bodyType == BodyType.Dynamic)
        {
            if (_pendingImpulse != Vector2.Zero) body.ApplyLinearImpulse(_pendingImpulse.ToAether());
            if (_pendingAngularImpulse != 0) body.ApplyAngularImpulse(_pendingAngularImpulse);
            if (_pendingForce != Vector2.Zero) body.ApplyForce(_pendingForce.ToAether(), body.WorldCenter);
            if (_pendingTorque != 0) body.ApplyTorque(_pendingTorque);
        }
        ClearPending();
    }

    internal void ClearPending()
    {
        _pendingVelocity = Vector2.Zero;
        _pendingAngularVelocity = 0;
        _pendingImpulse = Vector2.Zero;
        _pendingAngularImpulse = 0;
        _pendingForce = Vector2.Zero;
        _pendingTorque = 0;
    }
}
