using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Menus;
using Korvath.Game.Profile;
using Korvath.Game.Services;
using Korvath.Game.Testing;
using Korvath.Platform;

namespace Korvath.Bench;

/// <summary>
/// "menu-frame": the real menu scene at 1280x720, over its live background arena and world
/// scenery, every frame drawn through the window's own drawing path in a hidden window. Held: our
/// update plus draw calls at most 1 ms at the 99th percentile (the main thread's CPU time), not one
/// byte allocated by any frame after the warm-up, and opening each panel and dialog of the menu
/// from the main menu, the update and draw calls of the frame that shows it included, in under
/// one frame (16.7 ms) of the main thread's CPU time (the wall time, the GL's included, is shown apart).
/// "menu-window": the built game's menu in its real window for about 20 s: our update plus draw
/// calls at most 1 ms at the 99th percentile and no frame late on our account; the frame rate and
/// the GL are the machine's, shown apart. KORVATH_ALLOC_SCAN=1 lists what the frames allocate.
/// </summary>
public static class MenuBenchmarks
{
    public const double TargetP99Ms = 1.0;
    public const double FrameMs = 1000.0 / 60.0;

    public static Verdict RunFrame(BenchOptions options)
    {
        var verdict = new Verdict("menu-frame");
        Log.Console = false;
        using var profile = new TestProfile();
        var folder = Path.Combine(Path.GetTempPath(), "korvath-menu-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var window = WindowFrames.Open(verdict, 1280, 720);
            if (window == null) return verdict;
            using var host = new GameHost(seed: 7);
            host.Screen.SetSize(1280, 720);
            var settings = new PlatformSettings { Reachability = "lan", AdFillRate = 0 };
            using var services = PlatformServices.CreateSimulated(folder, settings: settings).AttachTo(host);
            ServiceProfile.Current = new MemoryServiceProfile();
            Boot.RegisterScenes(host);
            Boot.CreateServiceObjects(host);
            PlayerData.DailyReward = Korvath.Game.Core.GameUtils.FormatDate(profile.Now) + ":1";
            GameData.instance!.promotionShow = true;
            host.Scenes.Load(GameScene.Menu.Name());
            BenchFakes.Join(host, options);
            void Frame() => window.Frame(host);
            // Warm-up: the entrance, the first fighters, the sounds made off the main thread, and
            // enough rounds for the JIT to have optimised the hot code.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 4 * options.Length || !Korvath.Game.Content.MenuSoundBank.IsReady) Frame();

            using var scan = Environment.GetEnvironmentVariable("KORVATH_ALLOC_SCAN") == "1" ? new AllocScan { On = true } : null;
            int frames = options.Scaled(60 * 60, 120);
            var samples = new FrameSample[frames];
            for (int f = 0; f < frames; f++) samples[f] = window.Frame(host);
            if (scan != null) foreach (var kv in scan.Types.OrderByDescending(k => k.Value).Take(12)) verdict.Note($"{kv.Value,5} x100KB {kv.Key}");

            var (worstName, worstMs, worstWall) = PanelOpening(host, () => window.Frame(host), options.Length < 1 ? 2 : 3, options.Scaled(30, 3));
            int allocating = samples.Count(x => x.Bytes > 0);
            verdict.Note($"{frames} frames at 1280x720 after the warm-up; {samples.Average(x => x.Vertices):0} shape vertices a frame");
            verdict.Machine($"update + draw calls in wall time p99 {Stats.P(samples.Select(x => x.Ours), 0.99):0.000} ms; the GL p50 {Stats.Median(samples.Select(x => x.Gl)):0.00} ms");
            verdict.Machine($"the slowest opening in wall time, the GL included: {worstWall:0.00} ms");
            verdict.AtMost($"opening a panel or dialog with its first frame's update and draw calls, main thread's CPU time (slowest: {worstName})", worstMs, FrameMs, " ms");
            verdict.Hold("bytes allocated after the warm-up", allocating == 0, $"{samples.Sum(x => x.Bytes)} B in {allocating} of {frames} frames (target 0 in every frame)");
            verdict.AtMost("update + draw calls, main thread's CPU time p99", Stats.P(samples.Select(x => x.OursCpu), 0.99), TargetP99Ms, " ms", "0.000");
            return verdict;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Opens each panel of the menu and each of its dialogs from the main menu (by the same calls
    /// its buttons make) and times the opening with the frame that shows it: the call and that
    /// frame's update and draw calls in the main thread's CPU time, and the whole in wall time.
    /// </summary>
    private static (string, double, double) PanelOpening(GameHost host, Func<FrameSample> frame, int rounds, int settle)
    {
        var panels = host.Scenes.Active.FindObjectOfType<PanelsController>()!;
        var menu = host.Scenes.Active.FindObjectsOfType<OutMenuUI>(true).Single();
        var openings = new List<(string, Action)>();
        for (int i = 1; i < panels.panels.Count; i++)
        {
            int index = i;
            if (panels.panels[i] != null) openings.Add(("panel " + i + " (" + panels.panels[i]!.Name + ")", () => panels.ShowPanel(index)));
        }
        openings.Add(("the leaderboard", menu.ShowLeaderboards));
        openings.Add(("the shop", menu.ShowShop));
        string worst = "";
        double worstMs = 0, worstWall = 0;
        var sw = new Stopwatch();
        for (int round = 0; round < rounds; round++)
            foreach (var (name, open) in openings)
            {
                sw.Restart();
                long c0 = Korvath.Desktop.ThreadClock.Nanoseconds();
                open();
                double openCpu = (Korvath.Desktop.ThreadClock.Nanoseconds() - c0) / 1e6;
                var shown = frame();
                sw.Stop();
                double ms = openCpu + shown.OursCpu;
                if (round > 0 && ms > worstMs) { worstMs = ms; worst = name; }
                if (round > 0) worstWall = Math.Max(worstWall, sw.Elapsed.TotalMilliseconds);
                for (int k = 0; k < settle * 2 / 3; k++) frame();
                UIBack.Press(host);
                while (UIBack.Press(host) == BackTarget.Dialog) { }
                panels.ShowOutMenu();
                PanelsController.ShowEnergy(true);
                for (int k = 0; k < settle; k++) frame();
            }
        return (worst, worstMs, worstWall);
    }

    public static Verdict RunWindow(BenchOptions options)
    {
        var verdict = new Verdict("menu-window");
        int seconds = options.Scaled(20, 4);
        // Today's reward already claimed, so the run shows the main menu rather than the calendar.
        var all = GameWindowRun.Run(verdict, options, (seconds + 3) * 60, profile =>
        {
            using var store = new Korvath.Engine.Preferences.PreferenceStore(profile, ProfileKeys.Table);
            store.SetString(ProfileKeys.DailyReward, Korvath.Game.Core.GameUtils.FormatDate(DateTime.Now) + ":1");
        });
        if (all == null) return verdict;
        // The first three seconds are the start-up, the loader and the menu's entrance.
        var run = WindowJudge.AfterStartUp(verdict, all, 180, 120);
        if (run == null) return verdict;
        WindowJudge.OnTime(verdict, run, TargetP99Ms);
        WindowJudge.Ours(verdict, run, TargetP99Ms);
        return verdict;
    }
}
