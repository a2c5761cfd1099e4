using System.Globalization;
using Korvath.Harness.Soak;

namespace Korvath.Bench;

/// <summary>
/// "soak": the long run of the soak runner: one game hour of each scenario (the menu with its
/// background arena, the computer duel, survival matches one after another), headless at 60 frames
/// a second. Held, per scenario: after the first minute, scene objects, routines, tweens, physics
/// bodies and managed memory grow by at most 5 % (and what the scenario itself checks). The
/// allocating fake keeps a little memory every frame.
/// </summary>
public static class SoakBenchmark
{
    public static Verdict Run(BenchOptions options)
    {
        var verdict = new Verdict("soak");
        var results = SoakRunner.Run(new SoakOptions(Minutes: Math.Max(2, 60 * options.Length), SampleSeconds: Math.Max(1, 30 * options.Length),
            Join: host => BenchFakes.Join(host, options)));
        foreach (var r in results) Judge(verdict, r, prefix: r.Scenario + ": ");
        return verdict;
    }

    /// <summary>Notes a soak result's samples and holds each of its figures (memory last) and problems.</summary>
    public static Verdict Judge(Verdict verdict, SoakResult result, string prefix = "")
    {
        foreach (var line in result.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)) verdict.Note(line.TrimEnd());
        foreach (var p in result.Problems) verdict.Hold(prefix + "what the scenario checks", false, p);
        if (result.Problems.Count == 0) verdict.Hold(prefix + "what the scenario checks", true, "nothing amiss");
        foreach (var (name, b, f, flat) in result.Figures.OrderBy(f => f.Name == "managed memory"))
        {
            double growth = b == 0 ? (f == 0 ? 0 : double.PositiveInfinity) : (f - b) / b;
            string unit = name == "managed memory" ? " MB" : "";
            verdict.Hold($"{prefix}{name} at the end against after the first minute", flat,
                string.Create(CultureInfo.InvariantCulture, $"{b:0.0}{unit} -> {f:0.0}{unit} ({growth:+0.0%;-0.0%}; target at most +5 %)"));
        }
        return verdict;
    }
}
