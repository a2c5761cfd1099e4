using System.Diagnostics;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Gallery;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Services;
using Korvath.Game.Testing;

namespace Korvath.Bench;

/// <summary>
/// The survival match under load, played by <see cref="SurvivalAutopilot"/> (the gallery's
/// "survival-autoplay" scene) on a profile of its own at survival level 30, where several enemies
/// stand at once, fighters bob and the obstacle moves often. The player's kit is levelled up so
/// that the matches are won and the level climbs.
/// <list type="bullet">
/// <item>"survival-frame": headless, update plus draw calls (world and interface) per frame over
/// matches at level 30; target p99 at most 1.5 ms.</item>
/// <item>"survival-window": the same scene in the real window for 20 s: update plus draw calls p99
/// at most 1.5 ms and 60 frames a second held (the window machinery of "combat-window").</item>
/// <item>"survival-hour": headless, one hour of game time of matches one after another (each won
/// match raises the level): the scene-object count at the same moment of each match stays flat,
/// nothing survives a scene that should not, and the managed memory after the run is within 5 %
/// of where it was after the first minute.</item>
/// </list>
/// </summary>
public static class SurvivalBenchmarks
{
    public const int Level = 30;
    public const double TargetP99Ms = 1.5;
    public const double MemoryTolerance = 0.05;
    private const string Scene = "survival-autoplay";
    private const float Step = 1f / 60f;

    /// <summary>A profile at <paramref name="level"/> whose equipped outfit and weapon are strong enough to win there.</summary>
    public static void Prepare(int level)
    {
        PlayerData.LevelSurvival = level;
        PlayerData.Energy = 60;
        InventorySystem.Load();
        InventorySystem.ModifyItem(PlayerData.UsingOutfitUniqueID, 90);
        InventorySystem.ModifyItem(PlayerData.UsingBowUniqueID, 110);
        InventorySystem.ModifyItem(PlayerData.UsingJewelUniqueID, 60);
        PlayerData.PlayerLevel = 60;
    }

    /// <summary>The same preparation on the profile folder a game process will open.</summary>
    public static void PrepareFolder(string folder)
    {
        Directory.CreateDirectory(folder);
        using var store = new PreferenceStore(folder, ProfileKeys.Table);
        using (Prefs.Use(store)) Prepare(Level);
    }

    private static GameHost NewHost(int seed)
    {
        var host = new GameHost(seed);
        host.Screen.SetSize(1280, 720);
        host.Scenes.Register(Scene, SurvivalAutopilot.Build);
        return host;
    }

    private static SurvivalMode? Mode(GameHost host) => host.Scenes.Active.FindObjectOfType<SurvivalMode>();

    /// <summary>Loads the next match (the end screen's continue, through the host's scene manager).</summary>
    private static void NextMatch(GameHost host)
    {
        host.Scenes.Load(Scene);
        host.RunFrames(2);
    }

    public static int RunFrame()
    {
        using var profile = new TestProfile();
        Log.Console = false;
        Prepare(Level);
        SceneLoading.Override = new NoSceneChanges();
        try
        {
            using var host = NewHost(11);
            new GameObject(host, "GameData").AddComponent<GameData>();
            NextMatch(host);
            var draw = new CountingDraw();
            var sw = new Stopwatch();
            var times = new List<double>();
            int matches = 0, enemiesSeen = 0, bobbing = 0, obstacle = 0;
            // Warm-up: the first match's first seconds compile the paths; then measure five minutes.
            for (int f = 0; f < 60 * 20; f++) Frame(host, draw);
            for (int f = 0; f < 60 * 300; f++)
            {
                sw.Restart();
                Frame(host, draw);
                sw.Stop();
                times.Add(sw.Elapsed.TotalMilliseconds);
                var mode = Mode(host);
                if (mode == null) continue;
                if (f % 60 == 0)
                {
                    int alive = mode.sticks.Count(s => s != null && !s.IsDestroyed && s.IsAlive && s.teamID != 0);
                    enemiesSeen = Math.Max(enemiesSeen, alive);
                    bobbing = Math.Max(bobbing, mode.sticks.Count(s => s != null && !s.IsDestroyed && s.GetComponent<Engine.Tweens.TweenPosition>() is { Enabled: true }));
                    if (mode.ThanhLenXuong is { } o && o.GameObject.ActiveInHierarchy) obstacle++;
                }
                if (mode.GameState == Gameplay_State.PostGame && mode.postgame!.GameObject.ActiveSelf)
                {
                    matches++;
                    PlayerData.LevelSurvival = Level;
                    NextMatch(host);
                }
            }
            times.Sort();
            double p99 = times[(int)(times.Count * 0.99)], p50 = times[times.Count / 2];
            Console.WriteLine($"survival-frame: level {Level}, {times.Count} frames, {matches} matches ended; up to {enemiesSeen} enemies at once, up to {bobbing} bobbing fighters, the obstacle up in {obstacle} of the sampled seconds");
            Console.WriteLine($"survival-frame: update + draw calls p50 {p50:F3} ms, p99 {p99:F3} ms, max {times[^1]:F3} ms (target p99 <= {TargetP99Ms} ms)");
            int result = 0;
            if (p99 > TargetP99Ms) { Console.WriteLine("  MISSED: update + draw calls p99"); result = 1; }
            if (enemiesSeen < 2) { Console.WriteLine("  MISSED: never more than one enemy at once; the load was not there"); result = 1; }
            return result;
        }
        finally
        {
            SceneLoading.Override = null;
        }
    }

