using Pulp.Engine.Core;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Joint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Pulp.Engine.Physics;

/// <summary>
/// Base of joints that tie the body of this object to <see cref="ConnectedBody"/>, or to the world when that is null.
/// The Aether joint is built right before the next physics step from the poses the bodies have then, and built again
/// whenever the connected body changes or either body is made anew (re-enabled). A joint whose connected body is
/// destroyed holds on to the world instead. While either body is missing (disabled) the joint does nothing.
/// </summary>
[RequiresComponent(typeof(Rigidbody2D))]
public abstract class Joint2D : Component
{
    [SceneField] private Rigidbody2D? _connectedBody;
    [SceneField] private bool _enableCollision;

    internal Joint? AetherJoint;
    internal PhysicsWorld2D? World;
    internal bool NeedsBuild = true;

    /// <summary>The other body; null ties this body to the world.</summary>
    public Rigidbody2D? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value) return;
            _connectedBody = value;
            NeedsBuild = true;
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            if (_enableCollision == value) return;
            _enableCollision = value;
            NeedsBuild = true;
        }
    }

    /// <summary>Makes the Aether joint: <paramref name="other"/> (the connected body or the world's anchor) is its
    /// body A and <paramref name="own"/> its body B, so relative angles and motor speeds are the own body's.</summary>
    internal abstract Joint CreateJoint(Body other, Body own);

    protected internal override void OnEnable() => Scene.Physics.Refresh(this);

    protected internal override void OnDisable() => (World ?? GameObject.Scene?.Physics)?.Refresh(this);

    protected internal override void OnDestroy() => (World ?? GameObject.Scene?.Physics)?.Refresh(this);

    internal bool WantsJoint => EnabledCalled && !Destroyed && !GameObject.IsDestroyed;

    /// <summary>Rebuilds the joint before the next step (a setting the live joint cannot take changed).</summary>
    protected void Rebuild() => NeedsBuild = true;
}
