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
/// Start-up cost of the data hub with a 1,000-item inventory: level map parse, inventory load and
/// the daily missions, the work the hub does on the start-up path. The figure held to the target
/// is the cold cost, the first run in a fresh process right after the engine has run a couple of
/// frames (first-call costs included: type loading, and compilation of whatever the precompiled
/// Release build, like the game's, leaves to the JIT), as the median of five processes so that a
/// busy machine does not decide the result. Also shown: the warm median of the same work,
/// and of the whole hub creation, which adds offline energy, today's free try and the equipment
/// catalogue's first use.
/// </summary>
public static class DataHubBenchmark
{
    public const double TargetMilliseconds = 20;

    public static int Run()
    {
        Log.Console = false;
        using var profile = new TestProfile();
        var store = profile.Store;
        var inventory = ThousandItems();
        using (var boot = new GameHost(seed: 1))
        {
            new GameObject(boot, "camera").AddComponent<Camera>();
            boot.RunFrames(2);
        }
        if (Environment.GetEnvironmentVariable(FirstUseVariable) == "1")
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{StartUpReads(store, inventory):0.00}"));
            return 0;
        }
        var fresh = new List<double>();
        for (int i = 0; i < 5; i++) fresh.Add(FirstUseInFreshProcess());
        double cold = Median(fresh);

        StartUpReads(store, inventory);
        double hubCold = CreateHub(store, inventory);
        var warm = new List<double>();
        var hubWarm = new List<double>();
        for (int i = 0; i < 30; i++)
        {
            warm.Add(StartUpReads(store, inventory));
            hubWarm.Add(CreateHub(store, inventory));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"data-hub: map + {InventorySystem.GetInventorySize()}-item inventory + daily missions: cold {cold:0.00} ms (median of 5 fresh processes, range {fresh[0]:0.00}-{fresh[^1]:0.00}; target < {TargetMilliseconds} ms), warm median {Median(warm):0.00} ms; whole hub creation after that: first {hubCold:0.00} ms, warm median {Median(hubWarm):0.00} ms"));
        return cold < TargetMilliseconds ? 0 : 1;
    }

    private const string FirstUseVariable = "KORVATH_BENCH_DATA_HUB_FIRST_USE";

    /// <summary>Runs the start-up reads once in a new copy of this program, where nothing has been used yet.</summary>
    private static double FirstUseInFreshProcess()
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(DataHubBenchmark).Assembly.Location);
        start.ArgumentList.Add("data-hub");
        start.Environment[FirstUseVariable] = "1";
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd().Trim();
        var line = output[(output.LastIndexOf('\n') + 1)..];
        child.WaitForExit();
        return double.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms)
            ? ms
            : throw new InvalidOperationException($"the fresh process printed \"{output}\"");
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static void Reset(PreferenceStore store, string inventory)
    {
        store.SetString(ProfileKeys.MyItemInventory, inventory);
        store.SetString(ProfileKeys.MissionDay, "1:1:1970");
        store.SetString(ProfileKeys.TodayTryData, "2019:10:8:0:0:0:0");
    }

    private static double StartUpReads(PreferenceStore store, string inventory)
    {
        Reset(store, inventory);
        using var host = new GameHost(seed: 1);
        var go = new GameObject(host, "missions");
        var sw = Stopwatch.StartNew();
        var worlds = LevelMapReader.Parse(LevelMapReader.LoadPackagedBytes());
        InventorySystem.Load();
        go.AddComponent<DailyMissionController>();
        sw.Stop();
        Check(worlds.Count > 0);
        return sw.Elapsed.TotalMilliseconds;
    }

    private static double CreateHub(PreferenceStore store, string inventory)
    {
        Reset(store, inventory);
        using var host = new GameHost(seed: 1);
        var go = new GameObject(host, "hub");
        var sw = Stopwatch.StartNew();
        go.AddComponent<GameData>();
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static void Check(bool worldsRead)
    {
        if (!worldsRead || InventorySystem.GetInventorySize() != 1000) throw new InvalidOperationException("the start-up data did not load");
    }

    private static string ThousandItems()
    {
        var sb = new StringBuilder("1000-0:0:0:0-1:1:0:0-2:2:0:0");
        for (int id = 3; id < 1000; id++)
            sb.Append(CultureInfo.InvariantCulture, $"-{id}:{id % 3}:{id % 20}:{id % 15}");
        return sb.ToString();
    }
}
