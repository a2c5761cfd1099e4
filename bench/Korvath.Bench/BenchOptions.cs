using System.Globalization;

namespace Korvath.Bench;

/// <summary>
/// How a benchmark is run. From the command line they come from the environment:
/// KORVATH_BENCH_FAKE ("slow" or "allocate": a deliberately slowed or allocating fake takes part in
/// what is measured, to show that the benchmark then fails), KORVATH_BENCH_LENGTH (a fraction of
/// the run's usual length, for a quick look) and KORVATH_BENCH_GAME (the game executable the window
/// benchmarks start instead of the Release build, which they otherwise bring up to date first).
/// </summary>
public sealed record BenchOptions
{
    public string? Fake { get; init; }

    public double Length { get; init; } = 1.0;

    public string? Game { get; init; }

    public bool Slow => Fake == "slow";

    public bool Allocating => Fake == "allocate";

    /// <summary><paramref name="full"/> scaled by <see cref="Length"/>, at least <paramref name="least"/>.</summary>
    public int Scaled(int full, int least = 1) => Math.Max(least, (int)Math.Round(full * Length));

    public static BenchOptions FromEnvironment() => new()
    {
        Fake = Environment.GetEnvironmentVariable("KORVATH_BENCH_FAKE"),
        Length = double.TryParse(Environment.GetEnvironmentVariable("KORVATH_BENCH_LENGTH"), NumberStyles.Float, CultureInfo.InvariantCulture, out var l) && l > 0 ? l : 1.0,
        Game = Environment.GetEnvironmentVariable("KORVATH_BENCH_GAME"),
    };

    /// <summary>The same options for a child process of this benchmark (environment variables of its start).</summary>
    public void PassTo(System.Diagnostics.ProcessStartInfo start)
    {
        if (Fake != null) start.Environment["KORVATH_BENCH_FAKE"] = Fake;
        start.Environment["KORVATH_BENCH_LENGTH"] = Length.ToString(CultureInfo.InvariantCulture);
        if (Game != null) start.Environment["KORVATH_BENCH_GAME"] = Game;
    }
}
