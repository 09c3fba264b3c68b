namespace Pulp.Engine.Physics;

/// <summary>Two colliders whose overlap began in the last step, waiting to hear about it.</summary>
internal readonly struct TriggerPair
{
    public readonly Collider2D A;
    public readonly Collider2D B;

    public TriggerPair(Collider2D a, Collider2D b)
    {
        A = a;
        B = b;
    }

    /// <summary>Order-free key of a collider pair, so (a, b) and (b, a) are the same overlap.</summary>
    public static long Key(int idA, int idB)
    {
        int lo = idA < idB ? idA : idB;
        int hi = idA < idB ? idB : idA;
        return ((long)lo << 32) | (uint)hi;
    }
}
