using System.Diagnostics;
using Korvath.Desktop;
using Korvath.Engine.Core;
using Korvath.Game.Core;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Services;
using Korvath.Game.Testing;

namespace Korvath.Bench;

/// <summary>
/// "campaign-load": from the running menu, a campaign level is started as the world map starts it
/// (the data hub's LoadGame) and the frames are run, each drawn through the window's own drawing
/// path in a hidden window, until the level's first frame is on screen (its scene active, the
/// loading panel gone). The figure is the time to that frame at 60 frames a second: the load call
/// and every frame's update and draw calls in the main thread's CPU time, each frame at least a
/// sixtieth of a second, as the window paces it; the same in wall time (which a software GL's
/// texture uploads and a busy machine stretch) and the GL's end of frame are the machine's, shown
/// apart. The process first runs the warm-up duel the game runs as it starts. Target: at most 150 ms for the slowest load, the
/// run's first (cold) one included. Eighteen loads, over the first level of each world. The slowed
/// fake stalls the first frame of every scene.
/// </summary>
public static class CampaignLoadBenchmark
{
    public const double TargetMs = 150;
    public const double SlowSceneStartMs = 200;
    private const double FrameMs = 1000.0 / 60.0;

    public static Verdict Run(BenchOptions options)
    {
        var verdict = new Verdict("campaign-load");
        using var profile = new TestProfile();
        Log.Console = false;
        using var window = WindowFrames.Open(verdict, 1280, 720);
        if (window == null) return verdict;
        // The game runs its off-screen warm-up duel as it starts, long before a player reaches the world map.
        verdict.Note($"the launch's warm-up duel: {MatchWarmUp.Run():0} ms");
        using var host = new GameHost(3);
        host.Screen.SetSize(1280, 720);
        Boot.Start(host, new BootOptions(SkipSplash: true));
        if (!RunUntilMenu(window, host, 1200))
            return verdict.CannotRun("the menu never came up");
        if (options.Slow) SlowSceneStart.Join(host);
        else BenchFakes.Join(host, options);
        PlayerData.Energy = 1000;
        var loads = new List<Load>();
        int worlds = GameData.instance!.GetWorldCount();
        int count = options.Scaled(18, 2);
        for (int run = 0; run < count; run++)
        {
            int world = run % worlds;
            PlayerData.UpdateCampaignProgress(world, 0, 0);
            var load = LoadOnce(window, host, world);
            if (!load.Shown) return verdict.Hold("the level's first frame", false, $"world {world + 1}'s level was not on screen after {load.Frames} frames");
            loads.Add(load);
            if (run == 0) verdict.Note($"the first load of the run (code not yet warm): {load.Cpu:0.0} ms to its first frame in {load.Frames} frames");
            SceneLoading.GoTo(host, GameScene.Menu);
            RunUntilMenu(window, host, 600);
        }
        verdict.Note($"{count} loads: to the first frame at 60 fps median {Stats.Median(loads.Select(l => l.Cpu)):0.0} ms of the main thread's CPU time");
        verdict.Machine($"the same in wall time (texture uploads to a software GL, a busy machine): median {Stats.Median(loads.Select(l => l.Wall)):0.0} ms, slowest {loads.Max(l => l.Wall):0.0} ms; "
            + $"the GL's end of those frames median {Stats.Median(loads.Select(l => l.Gl)):0.0} ms");
        verdict.AtMost("slowest load from the menu to a campaign level's first frame at 60 fps, main thread's CPU time", loads.Max(l => l.Cpu), TargetMs, " ms", "0.0");
        return verdict;
    }

    private static bool RunUntilMenu(WindowFrames window, GameHost host, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            if (GameScene.Menu.Is(host.Scenes.Active.Name) && GameLoader.instance is { IsLoading: false }) return true;
            window.Frame(host);
        }
        return false;
    }

    private static Load LoadOnce(WindowFrames window, GameHost host, int world)
    {
        long c0 = ThreadClock.Nanoseconds();
        var sw = Stopwatch.StartNew();
        GameData.instance!.LoadGame(GameMode.Campaign, world, 0);
        var load = new Load { Cpu = (ThreadClock.Nanoseconds() - c0) / 1e6, Wall = sw.Elapsed.TotalMilliseconds };
        while (load.Frames < 600)
        {
            var f = window.Frame(host);
            load.Frames++;
            load.Cpu += Math.Max(FrameMs, f.OursCpu);
            load.Wall += Math.Max(FrameMs, f.Ours);
            load.Gl += f.Gl;
            if (GameScene.Campaign.Is(host.Scenes.Active.Name) && host.Scenes.Active.FindObjectOfType<CampaignMode>() != null
                && GameLoader.instance is { IsLoading: false })
            {
                load.Shown = true;
                break;
            }
        }
        return load;
    }

    /// <summary>One load: the time to its first frame in the main thread's CPU time and in wall time (each frame at least a sixtieth of a second), the GL's part apart.</summary>
    private sealed class Load
    {
        public double Cpu, Wall, Gl;
        public int Frames;
        public bool Shown;
    }

    /// <summary>The slowed fake of this benchmark: spins <see cref="SlowSceneStartMs"/> in the first frame of each newly active scene.</summary>
    private sealed class SlowSceneStart : Component, IUpdate
    {
        private Scene? seen;

        public static void Join(GameHost host)
        {
            var go = new GameObject(host, "bench fake");
            GameObject.DontDestroyOnLoad(go);
            go.AddComponent<SlowSceneStart>();
        }

        public void Update()
        {
            if (ReferenceEquals(seen, Host.Scenes.Active)) return;
            seen = Host.Scenes.Active;
            BenchFakes.Spin(SlowSceneStartMs);
        }
    }
}
