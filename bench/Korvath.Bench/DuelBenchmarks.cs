using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Testing;

namespace Korvath.Bench;

/// <summary>
/// "duel-headless": a 1-vs-1 computer duel simulated without a window, as fast as it goes
/// (target: at least 1,000 times real time). "combat-frame": two fighters, a 25-projectile arrow
/// rain, a burn, particles and floating numbers at 1280x720; per frame the update plus the draw
/// calls into a surface that only counts them (target: 2 ms at the 99th percentile; the window's
/// own rasteriser time is measured by the desktop build, not here) and the bytes our code
/// allocates per steady frame (frames that make or remove no object; target 0). Both first run the
/// same scene for KORVATH_DUEL_WARMUP seconds (3 by default) so the JIT has optimised the hot code.
/// KORVATH_DUEL_FRAMES=1 prints the duel's frame-time distribution; KORVATH_DUEL_PROFILE=1 the time
/// and bytes by frame phase and the time by component callback; KORVATH_ALLOC_SCAN=1 the
/// allocations by type (the last two for both benchmarks).
/// </summary>
public static class DuelBenchmarks
{
    public static int RunHeadless()
    {
        using var profile = new TestProfile();
        Log.Console = false;
        // Warm-up duels until the runtime has compiled the hot paths at full optimisation: the JIT
        // first runs every method unoptimised and recompiles it in the background only after it
        // has been called often and a while has passed, which a few game seconds do not cover. A
        // game in a window reaches that state in its first seconds, so the figure is the duel after it.
        double warmSeconds = double.TryParse(Environment.GetEnvironmentVariable("KORVATH_DUEL_WARMUP"), out var w) ? w : 3.0;
        var warm = Stopwatch.StartNew();
        do Simulate(1, 30f);
        while (warm.Elapsed.TotalSeconds < warmSeconds);
        int gcBefore = GC.CollectionCount(0);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        const float GameSeconds = 240f;
        var (kills, arrows) = Simulate(2, GameSeconds);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine($"duel-headless: {bytes / 1024 / 1024} MB allocated, {bytes / Math.Max(1, arrows) / 1024} KB per throw, {GC.CollectionCount(0) - gcBefore} collections");
        double ratio = GameSeconds / sw.Elapsed.TotalSeconds;
        Console.WriteLine($"duel-headless: {GameSeconds:F0} s of a computer duel in {sw.Elapsed.TotalMilliseconds:F1} ms = {ratio:F0}x real time at 60 frames and 60 physics steps a second ({arrows} throws, {kills} kills; target >= 1000x)");
        // Without a window nothing needs 60 frames a second: the same duel at 15 frames (4 physics
        // steps each, the simulation unchanged) shows what the frame work costs beside the physics.
        var sw4 = Stopwatch.StartNew();
        var (kills4, arrows4) = Simulate(2, GameSeconds, 4);
        sw4.Stop();
        Console.WriteLine($"duel-headless: at 15 frames a second {GameSeconds / sw4.Elapsed.TotalSeconds:F0}x real time ({arrows4} throws, {kills4} kills)");
        if (Environment.GetEnvironmentVariable("KORVATH_DUEL_PROFILE") == "1")
        {
            var phases = new FrameProfile();
            Simulate(2, GameSeconds, 1, phases);
            foreach (var line in phases.Report()) Console.WriteLine("  " + line);
        }
        if (Environment.GetEnvironmentVariable("KORVATH_ALLOC_SCAN") == "1")
        {
            using var scan = new AllocScan { On = true };
            Simulate(2, GameSeconds);
            foreach (var kv in scan.Types.OrderByDescending(k => k.Value).Take(20)) Console.WriteLine($"  {kv.Value,5} x100KB {kv.Key}");
        }
        return ratio >= 1000 ? 0 : 1;
    }

    /// <summary>Two computer fighters at a mid level, replaced as they die, for <paramref name="seconds"/> of game time.</summary>
    private static (int kills, int arrows) Simulate(int seed, float seconds, int stepsPerFrame = 1, FrameProfile? profile = null)
    {
        using var h = new MatchHarness(seed);
        h.Host.Profile = profile;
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
        // Kept only when asked for, so the measured allocation is the duel's own.
        var frameTimes = Environment.GetEnvironmentVariable("KORVATH_DUEL_FRAMES") == "1" ? new List<double>(frames) : null;
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            h.Host.Tick(frameTime);
            frameTimes?.Add(clock.Elapsed.TotalMilliseconds);
            if (profile != null && i % 1200 == 0) Console.WriteLine("  " + h.Host.Physics.DescribeSolver());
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
        if (frameTimes != null)
        {
            frameTimes.Sort();
            double sum = frameTimes.Sum();
            Console.WriteLine($"  frames: p50 {frameTimes[frames / 2] * 1000:F0} us, p90 {frameTimes[frames * 9 / 10] * 1000:F0} us, p99 {frameTimes[frames * 99 / 100] * 1000:F0} us, slowest 1% hold {frameTimes.Skip(frames * 99 / 100).Sum() / sum * 100:F0}% of the time");
        }
        return (kills, arrows + a.arrows + b.arrows);
    }

