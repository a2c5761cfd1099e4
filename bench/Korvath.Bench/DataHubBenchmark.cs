using System.Diagnostics;
using System.Globalization;
using System.Text;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using Korvath.Engine.Rendering;
using Korvath.Game.Profile;
using Korvath.Game.Testing;

namespace Korvath.Bench;

/// <summary>
/// "data-hub": the whole data hub's first creation (the level map, the 1,000-item inventory, the
/// offline energy, today's free try, the daily missions, the shared sounds and the equipment
/// catalogue they lean on) in a fresh process, as the game makes it: the hub's start-up work is
/// started on a worker as the process starts (<see cref="GameData.Prepare"/>, as the game does
/// before its window opens), the profile opens, the engine runs two frames, and then the hub is
/// created on the main thread, which is what is timed (first-call costs included: type loading,
/// and whatever the precompiled Release build leaves to the JIT). Held: the median of five fresh
/// processes, at most <see cref="TargetMilliseconds"/> ms. Shown beside it: how long the worker's
/// share took and the hub created again in the same process (warm).
/// </summary>
public static class DataHubBenchmark
{
    public const double TargetMilliseconds = 20;
    public const int Processes = 5;
    private const string ChildVariable = "KORVATH_BENCH_DATA_HUB_CHILD";

    /// <summary>The deliberately slowed hub of a fake run: a part that stalls its creation this long.</summary>
    private const double FakeStallMs = 25;

    public static Verdict Run(BenchOptions options)
    {
        var verdict = new Verdict("data-hub");
        var cold = new List<double>();
        var prepared = new List<double>();
        var warm = new List<double>();
        for (int i = 0; i < Processes; i++)
        {
            var figures = InFreshProcess(verdict, options);
            if (figures == null) return verdict;
            cold.Add(figures[0]);
            prepared.Add(figures[1]);
            warm.Add(figures[2]);
        }
        verdict.Note("hub created cold in each process: " + string.Join(", ", cold.Select(c => c.ToString("0.00", CultureInfo.InvariantCulture))) + " ms");
        verdict.Note($"the start-up work on its worker, from the process's start: median {Stats.Median(prepared):0.0} ms; the hub created again in the same process: median {Stats.Median(warm):0.00} ms");
        verdict.Machine("a busy machine may keep the worker from running before the hub needs it; the hub then waits for it, and that wait is in the figure");
        verdict.AtMost($"whole hub, first creation in a fresh process with {InventorySize} items, median of {Processes}", Stats.Median(cold), TargetMilliseconds, " ms");
        return verdict;
    }

    private const int InventorySize = 1000;

    /// <summary>Runs this program again as a child that creates the hub; its three figures (cold, preparation, warm), or null (said in the verdict).</summary>
    private static double[]? InFreshProcess(Verdict verdict, BenchOptions options)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(DataHubBenchmark).Assembly.Location);
        start.ArgumentList.Add("data-hub");
        start.Environment[ChildVariable] = "1";
        options.PassTo(start);
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd().Trim();
        var errors = child.StandardError.ReadToEnd().Trim();
        child.WaitForExit();
        var line = output[(output.LastIndexOf('\n') + 1)..].Split(' ');
        var figures = new double[3];
        if (child.ExitCode == 0 && line.Length == 3 && line.All(s => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
        {
            for (int i = 0; i < 3; i++) figures[i] = double.Parse(line[i], CultureInfo.InvariantCulture);
            return figures;
        }
        verdict.CannotRun($"the fresh process did not measure the hub (exit {child.ExitCode}): {output} {errors}");
        return null;
    }

    /// <summary>The child's side, when this process was started as one: prints "cold preparation warm" in milliseconds and exits.</summary>
    public static void RunChildIfAsked()
    {
        if (Environment.GetEnvironmentVariable(ChildVariable) != "1") return;
        var clock = Stopwatch.StartNew();
        // As the game does first thing: the hub's start-up work goes to a worker.
        var preparation = GameData.Prepare();
        double preparedAt = -1;
        preparation.ContinueWith(_ => preparedAt = clock.Elapsed.TotalMilliseconds, TaskScheduler.Default);
        var options = BenchOptions.FromEnvironment();
        Log.Console = false;
        using var profile = new TestProfile();
        var inventory = Inventory();
        Reset(profile.Store, inventory);
        using (var boot = new GameHost(seed: 1))
        {
            new GameObject(boot, "camera").AddComponent<Camera>();
            boot.RunFrames(2);
        }
        double cold = CreateHub(options);
        if (InventorySystem.GetInventorySize() != InventorySize) throw new InvalidOperationException("the inventory did not load");
        preparation.Wait();
        Reset(profile.Store, inventory);
        double warm = CreateHub(options);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{cold:0.000} {preparedAt:0.000} {warm:0.000}"));
        Environment.Exit(0);
    }

    /// <summary>Times one creation of the hub in a host of its own (after it, the hub is removed again).</summary>
    private static double CreateHub(BenchOptions options)
    {
        using var host = new GameHost(seed: 1);
        var go = new GameObject(host, "hub");
        var sw = Stopwatch.StartNew();
        go.AddComponent<GameData>();
        if (options.Slow) BenchFakes.Spin(FakeStallMs);
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>The stored state a first start of the day finds: a new mission list and a new free try are due.</summary>
    private static void Reset(PreferenceStore store, string inventory)
    {
        store.SetString(ProfileKeys.MyItemInventory, inventory);
        store.SetString(ProfileKeys.MissionDay, "1:1:1970");
        store.SetString(ProfileKeys.TodayTryData, "2019:10:8:0:0:0:0");
    }

    private static string Inventory()
    {
        var sb = new StringBuilder("1000-0:0:0:0-1:1:0:0-2:2:0:0");
        for (int id = 3; id < InventorySize; id++)
            sb.Append(CultureInfo.InvariantCulture, $"-{id}:{id % 3}:{id % 20}:{id % 15}");
        return sb.ToString();
    }
}
