using Korvath.Engine.Core;
using Korvath.Game.Core;
using Korvath.Game.Testing;
using System.Numerics;

namespace Korvath.Bench;

/// <summary>
/// "duel-scaling": what one duel step costs as the work grows, headless: with 2, 25, 50 and 200
/// projectiles in flight between two fighters, and with 2, 4, 8 and 16 fighters (half on each
/// side) under a steady 25. The fighters cannot die and do not throw; a launcher keeps the asked
/// number of projectiles in the air, thrown from the edges across the arena, so they hit fighters
/// and the ground and are replaced. The pools of projectiles, blood bursts and floating numbers
/// are filled ahead for the case, as a match arena fills them for its own busiest moments, so
/// that the measured steps build none (the bytes they allocated are shown): a pool growing in the
/// middle of the measure charges instance building to the step. Each case then settles for
/// <see cref="SettleSeconds"/> (shortened by KORVATH_BENCH_LENGTH to no less than two), longer
/// than a stuck projectile's life, and the step (update and physics, one frame each) is timed by
/// the main thread's CPU time over five seconds: the median.
/// Held: the cost grows at most linearly, that is from each count to the next the step costs at
/// most the ratio of the counts (with <see cref="Slack"/> for noise) more.
/// </summary>
public static class DuelScalingBenchmark
{
    public static readonly int[] ProjectileCounts = { 2, 25, 50, 200 };
    public static readonly int[] FighterCounts = { 2, 4, 8, 16 };
    public const int SteadyProjectiles = 25;
    public const double Slack = 1.2;
    public const float SettleSeconds = 8f;

    public static Verdict Run(BenchOptions options)
    {
        var verdict = new Verdict("duel-scaling");
        using var profile = new TestProfile();
        Log.Console = false;
        // One short run first: the JIT's first compilations are not the step's cost.
        Step(options, 2, 25, 2);
        var projectileRuns = ProjectileCounts.Select(n => Step(options, 2, n, 5)).ToArray();
        var fighterRuns = FighterCounts.Select(n => Step(options, n, SteadyProjectiles, 5)).ToArray();
        var byProjectiles = projectileRuns.Select(r => r.Ms).ToArray();
        var byFighters = fighterRuns.Select(r => r.Ms).ToArray();
        verdict.Note("projectiles in flight:  " + string.Join("  ", ProjectileCounts.Select((n, i) => $"{n}: {byProjectiles[i] * 1000:0} µs")));
        verdict.Note("fighters (25 in flight): " + string.Join("  ", FighterCounts.Select((n, i) => $"{n}: {byFighters[i] * 1000:0} µs")));
        verdict.Note("bytes a measured step allocated: projectiles " + string.Join(", ", ProjectileCounts.Select((n, i) => $"{n}: {projectileRuns[i].Bytes:0}"))
            + "; fighters " + string.Join(", ", FighterCounts.Select((n, i) => $"{n}: {fighterRuns[i].Bytes:0}")));
        Linear(verdict, "projectiles", ProjectileCounts, byProjectiles);
        Linear(verdict, "fighters", FighterCounts, byFighters);
        return verdict;
    }

    private static void Linear(Verdict verdict, string what, int[] counts, double[] cost)
    {
        double worst = 0;
        string at = "";
        for (int i = 1; i < counts.Length; i++)
        {
            double growth = cost[i] / cost[i - 1];
            double allowed = (double)counts[i] / counts[i - 1];
            if (growth / allowed > worst)
            {
                worst = growth / allowed;
                at = $"{counts[i - 1]} to {counts[i]}: {growth:0.00}x for {allowed:0.0}x";
            }
        }
        verdict.AtMost($"step cost growth with the {what} over the linear growth (worst: {at})", worst, Slack, "", "0.00");
    }

    /// <summary>
    /// The median CPU time of one frame, in milliseconds, with <paramref name="fighters"/> fighters
    /// and <paramref name="projectiles"/> projectiles in flight, and the bytes a measured frame allocated on average.
    /// </summary>
    private static (double Ms, double Bytes) Step(BenchOptions options, int fighters, int projectiles, float seconds)
    {
        using var h = new MatchHarness(seed: 3);
        var placed = new List<Stickman>();
        for (int i = 0; i < fighters; i++)
        {
            var side = i % 2 == 0 ? Player_Side.Left : Player_Side.Right;
            var s = h.Spawn(side, new Loadout(Weapon: 1));
            s.PlayerMaxHealth = s.PlayerCurrentHealth = 1e12f;
            placed.Add(s);
        }
        var launcher = new GameObject(h.Host, "launcher").AddComponent<Launcher>();
        launcher.Shooters = placed;
        launcher.Count = projectiles;
        if (options.Fake != null) new GameObject(h.Host, "bench fake").AddComponent<GrowingPart>().Launcher = launcher;
        // In flight, stuck for five seconds, and their hits' blood (eight seconds) and numbers.
        h.Host.PoolOf(h.Templates.Projectile).Reserve(64 + 3 * projectiles * Math.Max(1, fighters / 2));
        if (ParticlesController.instance?.Hit_Blood is { } blood) h.Host.PoolOf(blood).Reserve(32 + projectiles * Math.Max(1, fighters / 2));
        h.Host.PoolOf(h.Templates.FloatingText).Reserve(12 + projectiles / 2 * Math.Max(1, fighters / 2));
        int settle = options.Scaled((int)(SettleSeconds * 60), 120);
        for (int f = 0; f < settle; f++) h.Host.Tick(1f / 60f);
        int frames = (int)(seconds * 60 * Math.Max(0.2, options.Length));
        var cpu = new double[frames];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long c0 = Korvath.Desktop.ThreadClock.Nanoseconds();
            h.Host.Tick(1f / 60f);
            cpu[f] = (Korvath.Desktop.ThreadClock.Nanoseconds() - c0) / 1e6;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (Stats.Median(cpu), (double)bytes / frames);
    }

    /// <summary>Keeps <see cref="Count"/> projectiles in flight, thrown by the fighters' weapons from the arena's edges across it.</summary>
    private sealed class Launcher : Component, IFixedUpdate
    {
        public List<Stickman> Shooters = new();
        public int Count;
        public int Flying;
        private int next;

        public void FixedUpdate()
        {
            // A flying projectile is a top-level object (it is put under what it sticks in), so the
            // roots are enough: walking the whole scene each step would add a cost of the
            // benchmark's own that grows with every stuck projectile and effect.
            Flying = 0;
            foreach (var root in Host.Scenes.Active.Roots)
                if (root.GetComponent<Arrow>() is { flying: true }) Flying++;
            var size = GameUtils.GetScreenWorldSize();
            for (int i = Flying; i < Count; i++)
            {
                var s = Shooters[next++ % Shooters.Count];
                bool left = s.teamID == 0;
                float y = Random.Range(-0.6f, 0.9f) * size.Y;
                var from = new Vector3(left ? -0.95f * size.X : 0.95f * size.X, y, 0);
                var dir = new Vector3(left ? 1f : -1f, Random.Range(0.05f, 0.6f), 0);
                s.holdingWeapon.ShootArrowFromPosition(from, dir, GameUtils.TeamColor(s.teamID));
                Flying++;
            }
        }
    }

    /// <summary>The slowed fake of this benchmark: a part whose cost grows with the square of the projectiles in flight.</summary>
    private sealed class GrowingPart : Component, IUpdate
    {
        public Launcher Launcher = null!;

        public void Update() => BenchFakes.Spin(0.0002 * Launcher.Flying * Launcher.Flying * Launcher.Shooters.Count / 2.0);
    }
}
