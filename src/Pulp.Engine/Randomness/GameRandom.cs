namespace Pulp.Engine.Randomness;

/// <summary>
/// The game's one seedable random source.
/// Integer draws include the first bound and exclude the second, whichever is larger:
/// (300, −300) gives −299…300, (n−1, 0) gives 1…n−1, equal bounds give that value.
/// Real draws may return either bound.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed = null)
    {
        Seed = seed;
        _random = seed.HasValue ? new Random(seed.Value) : new Random();
    }

    /// <summary>The seed in use, or null for an unseeded source.</summary>
    public int? Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A whole number from <paramref name="included"/> towards <paramref name="excluded"/>, never equal to <paramref name="excluded"/> (unless both are equal).</summary>
    public int Range(int included, int excluded)
    {
        if (included == excluded) return included;
        if (included < excluded) return (int)(included + (long)(_random.NextDouble() * ((long)excluded - included)));
        // included is the larger bound: values excluded+1 … included.
        long span = (long)included - excluded;
        return (int)(excluded + 1 + (long)(_random.NextDouble() * span));
    }

    /// <summary>A real number between the bounds, both possible.</summary>
    public float Range(float a, float b) => FromDraw(a, b, _random.Next(0, int.MaxValue));

    /// <summary>Highest integer draw behind a real draw; it maps onto the second bound.</summary>
    internal const int TopDraw = int.MaxValue - 1;

    /// <summary>Maps an integer draw 0…<see cref="TopDraw"/> onto the bounds, both ends included.</summary>
    internal static float FromDraw(float a, float b, int draw)
    {
        // Dividing by the top draw rather than the count maps [0, 1) onto [0, 1], so either end can come out.
        double u = draw / (double)TopDraw;
        if (u > 1) u = 1;
        return (float)(a + (b - a) * u);
    }

    /// <summary>A real number in [0, 1).</summary>
    public float Value() => (float)_random.NextDouble();
}
