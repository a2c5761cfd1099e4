namespace Korvath.Bench;

/// <summary>
/// "combat-window": the built Release game in its real window at 1280x720 on the gallery's
/// arrow-rain duel (two fighters, a rain of 25 projectiles every 2.5 s, burning, particles,
/// floating numbers, deaths and fresh fighters) for ten minutes, reading the game's own per-frame
/// statistics (--frame-stats). The start-up (the first twenty seconds, and anything before the
/// off-screen warm-up duel finished) is left out. Held: not one byte allocated and no collection
/// in any frame after the game's first minute (in which the pools, the physics library's contact
/// store and the routine records reach the fight's peaks; what its measured frames allocated is
/// shown), our update plus draw calls at most 2 ms at the 99th percentile, no frame late on our
/// account, and deaths during the run. The frame rate, the GL's
/// time and the waits for a CPU are the machine's, shown apart. KORVATH_BENCH_LENGTH shortens it.
/// </summary>
public static class CombatWindowBenchmark
{
    public const double TargetP99Ms = 2.0;
    public const int Seconds = 600;
    public const int StartUpSeconds = 20;

    public static Verdict Run(BenchOptions options)
    {
        var verdict = new Verdict("combat-window");
        int seconds = options.Scaled(Seconds, 5);
        int startUp = Math.Min(StartUpSeconds, seconds / 4) * 60;
        var all = GameWindowRun.Run(verdict, options, startUp + seconds * 60, null, "--gallery", "arrow-rain");
        if (all == null) return verdict;
        var run = WindowJudge.AfterStartUp(verdict, all, startUp, 60);
        if (run == null) return verdict;
        int deaths = run.Sum(f => f.Deaths);
        verdict.Hold("fighters fallen during the run (the death path measured)", deaths > 0, deaths.ToString(System.Globalization.CultureInfo.InvariantCulture));
        WindowJudge.OnTime(verdict, run, TargetP99Ms);
        WindowJudge.Ours(verdict, run, TargetP99Ms);
        // The first minute is counted from the game's start.
        WindowJudge.Allocations(verdict, run, Math.Clamp(60 * 60 - startUp, 0, run.Count / 4));
        return verdict;
    }
}
