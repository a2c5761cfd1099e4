using Korvath.Harness.Soak;

namespace Korvath.Bench;

/// <summary>
/// The long run of the soak runner: one game hour of each scenario (the menu with its background
/// arena, the computer duel, survival matches one after another), headless at 60 frames a second. Target: after the first minute,
/// scene objects, routines, tweens, physics bodies and managed memory grow by at most 5 %.
/// </summary>
public static class SoakBenchmark
{
    public static int Run()
    {
        var results = SoakRunner.Run(new SoakOptions(Minutes: 60, SampleSeconds: 30), Console.WriteLine);
        foreach (var r in results) Console.Write(r);
        return results.All(r => r.Flat) ? 0 : 1;
    }
}
