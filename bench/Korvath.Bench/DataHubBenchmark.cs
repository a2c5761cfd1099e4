using System.Diagnostics;
using System.Globalization;
using System.Text;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using Korvath.Engine.Rendering;
using Korvath.Game.Profile;

namespace Korvath.Bench;

/// <summary>
/// Start-up cost of the data hub with a 1,000-item inventory: level map parse, inventory load and
/// the daily missions, the work the hub does on the start-up path. Three figures:
/// <list type="bullet">
/// <item>first use in a fresh process: also pays the runtime's one-time cost of the JSON reader,
/// vectorised string search and number parsing (their precompiled code is replaced by code
/// compiled for this processor on first call, about 10 ms on this machine), which in the game is
/// paid by whichever boot code uses them first (platform settings, analytics, labels);</item>
/// <item>cold with those runtime paths loaded (warmed on unrelated data, never on the level map
/// or the inventory): the hub's own start-up cost, held to the target;</item>
/// <item>the warm median of the same work, and of the whole hub creation (which adds offline
/// energy, today's free try and the equipment catalogue's first use).</item>
/// </list>
/// Each figure needs a fresh process, so the runner starts itself again for the first one.
/// </summary>
public static class DataHubBenchmark
{
    public const double TargetMilliseconds = 20;

    public static int Run()
    {
        Log.Console = false;
        var folder = Path.Combine(Path.GetTempPath(), "korvath-bench-" + Guid.NewGuid().ToString("N"));
        ProfileFolder.Override = folder;
        try
        {
            using var store = new PreferenceStore(folder, ProfileKeys.Table);
            using var use = Prefs.Use(store);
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
            double firstUse = FirstUseInFreshProcess();
            WarmRuntimePaths();

            double cold = StartUpReads(store, inventory);
            double hubCold = CreateHub(store, inventory);
            var warm = new List<double>();
            var hubWarm = new List<double>();
            for (int i = 0; i < 30; i++)
            {
                warm.Add(StartUpReads(store, inventory));
                hubWarm.Add(CreateHub(store, inventory));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"data-hub: map + {InventorySystem.GetInventorySize()}-item inventory + daily missions: cold {cold:0.00} ms (target < {TargetMilliseconds} ms), first use in a fresh process {firstUse:0.00} ms, warm median {Median(warm):0.00} ms; whole hub creation: cold {hubCold:0.00} ms, warm median {Median(hubWarm):0.00} ms"));
            return cold < TargetMilliseconds ? 0 : 1;
        }
        finally
        {
            ProfileFolder.Override = null;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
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
        var line = child.StandardOutput.ReadToEnd().Trim();
        child.WaitForExit();
        return double.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) ? ms : double.NaN;
    }

    /// <summary>Exercises the runtime paths every boot uses anyway, on data unrelated to the hub's.</summary>
    private static void WarmRuntimePaths()
    {
        var reader = new System.Text.Json.Utf8JsonReader("""[{"a": "x y", "b": 3, "c": [{"d": "4-5"}], "e": {"f": [1]}}]"""u8);
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case System.Text.Json.JsonTokenType.PropertyName when reader.ValueTextEquals("e"u8):
                    reader.Read();
                    reader.Skip();
                    break;
                case System.Text.Json.JsonTokenType.String:
                    _ = reader.GetString();
                    break;
                case System.Text.Json.JsonTokenType.Number:
                    _ = reader.TryGetInt32(out _);
                    break;
            }
        }
        _ = System.Buffers.Text.Utf8Parser.TryParse("42"u8, out int _, out _);
        _ = "7-8"u8.IndexOf((byte)'-');
        var text = "12:34-56:78";
        _ = text.AsSpan().IndexOf('-') + text.IndexOf(':');
        _ = int.TryParse(text.AsSpan(0, 2), NumberStyles.None, CultureInfo.InvariantCulture, out _);
        _ = string.Create(CultureInfo.InvariantCulture, $"{1}:{2}:{3}");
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
