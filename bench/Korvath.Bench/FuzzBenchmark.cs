using Korvath.Engine.Core;
using Korvath.Harness.Fuzz;

namespace Korvath.Bench;

/// <summary>
/// The long run of the fuzz harness: 10,000 cases of damaged saves, level maps, remote values and
/// platform settings and of odd store answers, shared among 4 processes. Target: no crash, every
/// certainly bad input logged, no purchase granted twice or lost.
/// </summary>
public static class FuzzBenchmark
{
    public static int Run()
    {
        Log.Console = false;
        var report = FuzzHarness.Run(new FuzzOptions(Cases: 10_000, Seed: 1919, Program: typeof(FuzzBenchmark).Assembly.Location, Lanes: 4), Console.WriteLine);
        Console.Write(report);
        return report.Clean ? 0 : 1;
    }
}
