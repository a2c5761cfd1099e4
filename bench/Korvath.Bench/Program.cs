namespace Korvath.Bench;

/// <summary>Benchmark runner: `dotnet run --project bench/Korvath.Bench -c Release -- [name ...]`.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("No benchmarks registered yet.");
        return 0;
    }
}
