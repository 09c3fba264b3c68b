namespace Pulp.Engine.Particles;

/// <summary>
/// Particle arrays handed back by destroyed effects, for the next effects of the same size: each burst of a copied effect
/// (a splash per cut piece, a blast per fruit) would otherwise leave a new array behind for the collector. One store per
/// thread, since each scene runs on one; a plain list of arrays rather than the runtime's shared pool, whose code for a
/// struct of ours would be compiled the first time a fruit is hit.
/// </summary>
internal static class ParticleStorage
{
    private const int MaxKept = 64;

    [ThreadStatic] private static List<Particle[]>? _free;

    /// <summary>An array of exactly <paramref name="length"/> particles, reused when one was handed back.</summary>
    public static Particle[] Rent(int length)
    {
        var free = _free;
        if (free != null)
        {
            for (int i = free.Count - 1; i >= 0; i--)
            {
                var a = free[i];
                if (a.Length != length) continue;
                free[i] = free[^1];
                free.RemoveAt(free.Count - 1);
                return a;
            }
        }
        return new Particle[length];
    }

    /// <summary>Keeps <paramref name="array"/> for a later <see cref="Rent"/>; its contents are never read again.</summary>
    public static void Return(Particle[] array)
    {
        if (array.Length == 0) return;
        var free = _free ??= new List<Particle[]>();
        if (free.Count < MaxKept) free.Add(array);
    }
}
