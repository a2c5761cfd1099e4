using Korvath.Game.Gallery;

namespace Korvath.Bench;

/// <summary>
/// "campaign-end": the built Release game in its real window at 1280x720 on the gallery's
/// "campaign-victory" scene: a first-world level won at once, its slow-motion end sequence with the
/// victory banner (6 s of real time), then the post-game screen with the victory spin, about 14 s in
/// all. Frames of the first second are start-up and left out. Targets: 60 frames a second held and
/// no frame longer than 16.7 ms (with the timer's 0.5 ms of slack). Each late frame is listed with
/// where its time went. KORVATH_END_SECONDS changes the length of the run.
/// </summary>
public static class CampaignEndBenchmark
{
    public static int Run()
    {
        int seconds = int.TryParse(Environment.GetEnvironmentVariable("KORVATH_END_SECONDS"), out int s) && s > 2 ? s : 14;
        return WindowRun.Run("campaign-end", seconds * 60, Report, "--gallery", CampaignVictoryScene.SceneName);
    }

    private static int Report(List<CombatWindowBenchmark.Frame> all)
    {
        var run = all.Skip(60).ToList();
        if (run.Count < 300)
        {
            Console.Error.WriteLine($"campaign-end: only {run.Count} frames recorded after the start-up");
            return 1;
        }
        var cpu = run.Select(f => f.Tick + f.Draw).OrderBy(x => x).ToArray();
        var gl = run.Select(f => f.End + f.Clear).OrderBy(x => x).ToArray();
        var delays = run.Select(f => f.RunDelay).OrderBy(x => x).ToArray();
        double seconds = (run[^1].SinceStart - run[0].SinceStart) / 1000.0;
        double fps = (run.Count - 1) / seconds;
        var late = run.Where(f => f.Interval > CombatWindowBenchmark.LongestFrameMs + CombatWindowBenchmark.IntervalSlackMs).ToList();
        var longest = run.MaxBy(f => f.Interval)!;
        Console.WriteLine($"campaign-end: {run.Count} frames over {seconds:0.0} s at 1280x720 (ending and post-game); {run.Average(f => f.Vertices):0} shape vertices a frame");
        Console.WriteLine($"  update + draw calls: p50 {CombatWindowBenchmark.P(cpu, 0.5):0.00} ms, p99 {CombatWindowBenchmark.P(cpu, 0.99):0.00} ms; GL p50 {CombatWindowBenchmark.P(gl, 0.5):0.00} ms, p99 {CombatWindowBenchmark.P(gl, 0.99):0.00} ms");
        Console.WriteLine($"  the main thread waited for a CPU (a busy machine): p50 {CombatWindowBenchmark.P(delays, 0.5):0.00} ms, p99 {CombatWindowBenchmark.P(delays, 0.99):0.00} ms a frame");
        Console.WriteLine($"  frame rate: {fps:0.0} fps (target 60); longest frame {longest.Interval:0.00} ms at frame {longest.Index}; {late.Count} frames over {CombatWindowBenchmark.LongestFrameMs:0.0} ms");
        foreach (var f in late.Take(20))
            Console.WriteLine($"    frame {f.Index}: {f.Interval:0.00} ms: update {f.Tick:0.00}, draw {f.Draw:0.00}, GL {f.End + f.Clear:0.00}, waiting for a CPU {f.RunDelay:0.00}");
        int result = 0;
        if (fps < CombatWindowBenchmark.TargetFps - 0.5) { Console.WriteLine("  MISSED: frame rate"); result = 1; }
        if (late.Count > 0) { Console.WriteLine("  MISSED: longest frame"); result = 1; }
        return result;
    }
}
