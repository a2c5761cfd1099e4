using Korvath.Engine.Core;
using Korvath.Harness.Kills;

namespace Korvath.Bench;

/// <summary>
/// "kills": the long run of the kill harness: 4 lanes of 30 SIGKILLs each while the game plays
/// every kill path, each followed by a start that is audited. Held: no committed value lost,
/// nothing granted twice, the profile file intact after every kill, no child failing on its own.
/// </summary>
public static class KillBenchmark
{
    public static Verdict Run(BenchOptions options)
    {
        var verdict = new Verdict("kills");
        Log.Console = false;
        var report = KillHarness.Run(new KillOptions(typeof(KillBenchmark).Assembly.Location, Lanes: 4, KillsPerLane: options.Scaled(30, 2), Seed: 1919), Console.WriteLine);
        foreach (var line in report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)) verdict.Note(line.TrimEnd());
        verdict.Hold("children that failed on their own", report.ChildFailures == 0, $"{report.ChildFailures} (target none)");
        verdict.Hold("integrity_check failures", report.IntegrityFailures == 0, $"{report.IntegrityFailures} of {report.Kills} kills (target none)");
        verdict.Hold("double grants", report.DoubleGrants == 0, $"{report.DoubleGrants} of {report.Restarts} restarts (target none)");
        verdict.Hold("lost values", report.LostValues == 0, $"{report.LostValues} of {report.Restarts} restarts (target none)");
        return verdict;
    }
}
