using System.Diagnostics;
using Korvath.Engine.Core;
using Korvath.Game.Core;
using Korvath.Game.Gallery;
using Korvath.Game.Testing;

namespace Korvath.Bench;

/// <summary>
/// "duel-headless": a 1-vs-1 computer duel simulated without a window, as fast as it goes. Held:
/// game time over the main thread's CPU time, at least 1,000 times real time; the wall-time
/// figure, which a busy machine lowers, is shown beside it. "combat-frame": the gallery's
/// arrow-rain duel (two fighters, a 25-projectile rain every 2.5 s, a burn, particles, floating
/// numbers, deaths and fresh fighters) at 1280x720, every frame drawn through the window's own
/// drawing path in a hidden window. Held: our update plus draw calls at most 2 ms at the 99th
/// percentile (the main thread's CPU time), and not one byte allocated by any frame after the
/// warm-up; the GL's own time is shown apart. Both first run the scene for a few seconds so the
/// JIT has optimised the hot code. KORVATH_DUEL_PROFILE=1 adds the time and bytes by frame phase;
/// KORVATH_ALLOC_SCAN=1 the allocations by type.
/// </summary>
public static class DuelBenchmarks
{
    public const double TargetRatio = 1000;
    public const double TargetP99Ms = 2.0;

    public static Verdict RunHeadless(BenchOptions options)
    {
        var verdict = new Verdict("duel-headless");
        using var profile = new TestProfile();
        Log.Console = false;
        // Warm-up duels until the runtime has compiled the hot paths at full optimisation: the JIT
        // first runs every method unoptimised and recompiles it in the background only after it
        // has been called often and a while has passed, which a few game seconds do not cover. A
        // game in a window reaches that state in its first seconds, so the figure is the duel after it.
        var warm = Stopwatch.StartNew();
        do Simulate(1, 30f * (float)Math.Min(1.0, options.Length * 10), options);
        while (warm.Elapsed.TotalSeconds < 3.0 * options.Length);
        int gcBefore = GC.CollectionCount(0);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        float gameSeconds = 240f * (float)options.Length;
        long cpu0 = Korvath.Desktop.ThreadClock.Nanoseconds();
        var sw = Stopwatch.StartNew();
        var (kills, arrows) = Simulate(2, gameSeconds, options);
        sw.Stop();
        double cpuSeconds = (Korvath.Desktop.ThreadClock.Nanoseconds() - cpu0) / 1e9;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        verdict.Note($"{gameSeconds:F0} s of a computer duel at 60 frames and 60 physics steps a second: {arrows} throws, {kills} kills; {bytes / 1024} KB allocated, {GC.CollectionCount(0) - gcBefore} collections");
        // Without a window nothing needs 60 frames a second: the same duel at 15 frames (4 physics
        // steps each, the simulation unchanged) shows what the frame work costs beside the physics.
        var sw4 = Stopwatch.StartNew();
        Simulate(2, gameSeconds, options, 4);
        verdict.Note($"at 15 frames a second: {gameSeconds / sw4.Elapsed.TotalSeconds:F0}x real time (wall)");
        if (Environment.GetEnvironmentVariable("KORVATH_DUEL_PROFILE") == "1")
        {
            var phases = new FrameProfile();
            Simulate(2, gameSeconds, options, 1, phases);
            foreach (var line in phases.Report()) verdict.Note(line);
        }
        verdict.Machine($"wall time: {gameSeconds / sw.Elapsed.TotalSeconds:F0}x real time");
        double ratio = cpuSeconds > 0 ? gameSeconds / cpuSeconds : gameSeconds / sw.Elapsed.TotalSeconds;
        verdict.AtLeast("game time over the main thread's CPU time", ratio, TargetRatio, "x", "0");
        return verdict;
    }

