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
/// <item>"survival-hour": the soak runner's "survival" scenario (the same runner as the "soak"
/// benchmark): one hour of game time of matches one after another (each won match raises the
/// level); scene objects (kept across scenes included), routines, tweens, bodies and managed memory
/// grow by at most 5 % after the first minute, and the level rises. The allocating fake keeps a
/// little memory every frame.</item>
/// </list>
/// </summary>
public static class SurvivalBenchmarks
{
    public const int Level = 30;
    public const double TargetP99Ms = 1.5;
    private const string Scene = "survival-autoplay";
    private const float Step = 1f / 60f;

    /// <summary>A profile at <paramref name="level"/> whose equipped outfit and weapon are strong enough to win there.</summary>
    public static void Prepare(int level) => Korvath.Harness.Soak.SoakScenarios.PrepareSurvival(level);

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
        // The soak runner's survival scenario: matches one after another from level 30; a figure
        // holds when the median of the last tenth of the samples stays within 5 % of the first
        // tenth's after the first minute, and the level must have risen.
        var result = Korvath.Harness.Soak.SoakRunner.Run(new Korvath.Harness.Soak.SoakOptions(Scenarios: ["survival"],
            Minutes: Math.Max(2, 60 * options.Length), SampleSeconds: Math.Max(1, 30 * options.Length), Join: host => BenchFakes.Join(host, options))).Single();
        return SoakBenchmark.Judge(new Verdict("survival-hour"), result);
    }

    /// <summary>The benchmark loads each next match itself; nothing in a match asks to leave it, and nothing would.</summary>
    private sealed class NoSceneChanges : ISceneLoader
    {
        public void LoadScene(string sceneName) { }
    }
}
