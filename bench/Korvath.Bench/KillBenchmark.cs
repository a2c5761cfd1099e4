using Korvath.Engine.Core;
using Korvath.Harness.Kills;

namespace Korvath.Bench;

/// <summary>
/// The long run of the kill harness: 4 lanes of 30 SIGKILLs each while the game plays every kill
/// path, each followed by a start that is audited. Target: no committed value lost, nothing
/// granted twice, the profile file intact after every kill.
/// </summary>
public static class KillBenchmark
{
    public static int Run()
    {
        Log.Console = false;
        var report = KillHarness.Run(new KillOptions(typeof(KillBenchmark).Assembly.Location, Lanes: 4, KillsPerLane: 30, Seed: 1919), Console.WriteLine);
        Console.Write(report);
        return report.Clean ? 0 : 1;
    }
}
