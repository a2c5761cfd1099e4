using System.Diagnostics;
using Korvath.Engine.Core;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Services;
using Korvath.Game.Testing;

namespace Korvath.Bench;

/// <summary>
/// "campaign-load": from the running menu, a campaign level is started as the world map starts it
/// (the data hub's LoadGame) and the frames are run, each drawn through the window's own drawing
/// path in a hidden window, until the level's first frame is on screen (its scene active, the
/// loading panel gone). The figure is the time to that frame at 60 frames a second: every frame
/// counts our update and draw calls, and at least a sixtieth of a second, as the window paces it;
/// the GL's share is the machine's, shown apart. Target: at most 150 ms for the slowest load, the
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
        using var host = new GameHost(3);
        host.Screen.SetSize(1280, 720);
        Boot.Start(host, new BootOptions(SkipSplash: true));
        if (!RunUntilMenu(window, host, 1200))
            return verdict.CannotRun("the menu never came up");
        if (options.Slow) SlowSceneStart.Join(host);
        else BenchFakes.Join(host, options);
        PlayerData.Energy = 1000;
        var paced = new List<double>();
        var gl = new List<double>();
        int worlds = GameData.instance!.GetWorldCount();
        int loads = options.Scaled(18, 2);
        for (int run = 0; run < loads; run++)
        {
            int world = run % worlds;
            PlayerData.UpdateCampaignProgress(world, 0, 0);
            var (p, g, frames, shown) = LoadOnce(window, host, world);
            if (!shown) return verdict.Hold("the level's first frame", false, $"world {world + 1}'s level was not on screen after {frames} frames");
            paced.Add(p);
            gl.Add(g);
            if (run == 0) verdict.Note($"the first load of the run (code not yet warm): {p:0.0} ms to its first frame in {frames} frames");
            SceneLoading.GoTo(host, GameScene.Menu);
            RunUntilMenu(window, host, 600);
        }
        verdict.Note($"{loads} loads: to the first frame at 60 fps median {Stats.Median(paced):0.0} ms");
        verdict.Machine($"the GL in those frames: median {Stats.Median(gl):0.0} ms, the most {gl.Max():0.0} ms a load");
        verdict.AtMost("slowest load from the menu to a campaign level's first frame at 60 fps", paced.Max(), TargetMs, " ms", "0.0");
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

    private static (double paced, double gl, int frames, bool shown) LoadOnce(WindowFrames window, GameHost host, int world)
    {
        var sw = Stopwatch.StartNew();
        GameData.instance!.LoadGame(GameMode.Campaign, world, 0);
        double paced = sw.Elapsed.TotalMilliseconds, gl = 0;
        int frames = 0;
        while (frames < 600)
        {
            var f = window.Frame(host);
            frames++;
            paced += Math.Max(FrameMs, f.Ours);
            gl += f.Gl;
            if (GameScene.Campaign.Is(host.Scenes.Active.Name) && host.Scenes.Active.FindObjectOfType<CampaignMode>() != null
                && GameLoader.instance is { IsLoading: false }) return (paced, gl, frames, true);
        }
        return (paced, gl, frames, false);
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
