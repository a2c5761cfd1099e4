using System.Diagnostics;
using System.Globalization;

namespace Korvath.Bench;

/// <summary>
/// "combat-window": the built Release game in its real window at 1280x720 on the gallery's
/// arrow-rain duel (two fighters, a rain of 25 projectiles every few seconds, burning, particles,
/// floating numbers, deaths and respawns) for about 20 s, reading the executable's own per-frame
/// timings (--frame-stats). Frames of the first second, and any before the off-screen warm-up duel
/// has finished, are start-up and left out. Targets: update plus draw calls at most 2 ms at the
/// 99th percentile; 60 frames a second held; no frame longer than 16.7 ms, deaths included.
/// The GL's own time is reported apart: the hand-over of the frame's vertices and EndDrawing
/// (the software GL processes the vertices, rasterises and swaps there), and the clear at the
/// start of the frame (where the GL waits for the buffer to come back from the display). The
/// update and draw figure is wall time; the main thread's CPU time over the same stretch is
/// printed beside it. Each frame over 16.7 ms is listed with where its time went, including how
/// long the ready main thread waited for a CPU.
/// Needs a display; without DISPLAY it starts a private Xvfb. KORVATH_COMBAT_SECONDS changes
/// the length of the run.
/// </summary>
public static class CombatWindowBenchmark
{
    public const double TargetP99Ms = 2.0;
    public const double TargetFps = 60.0;
    public const double LongestFrameMs = 1000.0 / 60.0;

    /// <summary>Slack on the frame interval for the timer's granularity: a 16.9 ms interval is a held frame, not a missed one.</summary>
    public const double IntervalSlackMs = 0.5;

    internal sealed record Frame(int Index, double SinceStart, double Tick, double Draw, double End, double Interval, bool Warm, int Deaths, int Gcs,
        double Clear, double Cpu, int Vertices, double Submit, double RunDelay);

