/*
 * Checks that RandomGenerator repeats itself for a given seed and keeps to its ranges. Int ranges
 * leave out the maximum, while float ranges include both ends. The float mapping is tested without
 * chance through the static UnitFromBits and FromUnit, and then again with real seeded draws.
 */
using RuvevEzarKicking.Platform.Randomness;

namespace RuvevEzarKicking.Platform.Tests.Maths;

public class RandomGeneratorTests
{
    private readonly RandomGenerator _random = new();

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        List<float> Draw(int seed)
        {
            _random.InitState(seed);
            var list = new List<float>();
            // Float and int draws alternate, so the comparison also covers the two kinds sharing
            // one sequence.
            for (var i = 0; i < 20; i++) { list.Add(_random.Value); list.Add(_random.Range(0, 1000)); }
            return list;
        }
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Int_range_covers_min_to_max_excluded(int min, int max)
    {
        _random.InitState(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++) seen.Add(_random.Range(min, max));
        // Set equality proves both halves at once: for (-2, 2) the draws must hit -2, -1, 0 and 1,
        // and must not hit 2.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void Int_range_with_max_not_above_min_gives_min()
    {
        Assert.Equal(4, _random.Range(4, 4));
        Assert.Equal(4, _random.Range(4, 1));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.1f, 0.7f)]
    [InlineData(0.3f, 0.9f)]
    [InlineData(-5f, -1f)]
    [InlineData(1f, -1f)]
    [InlineData(-4.899127006530762f, 1.6746156215667725f)] // min + (max - min) rounds above max
    [InlineData(9.646890640258789f, -8.581210136413574f)]  // ... or just short of it
    public void Float_range_maps_the_lowest_and_highest_draw_onto_both_ends(float min, float max)
    {
        Assert.Equal(0f, RandomGenerator.UnitFromBits(0u));
        Assert.Equal(1f, RandomGenerator.UnitFromBits(uint.MaxValue));
        // The ends are compared without a tolerance, so a result that is one rounding step off
        // fails.
        Assert.Equal(min, RandomGenerator.FromUnit(min, max, 0f));
        Assert.Equal(max, RandomGenerator.FromUnit(min, max, 1f));
        // The range may be given backwards, as in (1, -1), so the bounds are sorted before the
        // check.
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        for (var bits = 0u; bits < 0x800000u; bits += 997u)
            Assert.InRange(RandomGenerator.FromUnit(min, max, RandomGenerator.UnitFromBits(bits)), lo, hi);
    }

    [Fact]
    public void Float_range_draws_stay_inside_and_spread_over_the_range()
    {
        _random.InitState(11);
        var draws = Enumerable.Range(0, 5000).Select(_ => _random.Range(-0.1f, 0.7f)).ToList();
        Assert.All(draws, d => Assert.InRange(d, -0.1f, 0.7f));
        // Each outer band is 0.01 of a 0.8 wide range, so about 62 of 5000 even draws should fall
        // in it.
        Assert.True(draws.Min() < -0.09f && draws.Max() > 0.69f);
    }
}
