/*
 * Pins down which bounds a draw of GameRandom can reach and that a seed fixes the whole sequence.
 * Integer ranges take an included and an excluded bound in either order, while real ranges may
 * reach both ends. The generators are built with fixed seeds, so the statistical checks come out
 * the same on each run.
 */
using Pulp.Engine.Randomness;

namespace Pulp.Engine.Tests.Randomness;

public class GameRandomTests
{
    /// <summary>
    /// When the first bound is the larger, the range runs downwards: (9, 0) gives 1 to 9, as 0 is
    /// the excluded end. The rows next to int.MaxValue and int.MinValue exercise bounds where
    /// careless arithmetic would overflow.
    /// </summary>
    [Theory]
    [InlineData(300, -300, -299, 300)]
    [InlineData(9, 0, 1, 9)]        // (n − 1, 0) for n = 10
    [InlineData(1, 0, 1, 1)]        // (n − 1, 0) for n = 2: the only value left
    [InlineData(-500, 500, -500, 499)]
    [InlineData(100, -100, -99, 100)]
    [InlineData(0, 3, 0, 2)]
    [InlineData(int.MaxValue, int.MaxValue - 3, int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3, int.MinValue, int.MinValue + 2)]
    public void Integer_draws_stay_in_bounds_and_reach_both_ends(int included, int excluded, int lowest, int highest)
    {
        var random = new GameRandom(20240611);
        int min = int.MaxValue, max = int.MinValue;
        // The widest row has 1000 values, so 60,000 draws give each end about 60 chances to turn
        // up.
        for (int i = 0; i < 60_000; i++)
        {
            int v = random.Range(included, excluded);
            Assert.InRange(v, lowest, highest);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }
        Assert.Equal(lowest, min);
        Assert.Equal(highest, max);
    }

    [Fact]
    public void Small_integer_range_hits_every_value_and_never_the_excluded_bound()
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2_000; i++) seen.Add(random.Range(5, 0));
        // Comparing the whole sorted set shows both that 1 to 5 all turn up and that 0 does not.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, seen.Order());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-42)]
    [InlineData(int.MaxValue)]
    public void Equal_integer_bounds_give_that_value(int bound)
    {
        var random = new GameRandom(3);
        // Equal bounds are not an error: the value is returned although it is also the excluded
        // bound.
        for (int i = 0; i < 100; i++) Assert.Equal(bound, random.Range(bound, bound));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.3f, 0.7f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(5f, -5f)]
    [InlineData(-360f, 360f)]
    [InlineData(0.001f, 1_000_000f)]
    [InlineData(2.5f, 2.5f)]
    public void Real_draw_maps_the_lowest_and_highest_draw_onto_the_bounds_exactly(float a, float b)
    {
        Assert.Equal(a, GameRandom.FromDraw(a, b, 0));
        Assert.Equal(b, GameRandom.FromDraw(a, b, GameRandom.TopDraw));
        float mid = GameRandom.FromDraw(a, b, GameRandom.TopDraw / 2);
        // The tolerance grows with the width of the range: 0.001 for 0 to 1, but 0.72 for −360 to
        // 360.
        Assert.Equal((a + b) / 2f, mid, 1e-3f * MathF.Max(1f, MathF.Abs(b - a)));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, -5f)]
    [InlineData(-0.3f, 0.7f)]
    public void Real_draws_stay_within_the_bounds_and_spread_over_them(float a, float b)
    {
        var random = new GameRandom(99);
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 20_000; i++)
        {
            float v = random.Range(a, b);
            Assert.InRange(v, lo, hi);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        // Both ends are approached closely; exact hits are covered by the mapping test.
        Assert.True(min - lo < (hi - lo) * 0.001f, $"lowest draw {min}");
        Assert.True(hi - max < (hi - lo) * 0.001f, $"highest draw {max}");
    }

    [Fact]
    public void Unit_value_is_below_one()
    {
        var random = new GameRandom(5);
        // 0.99999994 is the largest float below 1.
        for (int i = 0; i < 20_000; i++) Assert.InRange(random.Value(), 0f, 0.99999994f);
    }

    private static List<float> Draws(GameRandom random)
    {
        var list = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            // Mixing the three kinds of draw makes the list depend on how each one advances the
            // generator; whole numbers this small fit a float exactly.
            list.Add(random.Range(-1000, 1000));
            list.Add(random.Range(-1f, 1f));
            list.Add(random.Value());
        }
        return list;
    }

    [Fact]
    public void Same_seed_reproduces_the_sequence()
    {
        Assert.Equal(Draws(new GameRandom(1234)), Draws(new GameRandom(1234)));
        Assert.NotEqual(Draws(new GameRandom(1234)), Draws(new GameRandom(1235)));
    }

    [Fact]
    public void Reseeding_restarts_the_sequence_of_that_seed()
    {
        var fresh = Draws(new GameRandom(77));
        var random = new GameRandom(1);
        // Uses up 150 draws first, so Reseed has to discard an advanced state.
        Draws(random);
        random.Reseed(77);
        Assert.Equal(77, random.Seed);
        Assert.Equal(fresh, Draws(random));
    }
}
