using System.Diagnostics;

namespace Korvath.Bench;

/// <summary>
/// "launch": starts the Release build of the game (brought up to date first) with
/// --exit-after-first-frame, splash skipped, on a throw-away profile, once to warm the disk cache
/// and then <see cref="Runs"/> times, and holds the median time from starting the process to its
/// first presented frame to at most <see cref="TargetMs"/>. The window system and the GL (a
/// software GL on a virtual display) are part of that time: the best run is shown beside it.
/// Needs a display; without DISPLAY it starts a private Xvfb when one is installed.
/// </summary>
public static class LaunchBenchmark
{
    public const int Runs = 5;
    public const double TargetMs = 400;

    public static Verdict Run(BenchOptions options)
    {
        var verdict = new Verdict("launch");
        var exe = options.Game ?? GameWindowRun.BuildGame(verdict);
        if (exe == null) return verdict;
        var (xvfb, display) = GameWindowRun.Display(verdict);
        if (display == null) return verdict;
        try
        {
            if (!Launch(verdict, exe, display, out _)) return verdict;
            var times = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                if (!Launch(verdict, exe, display, out double ms)) return verdict;
                times.Add(ms);
            }
            verdict.Machine($"the window system and the GL are part of every launch: best of {Runs} {times.Min():0} ms, worst {times.Max():0} ms");
            verdict.AtMost($"first frame presented, median of {Runs} launches", Stats.Median(times), TargetMs, " ms", "0");
            return verdict;
        }
        finally
        {
            if (xvfb is { HasExited: false }) xvfb.Kill();
        }
    }

    /// <summary>One cold start; false (said in the verdict) when the game presented no frame.</summary>
    private static bool Launch(Verdict verdict, string exe, string display, out double ms)
    {
        var profile = Path.Combine(Path.GetTempPath(), "korvath-launch-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--exit-after-first-frame", "--skip-splash", "--profile-dir", profile }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        var clock = Stopwatch.StartNew();
        double firstFrame = -1;
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.StartsWith("first frame presented", StringComparison.Ordinal) && firstFrame < 0)
                firstFrame = clock.Elapsed.TotalMilliseconds;
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool exited = p.WaitForExit(30000);
        if (!exited) p.Kill();
        p.WaitForExit();
        try { Directory.Delete(profile, recursive: true); }
        catch (IOException) { }
        ms = firstFrame;
        if (exited && p.ExitCode == 0 && firstFrame >= 0) return true;
        verdict.Hold("first frame presented", false, $"the game presented none (exit {(exited ? p.ExitCode : -1)})");
        return false;
    }
}