    public static int Run()
    {
        var root = LaunchBenchmark.RepositoryRoot();
        if (root == null)
        {
            Console.Error.WriteLine("combat-window: the repository (Korvath.slnx) was not found above the working folder");
            return 2;
        }
        var exe = Path.Combine(root, "src", "Korvath.Desktop", "bin", "Release", "net10.0", "Korvath");
        if (!LaunchBenchmark.Build(root) || !File.Exists(exe)) return 2;
        int seconds = int.TryParse(Environment.GetEnvironmentVariable("KORVATH_COMBAT_SECONDS"), out int s) && s > 1 ? s : 20;

        Process? xvfb = null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            (xvfb, display) = LaunchBenchmark.StartXvfb();
            if (display == null)
            {
                Console.Error.WriteLine("combat-window: no display (DISPLAY unset and Xvfb not installed)");
                return 2;
            }
        }
        var work = Path.Combine(Path.GetTempPath(), "korvath-combat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var csv = Path.Combine(work, "frames.csv");
            if (!RunGame(exe, display, work, csv, seconds * 60, "--gallery", "arrow-rain")) return 1;
            return Report(Read(csv));
        }
        finally
        {
            if (xvfb is { HasExited: false }) xvfb.Kill();
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs the built game at 1280x720 for <paramref name="frames"/> frames with its per-frame
    /// timings written to <paramref name="csv"/>; <paramref name="start"/> says where it starts (a
    /// gallery scene, or nothing for the menu). True when it finished and wrote its timings.
    /// </summary>
    internal static bool RunGame(string exe, string display, string work, string csv, int frames, params string[] start)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     "--skip-splash", "--windowed", "1280", "720", "--seed", "7",
                     "--platform", "ad_fill_rate=0", "--profile-dir", Path.Combine(work, "profile"),
                     "--frames", frames.ToString(CultureInfo.InvariantCulture), "--frame-stats", csv,
                 }.Concat(start))
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var errors = new List<string>();
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null && (e.Data.StartsWith("[Error]", StringComparison.Ordinal) || e.Data.StartsWith("[Warning]", StringComparison.Ordinal)))
                lock (errors) errors.Add(e.Data);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool exited = p.WaitForExit(frames * 1000 / 60 + 60000);
        if (!exited) p.Kill();
        p.WaitForExit();
        lock (errors) foreach (var e in errors) Console.WriteLine("  game: " + e);
        if (exited && p.ExitCode == 0 && File.Exists(csv)) return true;
        Console.Error.WriteLine($"the game did not finish its run (exit {(exited ? p.ExitCode : -1)})");
        return false;
    }

    internal static List<Frame> Read(string csv)
    {
        var frames = new List<Frame>();
        var c = CultureInfo.InvariantCulture;
        foreach (var line in File.ReadLines(csv).Skip(1))
        {
            var f = line.Split(',');
            double At(int i) => f.Length > i ? double.Parse(f[i], c) : 0;
            frames.Add(new Frame(int.Parse(f[0], c), double.Parse(f[1], c), double.Parse(f[2], c), double.Parse(f[3], c),
                double.Parse(f[4], c), double.Parse(f[5], c), f[6] == "1", int.Parse(f[7], c), (int)At(8),
                At(9), At(10) + At(11), (int)At(12), At(13), At(14)));
        }
        return frames;
    }

    private static int Report(List<Frame> all)
    {
        if (all.Count < 120)
        {
            Console.Error.WriteLine($"combat-window: only {all.Count} frames recorded");
            return 1;
        }
        int firstSecond = 60;
        int warmAt = all.FindIndex(f => f.Warm);
        if (warmAt < 0) warmAt = all.Count;
        int from = Math.Max(firstSecond, warmAt);
        string skipped = warmAt > firstSecond
            ? $"first {from} frames skipped (until the warm-up duel finished at {all[Math.Min(warmAt, all.Count - 1)].SinceStart:0} ms)"
            : $"first second skipped (60 frames; the warm-up duel had finished by frame {warmAt})";
        var run = all.GetRange(from, all.Count - from);
        if (run.Count < 60)
        {
            Console.Error.WriteLine("combat-window: the warm-up never finished; nothing to measure");
            return 1;
        }

        var cpu = run.Select(f => f.Tick + f.Draw).OrderBy(x => x).ToArray();
        var end = run.Select(f => f.End).OrderBy(x => x).ToArray();
        var submit = run.Select(f => f.Submit).OrderBy(x => x).ToArray();
        var clear = run.Select(f => f.Clear).OrderBy(x => x).ToArray();
        var threadCpu = run.Select(f => f.Cpu).OrderBy(x => x).ToArray();
        double seconds = (run[^1].SinceStart - run[0].SinceStart) / 1000.0;
        double fps = (run.Count - 1) / seconds;
        var longest = run.MaxBy(f => f.Interval)!;
        int deaths = run.Sum(f => f.Deaths);
        var deathFrames = run.Where(f => f.Deaths > 0).Select(f => f.Index).ToHashSet();
        // A death's cost can land on the frame of the hit or the ones just after it.
        double worstNearDeath = run.Where(f => deathFrames.Any(d => f.Index >= d && f.Index <= d + 3)).Select(f => f.Interval).DefaultIfEmpty(0).Max();
        var late = run.Where(f => f.Interval > LongestFrameMs + IntervalSlackMs).ToList();
        // A frame that overran only by the time the system kept the ready thread off the CPU
        // (waking it late from the pacing sleep, or after the GL's wait) overran on the
        // system's account; the target is on the frames that would have overrun regardless.
        var worstCpu = run.MaxBy(f => f.Tick + f.Draw)!;
        // The slowest hundredth of update + draw, and how many of those frames had a collection in them.
        double p99 = P(cpu, 0.99);
        var slow = run.Where(f => f.Tick + f.Draw >= p99).ToList();
        int slowWithGc = slow.Count(f => f.Gcs > 0);

        Console.WriteLine($"combat-window: {run.Count} frames over {seconds:0.0} s at 1280x720, {deaths} deaths; {skipped}");
        Console.WriteLine($"  update + draw calls: p50 {P(cpu, 0.5):0.00} ms, p99 {P(cpu, 0.99):0.00} ms, max {cpu[^1]:0.00} ms (frame {worstCpu.Index}: update {worstCpu.Tick:0.00}, draw {worstCpu.Draw:0.00}) (target p99 {TargetP99Ms} ms)");
        Console.WriteLine($"  main thread's CPU time in them: p50 {P(threadCpu, 0.5):0.00} ms, p99 {P(threadCpu, 0.99):0.00} ms, max {threadCpu[^1]:0.00} ms; {run.Average(f => f.Vertices):0} shape vertices a frame");
        Console.WriteLine($"  collections: {run.Sum(f => f.Gcs)} during the run, in {slowWithGc} of the {slow.Count} frames at or over the p99");
        Console.WriteLine($"  GL, apart: vertex hand-over and EndDrawing (vertex processing, rasteriser, present) p50 {P(end, 0.5):0.00} ms, p99 {P(end, 0.99):0.00} ms, max {end[^1]:0.00} ms"
            + $" (the hand-over alone p50 {P(submit, 0.5):0.00} ms); clear at the frame's start p50 {P(clear, 0.5):0.00} ms, p99 {P(clear, 0.99):0.00} ms, max {clear[^1]:0.00} ms");
        Console.WriteLine($"  frame rate: {fps:0.0} fps (target {TargetFps:0})");
        Console.WriteLine($"  longest frame: {longest.Interval:0.00} ms at frame {longest.Index} (update {longest.Tick:0.00}, draw {longest.Draw:0.00}, GL {longest.End + longest.Clear:0.00}, main thread's CPU {longest.Cpu:0.00}); {late.Count} frames over {LongestFrameMs:0.0} ms; worst within 3 frames of a death {worstNearDeath:0.00} ms (target none over {LongestFrameMs:0.0} ms)");
        // Where a late frame's time went: the work, the GL, and how long the ready main thread
        // waited for a CPU (the run-queue delay; other threads of this process count in it too).
        foreach (var f in late)
            Console.WriteLine($"    frame {f.Index}: {f.Interval:0.00} ms: update {f.Tick:0.00}, draw {f.Draw:0.00}, GL {f.End + f.Clear:0.00}, main thread ready but waiting for a CPU {f.RunDelay:0.00}");
        var delays = run.Select(f => f.RunDelay).OrderBy(x => x).ToArray();
        Console.WriteLine($"  main thread's run-queue delay per frame: p50 {P(delays, 0.5):0.00} ms, p99 {P(delays, 0.99):0.00} ms, max {delays[^1]:0.00} ms");

        int result = 0;
        if (P(cpu, 0.99) > TargetP99Ms) { Console.WriteLine("  MISSED: update + draw calls p99"); result = 1; }
        if (fps < TargetFps - 0.5) { Console.WriteLine("  MISSED: frame rate"); result = 1; }
        if (late.Count > 0) { Console.WriteLine("  MISSED: longest frame"); result = 1; }
        if (deaths == 0) { Console.WriteLine("  MISSED: nobody died during the run, so the death path was not measured"); result = 1; }
        return result;
    }

    internal static double P(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
