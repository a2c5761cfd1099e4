using System.Diagnostics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Services;
using Korvath.Game.Testing;

namespace Korvath.Bench;

/// <summary>
/// "campaign-load": from the running menu, a campaign level is started as the world map starts it
/// (the data hub's LoadGame) and the frames are run until the level's first frame is on screen (its
/// scene active, the loading panel gone), each frame updated and drawn into a surface that only
/// counts calls. The figure is the time to that frame at 60 frames a second: every frame counts its
/// work, and at least a sixtieth of a second, as the window paces it. Target: at most 150 ms; the
/// slowest load is held to it, the run's first (cold) one included. Eighteen loads, over the first
/// level of each world.
/// </summary>
public static class CampaignLoadBenchmark
{
    public const double TargetMs = 150;
    private const double FrameMs = 1000.0 / 60.0;

    public static int Run()
    {
        using var profile = new TestProfile();
        Log.Console = false;
        using var host = new GameHost(3);
        host.Screen.SetSize(1280, 720);
        Boot.Start(host, new BootOptions(SkipSplash: true));
        if (!host.RunUntil(() => GameScene.Menu.Is(host.Scenes.Active.Name) && GameLoader.instance is { IsLoading: false }, 20f))
        {
            Console.Error.WriteLine("campaign-load: the menu never came up");
            return 2;
        }
        PlayerData.Energy = 1000;
        var draw = new CountingDraw();
        var paced = new List<double>();
        var work = new List<double>();
        int worlds = GameData.instance!.GetWorldCount();
        for (int run = 0; run < 18; run++)
        {
            int world = run % worlds;
            PlayerData.UpdateCampaignProgress(world, 0, 0);
            var (p, w, frames) = LoadOnce(host, draw, world);
            paced.Add(p);
            work.Add(w);
            if (run == 0) Console.WriteLine($"campaign-load: the first load of the run (code not yet warm): {p:0.0} ms to its first frame in {frames} frames, {w:0.0} ms of work");
            SceneLoading.GoTo(host, GameScene.Menu);
            host.RunUntil(() => GameScene.Menu.Is(host.Scenes.Active.Name) && GameLoader.instance is { IsLoading: false }, 10f);
        }
        paced.Sort();
        work.Sort();
        Console.WriteLine($"campaign-load: to the first frame at 60 fps median {paced[paced.Count / 2]:0.0} ms, slowest {paced[^1]:0.0} ms; "
            + $"the work in those frames median {work[work.Count / 2]:0.0} ms, slowest {work[^1]:0.0} ms (target {TargetMs:0} ms)");
        return paced[^1] <= TargetMs ? 0 : 1;
    }

    private static (double paced, double work, int frames) LoadOnce(GameHost host, CountingDraw draw, int world)
    {
        double paced = 0, work = 0;
        int frames = 0;
        var sw = Stopwatch.StartNew();
        GameData.instance!.LoadGame(GameMode.Campaign, world, 0);
        double tap = sw.Elapsed.TotalMilliseconds;
        paced += tap;
        work += tap;
        while (frames < 600)
        {
            double start = sw.Elapsed.TotalMilliseconds;
            host.Tick(1f / 60f);
            host.Renderers.DrawAll(draw);
            UICanvas.DrawAll(host, draw);
            double cost = sw.Elapsed.TotalMilliseconds - start;
            frames++;
            work += cost;
            paced += Math.Max(FrameMs, cost);
            if (GameScene.Campaign.Is(host.Scenes.Active.Name) && host.Scenes.Active.FindObjectOfType<CampaignMode>() != null
                && GameLoader.instance is { IsLoading: false }) break;
        }
        return (paced, work, frames);
    }
}
