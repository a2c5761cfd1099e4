using System.Globalization;

namespace Korvath.Bench.Tests;

/// <summary>
/// Each headless benchmark, run short with a deliberately slowed or allocating fake taking part in
/// what it measures, must miss its target on the figure the fake spoils and exit 1: a benchmark
/// that cannot fail measures nothing.
/// </summary>
public class HeadlessBenchmarkTests
{
    [Theory]
    [InlineData("prefs-write", "slow", 0.02, "one durable write")]
    [InlineData("engine-frame", "allocate", 0.05, "bytes allocated over the measured frames")]
    [InlineData("duel-headless", "slow", 0.02, "game time over the main thread's CPU time")]
    [InlineData("duel-scaling", "slow", 0.2, "step cost growth with the projectiles")]
    [InlineData("purchase-kills", "allocate", 0.02, "audits that found a purchase lost or granted twice")]
    [InlineData("survival-hour", "allocate", 0.25, "managed memory at the end")]
    public void A_benchmark_fails_on_its_fake(string name, string fake, double length, string figure)
    {
        var run = BenchRun.Start(name, fake, length);
        run.MissedOn(figure);
    }

    [Fact]
    public void The_data_hub_benchmark_times_the_hub_it_is_given_in_fresh_processes()
    {
        // The slowed hub stalls 25 ms on top of its creation: every fresh process must show it.
        var run = BenchRun.Start("data-hub", "slow", 1);
        run.MissedOn("whole hub, first creation in a fresh process");
        var each = run.Lines.Single(l => l.StartsWith("hub created cold in each process:", StringComparison.Ordinal));
        var figures = each["hub created cold in each process:".Length..].Replace("ms", "").Split(',').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(5, figures.Length);
        Assert.All(figures, ms => Assert.True(ms >= 25, $"a fresh process timed {ms} ms, less than the fake's stall"));
    }
}
