using System.Diagnostics;
using System.Globalization;

namespace Korvath.Bench;

/// <summary>One frame of the game's own per-frame statistics (--frame-stats), in milliseconds unless said.</summary>
public sealed record WindowFrame(int Index, double SinceStart, double Tick, double Draw, double End, double Interval, bool Warm, int Deaths,
    int Gcs, double Clear, double TickCpu, double DrawCpu, int Vertices, double Submit, double RunDelay, long Bytes, long TickBytes = 0, long DrawBytes = 0)
{
    /// <summary>Our update and draw calls, wall time.</summary>
    public double Ours => Tick + Draw;

    /// <summary>The main thread's CPU time in our update and draw calls.</summary>
    public double OursCpu => TickCpu + DrawCpu;
}

/// <summary>
/// Runs the built game in its real window for a number of frames with its per-frame statistics
/// written to a file, and reads them back: the machinery of the window benchmarks. The game is
/// the Release build, brought up to date first, or <see cref="BenchOptions.Game"/>; the display is
/// DISPLAY, or a private Xvfb started for the run.
/// </summary>
public static class GameWindowRun
{
    /// <summary>
    /// Runs the game for <paramref name="frames"/> frames at 1280x720 with <paramref name="start"/>
    /// (a gallery scene, or nothing for the menu); <paramref name="prepare"/> gets the run's profile
    /// folder first. Null, with the reason in <paramref name="verdict"/>, when it could not run.
    /// </summary>
    public static List<WindowFrame>? Run(Verdict verdict, BenchOptions options, int frames, Action<string>? prepare, params string[] start)
    {
        var exe = options.Game ?? BuildGame(verdict);
        if (exe == null) return null;
        var (xvfb, display) = Display(verdict);
        if (display == null) return null;
        var work = Path.Combine(Path.GetTempPath(), "korvath-window-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var profile = Path.Combine(work, "profile");
            Directory.CreateDirectory(profile);
            prepare?.Invoke(profile);
            var csv = Path.Combine(work, "frames.csv");
            if (!RunGame(verdict, exe, display, profile, csv, frames, start)) return null;
            return Read(csv);
        }
        finally
        {
            if (xvfb is { HasExited: false }) xvfb.Kill();
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The game's executable after bringing its Release build up to date, or null (said in the verdict).</summary>
    public static string? BuildGame(Verdict verdict)
    {
        var root = RepositoryRoot();
        if (root == null)
        {
            verdict.CannotRun("the repository (Korvath.slnx) was not found above the working folder");
            return null;
        }
        var psi = new ProcessStartInfo("dotnet", "build src/Korvath.Desktop -c Release -v q -nologo")
        {
            WorkingDirectory = root,
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var exe = Path.Combine(root, "src", "Korvath.Desktop", "bin", "Release", "net10.0", "Korvath");
        if (p.ExitCode == 0 && File.Exists(exe)) return exe;
        verdict.CannotRun("the game's Release build failed\n" + output);
        return null;
    }

    /// <summary>DISPLAY, or a private Xvfb (returned, to be stopped by the caller); null display (said in the verdict) when there is neither.</summary>
    public static (Process? Xvfb, string? Display) Display(Verdict verdict)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return (null, display);
        var (xvfb, started) = StartXvfb();
        if (started == null) verdict.CannotRun("no display (DISPLAY unset and Xvfb not installed)");
        return (xvfb, started);
    }

    internal static (Process?, string?) StartXvfb()
    {
        for (int n = 150; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            Process p;
            try
            {
                p = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1920x1080x24 -nolisten tcp")
                {
                    UseShellExecute = false,
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                })!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return (null, null);
            }
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited) return (p, $":{n}");
        }
        return (null, null);
    }

    internal static string? RepositoryRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Korvath.slnx"))) return d.FullName;
        return null;
    }

    private static bool RunGame(Verdict verdict, string exe, string display, string profile, string csv, int frames, string[] start)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     "--skip-splash", "--windowed", "1280", "720", "--seed", "7",
                     "--platform", "ad_fill_rate=0", "--profile-dir", profile,
                     "--frames", frames.ToString(CultureInfo.InvariantCulture), "--frame-stats", csv,
                 }.Concat(start))
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var said = new List<string>();
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null && (e.Data.StartsWith("[Error]", StringComparison.Ordinal) || e.Data.StartsWith("[Warning]", StringComparison.Ordinal)))
                lock (said) said.Add(e.Data);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool exited = p.WaitForExit(frames * 1000 / 60 * 3 + 60000);
        if (!exited) p.Kill();
        p.WaitForExit();
        lock (said) foreach (var line in said) verdict.Note("game: " + line);
        if (exited && p.ExitCode == 0 && File.Exists(csv)) return true;
        verdict.Hold("the game's run", false, $"it did not finish (exit {(exited ? p.ExitCode : -1)})");
        return false;
    }

    /// <summary>Reads the frame statistics by their column names (a column the game does not write reads as 0).</summary>
    public static List<WindowFrame> Read(string csv)
    {
        var frames = new List<WindowFrame>();
        var c = CultureInfo.InvariantCulture;
        using var lines = File.ReadLines(csv).GetEnumerator();
        if (!lines.MoveNext()) return frames;
        var columns = lines.Current.Split(',');
        int Col(string name) => Array.IndexOf(columns, name);
        int[] at =
        {
            Col("frame"), Col("since_start_ms"), Col("tick_ms"), Col("draw_ms"), Col("end_ms"), Col("interval_ms"), Col("warm"), Col("deaths"),
            Col("gcs"), Col("clear_ms"), Col("tick_cpu_ms"), Col("draw_cpu_ms"), Col("vertices"), Col("submit_ms"), Col("run_delay_ms"), Col("bytes"), Col("tick_bytes"), Col("draw_bytes"),
        };
        while (lines.MoveNext())
        {
            var f = lines.Current.Split(',');
            double D(int k) => at[k] >= 0 && at[k] < f.Length ? double.Parse(f[at[k]], c) : 0;
            frames.Add(new WindowFrame((int)D(0), D(1), D(2), D(3), D(4), D(5), D(6) == 1, (int)D(7), (int)D(8), D(9), D(10), D(11), (int)D(12), D(13), D(14), (long)D(15), (long)D(16), (long)D(17)));
        }
        return frames;
    }
}
