namespace Korvath.Bench;

/// <summary>Benchmark runner: `dotnet run --project bench/Korvath.Bench -c Release -- [name ...]`; no name runs them all.</summary>
public static class Program
{
    /// <summary>Named benchmarks; each prints its figure and returns 0 when it meets its target. One line per benchmark.</summary>
    private static readonly (string Name, Func<int> Run)[] Benchmarks =
    {
        ("data-hub", DataHubBenchmark.Run),
        ("prefs-write", PreferenceWriteBenchmark.Run),
        ("engine-frame", EngineFrameBenchmark.Run),
/// <summary>Benchmark runner: `dotnet run --project bench/Korvath.Bench -c Release -- [name ...]`; no name lists them.</summary>
public static class Program
{
    /// <summary>Every benchmark: one line each (name, what it measures, entry returning the exit code).</summary>
    private static readonly (string Name, string Description, Func<int> Run)[] Benchmarks =
    {
        ("launch", "starts the built game and times its first presented frame (target 400 ms)", LaunchBenchmark.Run),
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
        if (args.Length == 0)
        {
            Console.WriteLine("Benchmarks:");
            foreach (var b in Benchmarks) Console.WriteLine($"  {b.Name,-16} {b.Description}");
            return 0;
        }
        int result = 0;
        foreach (var name in args)
        {
            var found = Array.FindIndex(Benchmarks, b => b.Name == name);
            if (found < 0)
            {
                Console.Error.WriteLine($"Unknown benchmark \"{name}\".");
                result = 2;
                continue;
            }
            int code = Benchmarks[found].Run();
            if (code != 0) result = code;
        }
        return result;
    }
}