    public static int RunCombatFrame()
    {
        using var profile = new TestProfile();
        Log.Console = false;
        // As in the duel: the figure is for code the JIT has finished optimising, so a few rounds
        // of the same scene run first in harnesses of their own.
        double warmSeconds = double.TryParse(Environment.GetEnvironmentVariable("KORVATH_DUEL_WARMUP"), out var ws) ? ws : 3.0;
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < warmSeconds)
        {
            var (wh, wp) = CombatScene();
            using (wh)
            {
                var warmDraw = new CountingDraw();
                for (int cycle = 0; cycle < 12 && warm.Elapsed.TotalSeconds < warmSeconds; cycle++)
                {
                    wp.PlayerCurrentMana = wp.PlayerMaxMana;
                    wp.ArrowShower();
                    for (int f = 0; f < 90; f++)
                    {
                        wh.Host.Tick(1f / 60f);
                        wh.Host.Renderers.DrawAll(warmDraw);
                    }
                }
            }
        }
        var (h, p) = CombatScene();
        using var harness = h;
        var draw = new CountingDraw();

        var phases = Environment.GetEnvironmentVariable("KORVATH_DUEL_PROFILE") == "1" ? new FrameProfile() : null;
        h.Host.Profile = phases;
        var drawClock = new Stopwatch();
        void Frame()
        {
            h.Host.Tick(1f / 60f);
            drawClock.Start();
            draw.Calls = 0;
            h.Host.Renderers.DrawAll(draw);
            drawClock.Stop();
        }

        var times = new List<double>();
        var steadyBytes = new List<long>();
        var sw = new Stopwatch();
        using var scan = Environment.GetEnvironmentVariable("KORVATH_ALLOC_SCAN") == "1" ? new AllocScan() : null;
        // Rain cycles: a rain every 1.5 s keeps 25 projectiles, burns, blood and numbers on screen.
        for (int cycle = 0; cycle < 12; cycle++)
        {
            p.PlayerCurrentMana = p.PlayerMaxMana;
            p.ArrowShower();
            for (int f = 0; f < 90; f++)
            {
                long objectsBefore = ObjectSet(h.Host);
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                Frame();
                sw.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (phases != null && f == 45 && cycle % 4 == 0) Console.WriteLine("  " + h.Host.Physics.DescribeSolver());
                if (cycle < 2) continue;
                if (scan != null) scan.On = f > 30;
                times.Add(sw.Elapsed.TotalMilliseconds);
                // A frame that made or removed objects is not a steady frame.
                if (ObjectSet(h.Host) == objectsBefore && f > 30) steadyBytes.Add(bytes);
            }
        }
        if (phases != null)
        {
            Console.WriteLine($"  draw {drawClock.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, phases.Frames):F2} us/frame ({draw.Calls} calls in the last)");
            foreach (var line in phases.Report()) Console.WriteLine("  " + line);
        }
        if (scan != null) foreach (var kv in scan.Types.OrderByDescending(k => k.Value).Take(12)) Console.WriteLine($"  {kv.Value,5} x100KB {kv.Key}");
        times.Sort();
        steadyBytes.Sort();
        double p99 = times[(int)(times.Count * 0.99)];
        double p50 = times[times.Count / 2];
        long medianBytes = steadyBytes.Count > 0 ? steadyBytes[steadyBytes.Count / 2] : -1;
        int zero = steadyBytes.Count(b => b == 0);
        Console.WriteLine($"combat-frame: update + draw calls p50 {p50:F3} ms, p99 {p99:F3} ms over {times.Count} frames (target p99 <= 2 ms; raylib rasterising measured in the window)");
        Console.WriteLine($"combat-frame: bytes per steady frame median {medianBytes}, {zero} of {steadyBytes.Count} steady frames allocate nothing (physics contact buffers included)");
        return p99 <= 2.0 ? 0 : 1;
    }

    /// <summary>Two unkillable fighters 70 units apart, the left one with a burning single-arrow weapon and endless mana.</summary>
    private static (MatchHarness h, Stickman p) CombatScene()
    {
        var h = new MatchHarness(5, 1280, 720);
        var burn = EquipmentCatalogue.Weapons.FirstOrDefault(w => w.HasEffect(Equipment_Effect_Type.Burn) && w.NumArrow == 1)?.Id ?? 0;
        var p = h.Spawn(Player_Side.Left, new Loadout(Weapon: burn), new Vector3(-35, 0, 0));
        var e = h.Spawn(Player_Side.Right, new Loadout(Outfit: 3), new Vector3(35, 0, 0));
        p.PlayerMaxHealth = p.PlayerCurrentHealth = 1e9f;
        e.PlayerMaxHealth = e.PlayerCurrentHealth = 1e9f;
        p.PlayerMaxMana = 1e9f;
        return (h, p);
    }

    /// <summary>
    /// A fingerprint of which objects the scene holds (their count and identities), so a frame in
    /// which one object went and another came (a number expiring as the next one pops up) does
    /// not pass for a frame that made nothing.
    /// </summary>
    private static long ObjectSet(GameHost host)
    {
        long n = 0, ids = 0;
        foreach (var r in host.Scenes.Active.Roots) Fingerprint(r.Transform, ref n, ref ids);
        return (n << 40) ^ ids;
    }

    private static void Fingerprint(Transform t, ref long n, ref long ids)
    {
        n++;
        ids += (uint)RuntimeHelpers.GetHashCode(t.GameObject) * 2654435761L;
        for (int i = 0; i < t.ChildCount; i++) Fingerprint(t.GetChild(i), ref n, ref ids);
    }
}