    private static void Frame(GameHost host, CountingDraw draw)
    {
        host.Tick(Step);
        draw.Calls = 0;
        host.Renderers.DrawAll(draw);
        UICanvas.DrawAll(host, draw);
    }

    /// <summary>
    /// The scene in the built game's real window at 1280x720 for 20 s (KORVATH_SURVIVAL_SECONDS
    /// changes it) on a profile prepared at level 30, read from the game's own per-frame timings.
    /// The first two seconds (start-up and the pregame) are left out.
    /// </summary>
    public static int RunWindow()
    {
        var root = LaunchBenchmark.RepositoryRoot();
        if (root == null)
        {
            Console.Error.WriteLine("survival-window: the repository (Korvath.slnx) was not found above the working folder");
            return 2;
        }
        var exe = Path.Combine(root, "src", "Korvath.Desktop", "bin", "Release", "net10.0", "Korvath");
        if (!LaunchBenchmark.Build(root) || !File.Exists(exe)) return 2;
        int seconds = int.TryParse(Environment.GetEnvironmentVariable("KORVATH_SURVIVAL_SECONDS"), out int s) && s > 2 ? s : 20;
        Process? xvfb = null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            (xvfb, display) = LaunchBenchmark.StartXvfb();
            if (display == null)
            {
                Console.Error.WriteLine("survival-window: no display (DISPLAY unset and Xvfb not installed)");
                return 2;
            }
        }
        var work = Path.Combine(Path.GetTempPath(), "korvath-survival-" + Guid.NewGuid().ToString("N"));
        try
        {
            PrepareFolder(Path.Combine(work, "profile"));
            var csv = Path.Combine(work, "frames.csv");
            if (!CombatWindowBenchmark.RunGame(exe, display, work, csv, (seconds + 2) * 60, "--gallery", Scene)) return 1;
            var run = CombatWindowBenchmark.Read(csv).Skip(120).ToList();
            if (run.Count < 300)
            {
                Console.Error.WriteLine($"survival-window: only {run.Count} frames recorded after the start-up");
                return 1;
            }
            var cpu = run.Select(f => f.Tick + f.Draw).OrderBy(x => x).ToArray();
            var threadCpu = run.Select(f => f.Cpu).OrderBy(x => x).ToArray();
            double elapsed = (run[^1].SinceStart - run[0].SinceStart) / 1000.0;
            double fps = (run.Count - 1) / elapsed;
            double p99 = CombatWindowBenchmark.P(cpu, 0.99);
            var delays = run.Select(f => f.RunDelay).OrderBy(x => x).ToArray();
            Console.WriteLine($"survival-window: {run.Count} frames over {elapsed:0.0} s at 1280x720, level {Level}, {run.Sum(f => f.Deaths)} fighters fell");
            Console.WriteLine($"  main thread's CPU time in update + draw calls: p50 {CombatWindowBenchmark.P(threadCpu, 0.5):0.00} ms, p99 {CombatWindowBenchmark.P(threadCpu, 0.99):0.00} ms; {run.Average(f => f.Vertices):0} shape vertices a frame");
            Console.WriteLine($"  the main thread waited for a CPU (a busy machine): p50 {CombatWindowBenchmark.P(delays, 0.5):0.00} ms, p99 {CombatWindowBenchmark.P(delays, 0.99):0.00} ms a frame");
            Console.WriteLine($"  frame rate: {fps:0.0} fps (target 60); {run.Sum(f => f.Gcs)} collections");
            Console.WriteLine($"  update + draw calls: p50 {CombatWindowBenchmark.P(cpu, 0.5):0.00} ms, p99 {p99:0.00} ms, max {cpu[^1]:0.00} ms (target p99 {TargetP99Ms} ms)");
            int result = 0;
            if (p99 > TargetP99Ms) { Console.WriteLine("  MISSED: update + draw calls p99"); result = 1; }
            if (fps < 59.5) { Console.WriteLine("  MISSED: frame rate"); result = 1; }
            if (run.Sum(f => f.Deaths) == 0) { Console.WriteLine("  MISSED: nobody fell, so the match was not played"); result = 1; }
            return result;
        }
        finally
        {
            if (xvfb is { HasExited: false }) xvfb.Kill();
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
        }
    }

    public static int RunHour()
    {
        using var profile = new TestProfile();
        Log.Console = false;
        Prepare(Level);
        SceneLoading.Override = new NoSceneChanges();
        try
        {
            using var host = NewHost(12);
            new GameObject(host, "GameData").AddComponent<GameData>();
            NextMatch(host);
            const int hour = 60 * 60 * 60;
            var counts = new List<int>();
            long memoryAfterMinute = 0;
            int matches = 0, wins = 0, startLevel = PlayerData.LevelSurvival;
            int persistentAtStart = -1, persistentMax = 0;
            int frameInMatch = 0;
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < hour; f++)
            {
                host.Tick(Step);
                frameInMatch++;
                if (f == 60 * 60) memoryAfterMinute = Settled();
                var mode = Mode(host);
                if (frameInMatch == 60 * 8) counts.Add(ObjectCount(host));
                if (mode != null && mode.GameState == Gameplay_State.PostGame && mode.postgame!.GameObject.ActiveSelf)
                {
                    matches++;
                    if (mode.IsGameWin) wins++;
                    PlayerData.Energy = 60;
                    NextMatch(host);
                    frameInMatch = 0;
                    int persistent = PersistentCount(host);
                    if (persistentAtStart < 0) persistentAtStart = persistent;
                    persistentMax = Math.Max(persistentMax, persistent);
                }
            }
            long memoryAtEnd = Settled();
            double growth = (memoryAtEnd - memoryAfterMinute) / (double)memoryAfterMinute;
            var early = counts.Take(Math.Max(1, counts.Count / 5)).ToList();
            var late = counts.Skip(counts.Count - Math.Max(1, counts.Count / 5)).ToList();
            Console.WriteLine($"survival-hour: {matches} matches ({wins} won) in one hour of game time, level {startLevel} -> {PlayerData.LevelSurvival}, {sw.Elapsed.TotalSeconds:F0} s of real time");
            Console.WriteLine($"survival-hour: scene objects 8 s into a match: first fifth {early.Min()}..{early.Max()}, last fifth {late.Min()}..{late.Max()}; objects kept across scenes {persistentAtStart} -> at most {persistentMax}");
            Console.WriteLine($"survival-hour: managed memory {memoryAfterMinute / 1024.0 / 1024.0:F1} MiB after a minute, {memoryAtEnd / 1024.0 / 1024.0:F1} MiB at the end ({growth:+0.0%;-0.0%}; target within {MemoryTolerance:0%})");
            int result = 0;
            if (late.Max() > early.Max() + early.Max() / 10) { Console.WriteLine("  MISSED: the scene-object count grew"); result = 1; }
            if (persistentMax > persistentAtStart) { Console.WriteLine("  MISSED: objects pile up across scene loads"); result = 1; }
            if (Math.Abs(growth) > MemoryTolerance) { Console.WriteLine("  MISSED: memory"); result = 1; }
            if (PlayerData.LevelSurvival <= startLevel) { Console.WriteLine("  MISSED: the level never rose, so the run did not climb"); result = 1; }
            return result;
        }
        finally
        {
            SceneLoading.Override = null;
        }
    }

    private static long Settled()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(true);
    }

    private static int ObjectCount(GameHost host)
    {
        int n = 0;
        foreach (var r in host.Scenes.Active.Roots) n += Count(r.Transform);
        return n;
    }

    private static int PersistentCount(GameHost host)
    {
        int n = 0;
        foreach (var r in host.Scenes.Persistent.Roots) n += Count(r.Transform);
        return n;
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    /// <summary>The benchmark loads each next match itself; nothing in a match asks to leave it, and nothing would.</summary>
    private sealed class NoSceneChanges : ISceneLoader
    {
        public void LoadScene(string sceneName) { }
    }
}
