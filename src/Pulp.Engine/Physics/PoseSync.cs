// The pose sync between scene objects and their Aether bodies, both ways: bodies teleported to where code moved their
// objects, and objects written back from their bodies after a step. Apart from the world, which only orders the calls.
using System.Numerics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pulp.Engine.Physics;

/// <summary>Moves poses between transforms (world position, degrees) and bodies (metres, radians).</summary>
internal static class PoseSync
{
    /// <summary>Teleports a body whose object was moved by code (or by a parent) since the pose was last synced.</summary>
    public static void Teleport(BodyLink link)
    {
        var t = link.Object.Transform;
        var p = t.Position;
        var pos = new Vector2(p.X, p.Y);
        float rot = t.Rotation;
        if (pos == link.SyncedPosition && rot == link.SyncedRotation) return;
        link.Body.SetTransform(new AVector2(pos.X, pos.Y), rot * AetherConvert.DegToRad);
        if (link.Body.BodyType != AetherBodyType.Static) link.Body.Awake = true;
        link.SyncedPosition = pos;
        link.SyncedRotation = rot;
        // A jump is drawn where it lands, not smeared from where it started.
        link.PreviousPosition = pos;
        link.PreviousRotation = rot;
    }

    /// <summary>Writes moved bodies back to their transforms, parents before children, so a child body under a
    /// moving body ends where physics put it rather than where its parent dragged it.</summary>
    public static void WriteBack(List<BodyLink> links)
    {
        for (int i = 0; i < links.Count; i++)
        {
            int depth = 0;
            for (var p = links[i].Object.Transform.Parent; p != null; p = p.Parent) depth++;
            links[i].Depth = depth;
        }
        // Insertion sort: the order barely changes between steps, and it allocates nothing.
        for (int i = 1; i < links.Count; i++)
        {
            var item = links[i];
            int k = i - 1;
            while (k >= 0 && Before(item, links[k]))
            {
                links[k + 1] = links[k];
                k--;
            }
            links[k + 1] = item;
        }
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            var body = link.Body;
            if (body.BodyType == AetherBodyType.Static) continue;
            var t = link.Object.Transform;
            var bp = body.Position;
            t.Position = new Vector3(bp.X, bp.Y, t.Position.Z);
            t.Rotation = body.Rotation * AetherConvert.RadToDeg;
            // Remember what the transform reads back, so only a later change by code counts as a teleport.
            var back = t.Position;
            link.SyncedPosition = new Vector2(back.X, back.Y);
            link.SyncedRotation = t.Rotation;
        }
    }

    private static bool Before(BodyLink a, BodyLink b) =>
        a.Depth < b.Depth || (a.Depth == b.Depth && a.Object.Serial < b.Object.Serial);
}
