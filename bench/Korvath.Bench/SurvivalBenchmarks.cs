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
/// "survival-autoplay-obstacle" scene, which puts the moving obstacle up in every match) on a
/// profile of its own at survival level 30, where several enemies stand at once and fighters bob.
/// The player's kit is levelled up so that the matches are won and the level climbs.
/// <list type="bullet">
/// <item>"survival-frame": five minutes of matches at level 30, every frame drawn through the
/// window's own drawing path in a hidden window; held: our update plus draw calls at most 1.5 ms
/// at the 99th percentile (the main thread's CPU time), and more than one enemy at once.</item>
/// <item>"survival-window": the same scene in the real window for 20 s: our update plus draw
/// calls p99 at most 1.5 ms, no frame late on our account and fighters falling; the frame rate and
/// the GL are the machine's, shown apart.</item>
/// <item>"survival-hour": headless, one hour of game time of matches one after another (each won
/// match raises the level; the autopilot collects each victory spin), after a few matches at the
/// level the run will reach that fill the effect pools. Between two matches the
/// benchmark passes through an empty scene and counts there: no object of the match is left, the
/// objects kept across scenes (the data hub, the shop) do not grow, and the managed memory after a
/// full collection (the median of five passes in a row) stays within 5 % of its figure at the
/// first passes after the first minute. The match scene's own object count is printed for the
/// first and last fifth of the run; it follows the level (more and better-armed enemies as it
/// rises), so it is reported, not held flat.</item>
/// </list>
/// </summary>
public static class SurvivalBenchmarks
{
    public const int Level = 30;
    public const double TargetP99Ms = 1.5;
    public const double MemoryTolerance = 0.05;
    private const string Scene = SurvivalAutopilot.UnderLoadScene;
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

    private const string Between = "between-matches";

