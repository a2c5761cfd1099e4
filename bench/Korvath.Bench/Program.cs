namespace Korvath.Bench;

/// <summary>Benchmark runner: `dotnet run --project bench/Korvath.Bench -c Release -- [name ...]`; no name runs them all.</summary>
public static class Program
{
    /// <summary>Named benchmarks; each prints its figure and returns 0 when it meets its target. One line per benchmark.</summary>
    private static readonly (string Name, Func<int> Run)[] Benchmarks =
    {
        ("data-hub", DataHubBenchmark.Run),
        ("prefs-write", PreferenceWriteBenchmark.Run),
    };

    public static int Main(string[] args)
    {
        int failures = 0;
        foreach (var (name, run) in Benchmarks)
        {
            if (args.Length > 0 && !args.Contains(name)) continue;
            failures += run() == 0 ? 0 : 1;
        }
        foreach (var a in args)
            if (!Array.Exists(Benchmarks, b => b.Name == a)) { Console.Error.WriteLine($"unknown benchmark \"{a}\""); failures++; }
        return failures == 0 ? 0 : 1;
    }
}
