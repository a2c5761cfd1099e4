namespace Korvath.Bench;

/// <summary>
/// Benchmark runner: `dotnet run --project bench/Korvath.Bench -c Release -- NAME...`; no name lists
/// them, "all" runs every one. Each benchmark prints its figures and returns 0 when it meets its target.
/// </summary>
public static class Program
{
    /// <summary>Every benchmark: one line each (name, what it measures, entry returning the exit code).</summary>
    private static readonly (string Name, string Description, Func<int> Run)[] Benchmarks =
    {
        ("launch", "starts the built game and times its first presented frame (target 400 ms)", LaunchBenchmark.Run),
        ("data-hub", "start-up cost of the data hub with a 1,000-item inventory (target 20 ms)", DataHubBenchmark.Run),
        ("prefs-write", "cost of one durable preference write", PreferenceWriteBenchmark.Run),
        ("engine-frame", "frame update of 1,000 objects with components, routines and tweens; bytes per frame", EngineFrameBenchmark.Run),
        ("duel-headless", "a 1-vs-1 computer duel simulated without a window (target 1,000x real time)", DuelBenchmarks.RunHeadless),
        ("combat-frame", "two fighters, 25-projectile rain, burn, particles, numbers: update + draw calls p99 (target 2 ms), bytes per steady frame", DuelBenchmarks.RunCombatFrame),
        ("armory-list", "the armory with 1,000 items: listing within a frame (16.7 ms), dragging the list at 60 fps with 0 bytes per steady frame", ArmoryBenchmark.Run),
        ("purchase-kills", "400 kills of a process in the middle of purchases, each followed by a restart that audits every grant (target: none lost or doubled)", PurchaseKillBenchmark.Run),
        ("menu-frame", "the menu over its live arena without a window: update + draw calls p99 (target 1 ms), bytes per steady frame (0), opening a panel (< 1 frame)", MenuBenchmarks.RunFrame),
        ("menu-window", "the menu in the real window for 20 s: 60 fps held, update + draw p99 (target 1 ms)", MenuBenchmarks.RunWindow),
        ("survival-frame", "a level-30 survival match played by the autopilot, headless: update + draw calls p99 (target 1.5 ms)", SurvivalBenchmarks.RunFrame),
        ("survival-window", "the level-30 survival match in the real window for 20 s: update + draw p99 (target 1.5 ms), 60 fps held", SurvivalBenchmarks.RunWindow),
        ("survival-hour", "an hour of game time of survival matches, levels rising: scene objects flat, memory within 5 % of the first minute", SurvivalBenchmarks.RunHour),
        ("campaign-end", "a campaign level's slow-motion ending and post-game screen in the real window: 60 fps held, no frame over 16.7 ms", CampaignEndBenchmark.Run),
        ("campaign-load", "from the menu to a campaign level's first frame at 60 fps (target 150 ms)", CampaignLoadBenchmark.Run),
        ("balance", "plays every campaign level many times with a reference player; writes docs/balance/balance.csv and .png (target: difficulty climbs smoothly, first world open to a newcomer)", BalanceSimulator.Run),
        ("combat-window", "the arrow-rain duel in the real window for 20 s: update + draw p99 (target 2 ms), EndDrawing apart, 60 fps held, no frame over 16.7 ms", CombatWindowBenchmark.Run),
    };

    public static int Main(string[] args)
    {
        // Started again by the purchase-kills benchmark as the process it kills.
        Korvath.Game.Tests.Services.PurchaseCrashRun.RunChildIfAsked();
        // Started again by the balance simulator, one process per share of the worlds.
        if (args.Length == 3 && args[0] == BalanceSimulator.WorkerVerb) return BalanceSimulator.Worker(args);
        if (args.Length == 0)
        {
            Console.WriteLine("Benchmarks (pass names, or \"all\"):");
            foreach (var b in Benchmarks) Console.WriteLine($"  {b.Name,-16} {b.Description}");
            return 0;
        }
        var names = args.Length == 1 && args[0] == "all" ? Array.ConvertAll(Benchmarks, b => b.Name) : args;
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
            int code = Benchmarks[found].Run();
            if (code != 0) result = code;
        }
        return result;
    }
}