    /// <summary>Two computer fighters at a mid level, replaced as they die, for <paramref name="seconds"/> of game time.</summary>
    private static (int kills, int arrows) Simulate(int seed, float seconds, BenchOptions options, int stepsPerFrame = 1, FrameProfile? profile = null)
    {
        using var h = new MatchHarness(seed);
        h.Host.Profile = profile;
        BenchFakes.Join(h.Host, options);
        (Stickman, Stickman) Pair()
        {
            var left = h.Spawn(Player_Side.Left, new Loadout(Weapon: 3), computer: true, aiLevel: 250);
            var right = h.Spawn(Player_Side.Right, new Loadout(Outfit: 2, Weapon: 4), computer: true, aiLevel: 250);
            left.brain!.enemy = right;
            right.brain!.enemy = left;
            return (left, right);
        }
        var (a, b) = Pair();
        int kills = 0, arrows = 0;
        int frames = (int)(seconds * 60 / stepsPerFrame);
        float frameTime = stepsPerFrame / 60f;
        for (int i = 0; i < frames; i++)
        {
            h.Host.Tick(frameTime);
            if (i % (60 / stepsPerFrame) != 0) continue;
            if (!a.IsAlive || !b.IsAlive)
            {
                kills++;
                arrows += a.arrows + b.arrows;
                foreach (var s in h.Game.sticks) GameObject.Destroy(s.GameObject);
                h.Game.sticks.Clear();
                (a, b) = Pair();
            }
        }
        return (kills, arrows + a.arrows + b.arrows);
    }

    public static Verdict RunCombatFrame(BenchOptions options)
    {
        var verdict = new Verdict("combat-frame");
        using var profile = new TestProfile();
        Log.Console = false;
        using var window = WindowFrames.Open(verdict, 1280, 720);
        if (window == null) return verdict;
        using var host = new GameHost(seed: 7);
        host.Screen.SetSize(1280, 720);
        var scene = GalleryScenes.Find("arrow-rain")!;
        host.Scenes.Register(scene.Name, scene.Build);
        host.Scenes.Load(scene.Name);
        BenchFakes.Join(host, options);
        // Warm-up: the first rains, deaths and fresh fighters; the pools reach their working size
        // and the JIT has optimised the hot code.
        int warmFrames = options.Scaled(60 * 20, 120);
        for (int f = 0; f < warmFrames; f++) window.Frame(host);

        var phases = Environment.GetEnvironmentVariable("KORVATH_DUEL_PROFILE") == "1" ? new FrameProfile() : null;
        host.Profile = phases;
        using var scan = Environment.GetEnvironmentVariable("KORVATH_ALLOC_SCAN") == "1" ? new AllocScan { On = true } : null;
        int frames = options.Scaled(60 * 60, 120);
        var samples = new FrameSample[frames];
        int deaths = 0;
        var duel = host.Scenes.Active.FindObjectOfType<DuelScene>()!;
        Stickman? player = duel.Player, enemy = duel.Enemy;
        for (int f = 0; f < frames; f++)
        {
            samples[f] = window.Frame(host);
            // A death shows as the fallen fighter's replacement.
            if (duel.Player != player) { deaths++; player = duel.Player; }
            if (duel.Enemy != enemy) { deaths++; enemy = duel.Enemy; }
        }
        if (phases != null) foreach (var line in phases.Report()) verdict.Note(line);
        if (scan != null) foreach (var kv in scan.Types.OrderByDescending(k => k.Value).Take(15)) verdict.Note($"{kv.Value,5} x100KB {kv.Key}");

        int allocating = samples.Count(s => s.Bytes > 0);
        long bytes = samples.Sum(s => s.Bytes);
        var ours = samples.Select(s => s.OursCpu).ToArray();
        verdict.Note($"{frames} frames after {warmFrames} warm-up frames at 1280x720; {deaths} fighters replaced; {samples.Average(s => s.Vertices):0} shape vertices a frame");
        verdict.Note($"update p50 {Stats.Median(samples.Select(s => s.UpdateCpu)):0.000} ms, draw calls p50 {Stats.Median(samples.Select(s => s.DrawCpu)):0.000} ms (main thread's CPU time); {samples.Sum(s => s.Gcs)} collections");
        verdict.Machine($"update + draw calls in wall time p99 {Stats.P(samples.Select(s => s.Ours), 0.99):0.000} ms; the GL (vertex hand-over, rasteriser, present) p50 {Stats.Median(samples.Select(s => s.Gl)):0.00} ms, p99 {Stats.P(samples.Select(s => s.Gl), 0.99):0.00} ms");
        verdict.Hold("bytes allocated after the warm-up", allocating == 0, $"{bytes} B in {allocating} of {frames} frames (target 0 in every frame)");
        verdict.AtMost("update + draw calls, main thread's CPU time p99", Stats.P(ours, 0.99), TargetP99Ms, " ms", "0.000");
        return verdict;
    }
}
