// Where objects on moving bodies are drawn between physics steps: each body's pose blended from before the last
// step towards the current one. Apart from the world because drawing reads it and nothing that steps bodies does.
using System.Numerics;
using Pulp.Engine.Core;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Pulp.Engine.Physics;

/// <summary>
/// The blend of the world's bodies between their last two steps, by how far the game clock is past the last step.
/// Reads the world's links; changes nothing in them.
/// </summary>
internal sealed class DrawnPoses
{
    private readonly Dictionary<GameObject, BodyLink> _linkByObject;
    private readonly List<BodyLink> _links;
    private float _interpolation = 1f;

    public DrawnPoses(Dictionary<GameObject, BodyLink> linkByObject, List<BodyLink> links)
    {
        _linkByObject = linkByObject;
        _links = links;
    }

    /// <summary>How far the game clock is past the last physics step, in steps (0..1).</summary>
    public float Factor
    {
        get => _interpolation;
        set => _interpolation = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>See <see cref="PhysicsWorld2D.GetDrawnPose(Transform, out Vector3, out float)"/>.</summary>
    public void Get(Transform transform, out Vector3 position, out float rotation)
    {
        position = transform.Position;
        rotation = transform.Rotation;
        if (_links.Count == 0) return;
        BodyLink? link = null;
        for (var t = transform; t != null; t = t.Parent)
        {
            if (_linkByObject.TryGetValue(t.GameObject, out var l) && l.Body.BodyType != AetherBodyType.Static)
            {
                link = l;
                break;
            }
        }
        if (link == null || !DrawnOffset(link, out var bodyAt, out var shift, out float turn)) return;
        if (turn != 0f)
        {
            float rad = turn * AetherConvert.DegToRad;
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            var d = new Vector2(position.X - bodyAt.X, position.Y - bodyAt.Y);
            position = new Vector3(bodyAt.X + d.X * c - d.Y * s, bodyAt.Y + d.X * s + d.Y * c, position.Z);
        }
        position = new Vector3(position.X + shift.X, position.Y + shift.Y, position.Z);
        rotation += turn;
    }

    /// <summary>
    /// Where the body's object is now, and how far back towards its previous pose it is drawn. Position and rotation
    /// are taken apart: the part code set since the last step is a jump, drawn as it stands, while the other still
    /// blends (the thrown knife's spin is set by code every frame, its flight is the physics').
    /// </summary>
    private bool DrawnOffset(BodyLink link, out Vector2 bodyAt, out Vector2 shift, out float turn)
    {
        var t = link.Object.Transform;
        var p = t.Position;
        bodyAt = new Vector2(p.X, p.Y);
        shift = default;
        turn = 0f;
        float back = 1f - _interpolation;
        if (back <= 0f) return false;
        if (bodyAt == link.SyncedPosition) shift = (link.PreviousPosition - link.SyncedPosition) * back;
        if (t.Rotation == link.SyncedRotation)
        {
            float delta = link.SyncedRotation - link.PreviousRotation;
            delta -= 360f * MathF.Round(delta / 360f);
            turn = -delta * back;
        }
        return shift != Vector2.Zero || turn != 0f;
    }
}
