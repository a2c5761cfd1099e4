namespace Korvath.Bench;

/// <summary>
/// Benchmark runner: `dotnet run --project bench/Korvath.Bench -c Release -- NAME...`; no name lists
/// them, "all" runs every one. Each benchmark states its target, prints what it found with the
/// figures held to their targets last, and exits 0 when every figure met its target, 1 when one
/// missed and 2 when it could not run (see <see cref="BenchOptions"/> for the environment variables).
/// </summary>
public static class Program
{
    /// <summary>Every benchmark: name, what it measures and its target, and its entry.</summary>
    public static readonly (string Name, string Description, Func<BenchOptions, Verdict> Run)[] Benchmarks =
    {
        ("launch", "the built game's start to its first presented frame, median of 5 (target 400 ms)", LaunchBenchmark.Run),
        ("data-hub", "the whole data hub's first creation in a fresh process with 1,000 items, median of 5 (target 20 ms)", DataHubBenchmark.Run),
        ("prefs-write", "one durable preference write (target 100 µs)", PreferenceWriteBenchmark.Run),
        ("engine-frame", "a frame of 1,000 objects with components, routines and tweens (target mean under 1 ms, 0 bytes)", EngineFrameBenchmark.Run),
        ("duel-headless", "a 1-vs-1 computer duel without a window (target 1,000x real time)", DuelBenchmarks.RunHeadless),
        ("duel-scaling", "a duel step with 2/25/50/200 projectiles and 2/4/8/16 fighters (target: grows at most linearly)", DuelScalingBenchmark.Run),
        ("combat-frame", "the arrow-rain duel through the window's drawing path: update + draw p99 (target 2 ms), 0 bytes in every frame", DuelBenchmarks.RunCombatFrame),
        ("combat-window", "the arrow-rain duel in the real window for 10 minutes: after the first minute 0 bytes a frame and no collection, update + draw p99 2 ms, none late", CombatWindowBenchmark.Run),
        ("armory-list", "the armory with 1,000 items: listing within a frame (16.7 ms), dragging within a frame at p99 with 0 bytes", ArmoryBenchmark.Run),
        ("purchase-kills", "400 kills of a process in the middle of purchases, each followed by an audit (target: none lost or doubled)", PurchaseKillBenchmark.Run),
        ("kills", "120 SIGKILLs of the game while it buys, opens chests, spins, claims, upgrades, forges and settles matches, each start audited (target: nothing lost, nothing granted twice, the profile file intact)", KillBenchmark.Run),
        ("fuzz", "10,000 cases of damaged saves, level maps, remote values, platform settings and odd store answers (target: no crash, every bad input logged, nothing granted twice)", FuzzBenchmark.Run),
        ("soak", "one game hour each of the menu arena, the computer duel and survival matches (target: objects, routines, tweens, bodies and memory within 5 % after the first minute)", SoakBenchmark.Run),
        ("menu-frame", "the menu over its live arena through the window's drawing path: update + draw p99 (target 1 ms), 0 bytes a frame, a panel within a frame", MenuBenchmarks.RunFrame),
        ("menu-window", "the menu in the real window for 20 s: update + draw p99 (target 1 ms), none late", MenuBenchmarks.RunWindow),
        ("survival-frame", "a level-30 survival match by the autopilot through the window's drawing path: update + draw p99 (target 1.5 ms)", SurvivalBenchmarks.RunFrame),
        ("survival-window", "the level-30 survival match in the real window for 20 s: update + draw p99 (target 1.5 ms), none late", SurvivalBenchmarks.RunWindow),
        ("monkey", "10,000 random clicks, drags, wheel turns, keys and resizes over every screen of the real window (target: no exception, no death)", MonkeyBenchmark.Run),
        ("survival-hour", "an hour of game time of survival matches: nothing left between matches, memory between matches within 5 % of the first minute", SurvivalBenchmarks.RunHour),
        ("campaign-end", "a campaign level's slow-motion ending and post-game screen in the real window: update + draw p99 (target 2 ms), none late", CampaignEndBenchmark.Run),
        ("campaign-load", "from the menu to a campaign level's first frame at 60 fps through the window's drawing path (target 150 ms, the cold load included)", CampaignLoadBenchmark.Run),
        ("balance", "plays every campaign level many times with a reference player; writes docs/balance/balance.csv and .png (target: difficulty climbs smoothly, no boss a wall, first world open to a newcomer)", BalanceSimulator.Run),
    };

    public static int Main(string[] args)
    {
        // Started again by the purchase-kills benchmark as the process it kills, and by data-hub as a fresh process.
        Korvath.Game.Tests.Services.PurchaseCrashRun.RunChildIfAsked();
        // Started again by the balance simulator, one process per share of the worlds.
        if (args.Length >= 3 && args[0] == BalanceSimulator.WorkerVerb) return BalanceSimulator.Worker(args);
        DataHubBenchmark.RunChildIfAsked();
        // Started again by the kills benchmark as the game it kills, and by the fuzz benchmark as one of its lanes.
        Korvath.Harness.Kills.KillChild.RunChildIfAsked();
        Korvath.Harness.Fuzz.FuzzHarness.RunChildIfAsked();
        if (args.Length == 0)
        {
            Console.WriteLine("Benchmarks (pass names, or \"all\"):");
            foreach (var b in Benchmarks) Console.WriteLine($"  {b.Name,-16} {b.Description}");
            return 0;
        }
        var names = args.Length == 1 && args[0] == "all" ? Array.ConvertAll(Benchmarks, b => b.Name) : args;
        var options = BenchOptions.FromEnvironment();
        int result = 0;
        foreach (var name in names)
        {
            var found = Array.FindIndex(Benchmarks, b => b.Name == name);
            if (found < 0)
            {
                Console.Error.WriteLine($"Unknown benchmark \"{name}\".");
                result = 2;
                continue;
            }
            Console.WriteLine($"== {name}");
            int code = Benchmarks[found].Run(options).Print(Console.Out);
            if (code != 0 && result != 2) result = code;
        }
        return result;
    }
}
