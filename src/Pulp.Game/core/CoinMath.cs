namespace Pulp.Game.Core;

/// <summary>Arithmetic on stored coin counts, which are 32-bit: a sum stops at the ends of the range instead of wrapping.</summary>
public static class CoinMath
{
    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at <see cref="int.MaxValue"/> or <see cref="int.MinValue"/>.</summary>
    public static int Add(int a, long b)
    {
        // Callers pass ints or small multiples of them, far inside the long range, so the sum itself is exact.
        long sum = a + b;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
