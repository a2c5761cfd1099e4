using Korvath.Engine.Core;
using Korvath.Harness.Fuzz;

namespace Korvath.Bench;

/// <summary>
/// "fuzz": the long run of the fuzz harness: 10,000 cases of damaged saves, level maps, remote
/// values and platform settings and of odd store answers, shared among 4 processes. Held: no
/// crash, every certainly bad input logged, no purchase granted twice or lost.
/// </summary>
public static class FuzzBenchmark
{
    public static Verdict Run(BenchOptions options)
    {
        var verdict = new Verdict("fuzz");
        Log.Console = false;
        var report = FuzzHarness.Run(new FuzzOptions(Cases: options.Scaled(10_000, 8), Seed: 1919, Program: typeof(FuzzBenchmark).Assembly.Location, Lanes: 4), Console.WriteLine);
        foreach (var line in report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)) verdict.Note(line.TrimEnd());
        verdict.Hold("bad inputs without a log line", report.Unreported == 0, $"{report.Unreported} (target none)");
        verdict.Hold("rules broken (double grants, lost purchases)", report.Broken == 0, $"{report.Broken} (target none)");
        verdict.Hold("crashes", report.Crashes == 0, $"{report.Crashes} of {report.Cases} cases (target none)");
        return verdict;
    }
}