    private static GameHost NewHost(int seed)
    {
        var host = new GameHost(seed);
        host.Screen.SetSize(1280, 720);
        host.Scenes.Register(Scene, SurvivalAutopilot.BuildUnderLoad);
        host.Scenes.Register(Between, _ => { });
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
        WindowJudge.OnTime(verdict, run, TargetP99Ms);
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
            // Every model's template is built once and kept (bosses of rising levels draw ever more
            // models): built here, the memory figures compare the run itself, not that cache filling.
            _ = GameData.Templates.AllOutfits.Count + GameData.Templates.AllWeapons.Count + GameData.Templates.AllCharms.Count;
            int warmFrames = 0;
            // The effect pools grow to the most effects a match ever has out at once, which rises with
            // the level: a few matches at the level the run will reach fill them first, so the memory
            // figures compare the run itself, not the pools filling.
            PlayerData.LevelSurvival = Level + 40;
            NextMatch(host);
            for (int warm = 0, f = 0; warm < 4 && f < 60 * 60 * 10; f++)
            {
                host.Tick(Step);
                if (Mode(host) is { GameState: Gameplay_State.PostGame } done && done.postgame!.GameObject.ActiveSelf && EndScreenDone(ref warmFrames))
                {
                    warm++;
                    PlayerData.LevelSurvival = Level + 40;
                    NextMatch(host);
                }
            }
            PlayerData.LevelSurvival = Level;
            PlayerData.Energy = 60;
            NextMatch(host);
            BenchFakes.Join(host, options);
            int hour = options.Scaled(60 * 60 * 60, 60 * 60);
            // The memory is compared from the first passes after the first sixtieth of the run (a minute of an hour).
            int firstMinute = hour / 60;
            var counts = new List<int>();
            var memories = new List<long>();
            int firstAfterMinute = -1;
            int matches = 0, wins = 0, startLevel = PlayerData.LevelSurvival;
            int persistentAtStart = -1, persistentMax = 0, leftBehind = 0;
            int frameInMatch = 0, postFrames = 0;
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < hour; f++)
            {
                host.Tick(Step);
                frameInMatch++;
                var mode = Mode(host);
                if (frameInMatch == 60 * 8) counts.Add(ObjectCount(host));
                if (mode != null && mode.GameState == Gameplay_State.PostGame && mode.postgame!.GameObject.ActiveSelf && EndScreenDone(ref postFrames))
                {
                    matches++;
                    if (mode.IsGameWin) wins++;
                    PlayerData.Energy = 60;
                    // Through an empty scene: what is still there (or still alive) belongs to no match.
                    host.Scenes.Load(Between);
                    host.RunFrames(2);
                    leftBehind = Math.Max(leftBehind, ObjectCount(host));
                    int persistent = PersistentCount(host);
                    if (persistentAtStart < 0) persistentAtStart = persistent;
                    persistentMax = Math.Max(persistentMax, persistent);
                    memories.Add(Settled());
                    if (f >= firstMinute && firstAfterMinute < 0) firstAfterMinute = memories.Count - 1;
                    NextMatch(host);
                    frameInMatch = 0;
                }
            }
            // One more pass at the very end, then each figure is the median of up to five passes in a
            // row: a full collection still leaves the runtime's own pools and buffers at sizes that
            // differ from pass to pass.
            host.Scenes.Load(Between);
            host.RunFrames(2);
            memories.Add(Settled());
            int last = memories.Count - 1;
            if (firstAfterMinute < 0 || firstAfterMinute >= last) firstAfterMinute = 0;
            long memoryAfterMinute = Median(memories, firstAfterMinute, Math.Min(5, Math.Max(1, last - firstAfterMinute)));
            long memoryAtEnd = Median(memories, Math.Max(0, memories.Count - 5), Math.Min(5, memories.Count));
            double growth = memoryAfterMinute > 0 ? (memoryAtEnd - memoryAfterMinute) / (double)memoryAfterMinute : double.NaN;
            var early = counts.Take(Math.Max(1, counts.Count / 5)).DefaultIfEmpty(0).ToList();
            var late = counts.Skip(counts.Count - Math.Max(1, counts.Count / 5)).DefaultIfEmpty(0).ToList();
            verdict.Note($"{matches} matches ({wins} won) in {hour / 3600.0 / 60:0.00} h of game time, level {startLevel} -> {PlayerData.LevelSurvival}, {sw.Elapsed.TotalSeconds:F0} s of real time");
            verdict.Note($"a match's own objects 8 s in: first fifth {early.Average():F0} on average, last fifth {late.Average():F0} (they follow the level)");
            verdict.Hold("objects of a match left after its scene", leftBehind == 0, $"at most {leftBehind} (target none)");
            verdict.Hold("objects kept across scene loads", persistentMax <= persistentAtStart, $"{persistentAtStart} -> at most {persistentMax} (target no more)");
            verdict.Hold("survival level climbed (the run won matches)", PlayerData.LevelSurvival > startLevel, $"{startLevel} -> {PlayerData.LevelSurvival}");
            verdict.Hold("managed memory at the end against after the first minute (between matches)", memoryAfterMinute > 0 && Math.Abs(growth) <= MemoryTolerance,
                $"{memoryAfterMinute / 1024.0 / 1024.0:F2} -> {memoryAtEnd / 1024.0 / 1024.0:F2} MiB ({growth:+0.0%;-0.0%}; target within {MemoryTolerance:0%})");
            return verdict;
        }
        finally
        {
            SceneLoading.Override = null;
        }
    }

    /// <summary>
    /// Whether the end screen is done with: the victory spin (after a win) has been spun and its
    /// prize collected by the autopilot, as a player would before going on; at most 20 s.
    /// </summary>
    private static bool EndScreenDone(ref int postFrames)
    {
        var spin = Korvath.Game.Profile.Shop.ShopUI.instance?.victorySpinUI;
        bool waiting = spin != null && !spin.IsDestroyed && spin.dialog.IsOpen && postFrames < 60 * 20;
        postFrames = waiting ? postFrames + 1 : 0;
        return !waiting;
    }

    private static long Median(List<long> values, int from, int count)
    {
        var part = values.Skip(from).Take(count).OrderBy(v => v).ToList();
        return part.Count == 0 ? 0 : part[part.Count / 2];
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
