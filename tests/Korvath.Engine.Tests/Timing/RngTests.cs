/*
 * Checks the seeded random source by drawing from it in bulk and judging the draws as statistics.
 * Each test builds its own generator from a fixed seed, so a run gives the same numbers every time
 * and the tolerance bands cannot fail by chance. Changing a seed or a draw count changes which
 * numbers are judged.
 */
using Korvath.Engine.Timing;

namespace Korvath.Engine.Tests.Timing;

/// <summary>The seeded random source every match draws from: its replays, its ranges and its spread.</summary>
public sealed class RngTests
{
    private static float[] Draws(Rng r, int n) => Enumerable.Range(0, n).Select(_ => r.Value).ToArray();

    [Fact]
    public void The_same_seed_gives_the_same_draws_and_a_reseed_starts_them_over()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        var first = Draws(a, 50);
        Assert.Equal(first, Draws(b, 50));
        a.Reseed(42);
        Assert.Equal(first, Draws(a, 50));
        Assert.Equal(42, a.Seed);
        // These seeds catch a seed that loses information: 42 + 65536 has the same low 16 bits as
        // 42, and -42 the same magnitude.
        foreach (int other in new[] { 43, 0, -42, 42 + 65536, int.MinValue })
            Assert.NotEqual(first, Draws(new Rng(other), 50));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-3, 4)]
    [InlineData(10, 20)]
    [InlineData(0, 2)]
    public void Integer_draws_cover_every_value_from_the_lower_bound_up_to_but_not_the_upper_evenly(int a, int b)
    {
        var r = new Rng(7);
        // This gives 2000 expected draws per value, so -3 to 4 makes 14000 draws over 7 values;
        // the band below allows 15 percent either way.
        int n = (b - a) * 2000;
        var counts = new int[b - a];
        for (int i = 0; i < n; i++)
        {
            int v = r.Range(a, b);
            Assert.InRange(v, a, b - 1);
            // Subtracting the lower bound keeps the index from going negative: a draw of -3 counts
            // in slot 0.
            counts[v - a]++;
        }
        Assert.All(counts, c => Assert.InRange(c, 1700, 2300));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_gives_its_lower_bound(int a, int b) => Assert.Equal(a, new Rng(3).Range(a, b));

    [Fact]
    public void Float_draws_stay_within_both_bounds_and_spread_over_them()
    {
        var r = new Rng(11);
        var values = Enumerable.Range(0, 20000).Select(_ => r.Range(-1.5f, 2.5f)).ToArray();
        Assert.All(values, v => Assert.InRange(v, -1.5f, 2.5f));
        Assert.Equal(0.5, values.Average(), 1);
        // Each quarter of the range gets about a quarter of the draws.
        for (int q = 0; q < 4; q++)
        {
            // The quarters are one unit wide and half open, so a draw of exactly 2.5 would count
            // in none.
            int inQuarter = values.Count(v => v >= -1.5f + q && v < -0.5f + q);
            Assert.InRange(inQuarter, 4500, 5500);
        }
        // A source stuck in a short cycle would repeat itself; a sound one almost never does.
        Assert.True(values.Distinct().Count() > 19900);
    }

    [Fact]
    public void Signs_and_chances_follow_their_percent()
    {
        var r = new Rng(5);
        int plus = 0, hits = 0, never = 0;
        for (int i = 0; i < 10000; i++)
        {
            float s = r.Sign();
            Assert.True(s is 1f or -1f);
            if (s > 0) plus++;
            if (r.Chance(30f)) hits++;
            if (r.Chance(0f)) never++;
        }
        Assert.InRange(plus, 4700, 5300);
        Assert.InRange(hits, 2800, 3200);
        Assert.Equal(0, never);
        Assert.Equal("b", r.Pick(new[] { "b" }));
    }
}
