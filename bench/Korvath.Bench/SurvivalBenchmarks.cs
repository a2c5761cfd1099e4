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
/// <item>"survival-frame": five minutes of matches at level 30, every frame drawn through the
/// window's own drawing path in a hidden window; held: our update plus draw calls at most 1.5 ms
/// at the 99th percentile (the main thread's CPU time), and more than one enemy at once.</item>
/// <item>"survival-window": the same scene in the real window for 20 s: our update plus draw
/// calls p99 at most 1.5 ms, no frame late on our account and fighters falling; the frame rate and
/// the GL are the machine's, shown apart.</item>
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

    public static Verdict RunFrame(BenchOptions options)
    {
        var verdict = new Verdict("survival-frame");
        using var profile = new TestProfile();
        Log.Console = false;
        Prepare(Level);
        SceneLoading.Override = new NoSceneChanges();
        try
        {
            using var window = WindowFrames.Open(verdict, 1280, 720);
            if (window == null) return verdict;
            using var host = NewHost(11);
            new GameObject(host, "GameData").AddComponent<GameData>();
            NextMatch(host);
            BenchFakes.Join(host, options);
            var samples = new List<FrameSample>();
            int matches = 0, enemiesSeen = 0, bobbing = 0, obstacle = 0;
            // Warm-up: the first match's first seconds compile the paths; then measure five minutes.
            for (int f = 0; f < options.Scaled(60 * 20, 60); f++) window.Frame(host, Step);
            int frames = options.Scaled(60 * 300, 100);
            for (int f = 0; f < frames; f++)
            {
                samples.Add(window.Frame(host, Step));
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
            verdict.Note($"level {Level}, {samples.Count} frames, {matches} matches ended; up to {enemiesSeen} enemies at once, up to {bobbing} bobbing fighters, the obstacle up in {obstacle} of the sampled seconds");
            verdict.Note($"bytes allocated by the frames: {samples.Sum(x => x.Bytes)} B in {samples.Count(x => x.Bytes > 0)} frames (matches end and begin in them)");
            verdict.Machine($"update + draw calls in wall time p99 {Stats.P(samples.Select(x => x.Ours), 0.99):0.000} ms; the GL p50 {Stats.Median(samples.Select(x => x.Gl)):0.00} ms");
            verdict.Hold("enemies at once (the load was there)", enemiesSeen >= 2, $"up to {enemiesSeen} (target at least 2)");
            verdict.AtMost("update + draw calls, main thread's CPU time p99", Stats.P(samples.Select(x => x.OursCpu), 0.99), TargetP99Ms, " ms", "0.000");
            return verdict;
        }
        finally
        {
            SceneLoading.Override = null;
        }
    }

    /// <summary>
    /// The scene in the built game's real window at 1280x720 for 20 s (KORVATH_SURVIVAL_SECONDS
    /// changes it) on a profile prepared at level 30, read from the game's own per-frame timings.
    /// The first two seconds (start-up and the pregame) are left out.
    /// </summary>
    public static Verdict RunWindow(BenchOptions options)
    {
        var verdict = new Verdict("survival-window");
        int seconds = options.Scaled(20, 4);
        var all = GameWindowRun.Run(verdict, options, (seconds + 2) * 60, PrepareFolder, "--gallery", Scene);
        if (all == null) return verdict;
        var run = WindowJudge.AfterStartUp(verdict, all, 120, 120);
        if (run == null) return verdict;
        int fell = run.Sum(f => f.Deaths);
        verdict.Hold("fighters fallen (the match was played)", fell > 0, fell.ToString(System.Globalization.CultureInfo.InvariantCulture));
        WindowJudge.OnTime(verdict, run);
        WindowJudge.Ours(verdict, run, TargetP99Ms);
        return verdict;
    }

    public static Verdict RunHour(BenchOptions options)
    {
        var verdict = new Verdict("survival-hour");
        using var profile = new TestProfile();
        Log.Console = false;
        Prepare(Level);
        SceneLoading.Override = new NoSceneChanges();
        try
        {
            using var host = NewHost(12);
            new GameObject(host, "GameData").AddComponent<GameData>();
            NextMatch(host);
            BenchFakes.Join(host, options);
            int hour = options.Scaled(60 * 60 * 60, 60 * 60);
            // The memory is read once the first sixtieth of the run (a minute of an hour) is over.
            int firstMinute = hour / 60;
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
                if (f == firstMinute) memoryAfterMinute = Settled();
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
            verdict.Note($"{matches} matches ({wins} won) in {hour / 3600.0 / 60:0.00} h of game time, level {startLevel} -> {PlayerData.LevelSurvival}, {sw.Elapsed.TotalSeconds:F0} s of real time");
            verdict.Note($"scene objects 8 s into a match: first fifth {early.Min()}..{early.Max()}, last fifth {late.Min()}..{late.Max()}; objects kept across scenes {persistentAtStart} -> at most {persistentMax}");
            verdict.Hold("scene objects 8 s into a match, last fifth against the first", late.Max() <= early.Max() + early.Max() / 10, $"{late.Max()} against {early.Max()} (target at most 10 % more)");
            verdict.Hold("objects kept across scene loads", persistentMax <= persistentAtStart, $"{persistentAtStart} -> at most {persistentMax} (target no more)");
            verdict.Hold("survival level climbed (the run won matches)", PlayerData.LevelSurvival > startLevel, $"{startLevel} -> {PlayerData.LevelSurvival}");
            verdict.Hold("managed memory at the end against after the first minute", Math.Abs(growth) <= MemoryTolerance,
                $"{memoryAfterMinute / 1024.0 / 1024.0:F1} -> {memoryAtEnd / 1024.0 / 1024.0:F1} MiB ({growth:+0.0%;-0.0%}; target within {MemoryTolerance:0%})");
            return verdict;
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
